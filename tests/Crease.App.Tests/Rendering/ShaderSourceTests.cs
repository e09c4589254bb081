/*
 * Checks the GLSL sources and ShaderSourceInfo, which reads the uniforms out of them, without
 * opening a window. The paper shader's tests load paper.vert and paper.frag from the test content
 * and compare them with the C# constants, so a change made on one side alone fails here. The other
 * tests feed short sources to the parser or ask a headless host for a capture.
 */
using Crease.Engine;
using Crease.Engine.Raylib;

namespace Crease.App.Tests.Rendering;

public sealed class ShaderSourceTests
{
    [Fact]
    public void The_paper_shader_arrays_have_the_capacities_the_content_check_reads()
    {
        var info = Parse("paper");
        Assert.Equal(PaperShaderLimits.MaxFoldLines, Uniform(info, "_FoldLines").ArrayLength);
        Assert.Equal(PaperShaderLimits.MaxOutlineEdges, Uniform(info, "_Outline").ArrayLength);
        Assert.Equal(PaperShaderLimits.MaxOutlineEdges, Uniform(info, "_OutlineSteps").ArrayLength);
        Assert.True(info.HasShadowPass);
        // The match is on exact text, so even a change of spacing in the define fails. Invariant
        // formatting keeps the decimal point a point under every culture, as GLSL needs.
        Assert.Contains(FormattableString.Invariant($"#define LINE_TOLERANCE {PaperShaderLimits.LineTolerance}"), File.ReadAllText(Path.Combine(TestContent.Shaders, "paper.frag")));
        // The vertex stage unpacks the worked-out print with the same base the game packs it with, from the channel the backend fills.
        var vertex = File.ReadAllText(Path.Combine(TestContent.Shaders, "paper.vert"));
        Assert.Contains(FormattableString.Invariant($"#define FOLD_INDEX_BASE {PaperShaderLimits.FoldIndexBase}"), vertex);
        Assert.Contains(FormattableString.Invariant($"layout(location = {GpuMesh.Uv2Attribute}) in vec4 vertexPrint;"), vertex);
        // A number packed as a digit has to stay below the base. A base above MaxFoldLines leaves
        // room for each value from 0 up to MaxFoldLines itself.
        Assert.True(PaperShaderLimits.FoldIndexBase > PaperShaderLimits.MaxFoldLines);
    }

    [Fact]
    public void The_paper_shader_takes_the_inputs_it_prints_with()
    {
        // "_Triangles" and "_TriangleCount", which the paper view sets too, reach it worked out, in the vertex channel, and
        // "_InputArray" as "_FoldLines".
        var info = Parse("paper");
        (string Name, UniformKind Kind)[] inputs =
        [
            ("_MainTex", UniformKind.Sampler2D), ("_BackTex", UniformKind.Sampler2D), ("_IconTex", UniformKind.Sampler2D),
            ("_IconTex_ST", UniformKind.Vec4), ("_FoldLines", UniformKind.Vec4), ("_ArrayLength", UniformKind.Int), ("_MaxUv", UniformKind.Vec4),
            ("_BlackIcon", UniformKind.Int), ("_Outline", UniformKind.Vec4), ("_OutlineSteps", UniformKind.Vec4), ("_OutlineCount", UniformKind.Int),
        ];
        // Uniform accepts exactly one match, so an input that is missing or listed twice fails
        // here as well as one of the wrong kind.
        foreach (var (name, kind) in inputs)
            Assert.Equal(kind, Uniform(info, name).Kind);
    }

    /// <summary>
    /// A scalar's initial value is expected in both X and W (0.006 and 0.006), while the vec4 row
    /// gives 0.25 and 0.75. Without an initial value both are 0, and a plain uniform has length 1.
    /// The last two rows hide a second uniform in a comment, which would break the Assert.Single
    /// below if it were read.
    /// </summary>
    [Theory]
    [InlineData("uniform float _DepthBias = 0.006;", "_DepthBias", "Float", 1, 0.006f, 0.006f)]
    [InlineData("uniform vec4 _Color = vec4(0.25, -0.5, 1e-1, .75);", "_Color", "Vec4", 1, 0.25f, 0.75f)]
    [InlineData("#define N 12\nuniform vec4 _Lines[N];", "_Lines", "Vec4", 12, 0f, 0f)]
    [InlineData("uniform highp int _Count; // uniform float _Commented = 1.0;", "_Count", "Int", 1, 0f, 0f)]
    [InlineData("/* uniform vec2 _Hidden; */ uniform sampler2D _MainTex;", "_MainTex", "Sampler2D", 1, 0f, 0f)]
    public void Declarations_give_kind_length_and_initial_value(string source, string name, string kind, int length, float firstDefault, float lastDefault)
    {
        var info = ShaderSourceInfo.Parse("#version 330\n" + source, "#version 330\n");
        var uniform = Assert.Single(info.Uniforms);
        Assert.Equal((name, Enum.Parse<UniformKind>(kind), length), (uniform.Name, uniform.Kind, uniform.ArrayLength));
        Assert.Equal(firstDefault, uniform.Default.X, 5);
        Assert.Equal(lastDefault, uniform.Default.W, 5);
    }

    [Fact]
    public void A_shadow_define_goes_right_after_the_version_line()
    {
        var source = ShaderSourceInfo.WithDefine("#version 330\nvoid main() {}\n", "SHADOW_PASS");
        // GLSL lets nothing but comments and white space stand before #version, so the define
        // can't go on the first line.
        Assert.StartsWith("#version 330\n#define SHADOW_PASS\n", source, StringComparison.Ordinal);
    }

    [Fact]
    public void Capture_without_a_screen_gives_nothing()
    {
        using var host = new Crease.Engine.Headless.HeadlessHost();
        host.Step(1);
        Assert.False(ScreenCapture.IsAvailable);
        Assert.Null(ScreenCapture.CaptureScreenshotAsPng());
        Assert.Null(ScreenCapture.CaptureScreenshotAsTexture());
    }

    private static ShaderSourceInfo Parse(string name)
        => ShaderSourceInfo.Parse(File.ReadAllText(Path.Combine(TestContent.Shaders, name + ".vert")), File.ReadAllText(Path.Combine(TestContent.Shaders, name + ".frag")));

    private static ShaderUniform Uniform(ShaderSourceInfo info, string name) => Assert.Single(info.Uniforms, u => u.Name == name);
}
