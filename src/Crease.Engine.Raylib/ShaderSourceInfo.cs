using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;

namespace Crease.Engine.Raylib;

/// <summary>What the backend reads from a shader's GLSL: its uniforms and whether it has a shadow pass.</summary>
/// <remarks>
/// Uniforms left unset by a material and a renderer's block get their declared initial value again before each
/// draw, so one renderer's values never leak into the next one drawn with the same program.
/// </remarks>
internal sealed partial class ShaderSourceInfo
{
    /// <summary>The define a shader tests to tell its shadow pass from its main pass.</summary>
    public const string ShadowPassDefine = "SHADOW_PASS";

    private ShaderSourceInfo(IReadOnlyList<ShaderUniform> uniforms, bool hasShadowPass)
    {
        Uniforms = uniforms;
        HasShadowPass = hasShadowPass;
    }

    /// <summary>Every uniform declared by either stage, each name once, in order of appearance.</summary>
    public IReadOnlyList<ShaderUniform> Uniforms { get; }

    /// <summary>True when the source has a shadow pass (code under <c>#ifdef SHADOW_PASS</c>).</summary>
    public bool HasShadowPass { get; }

    /// <summary>Reads the uniforms of a program made of the two stages.</summary>
    public static ShaderSourceInfo Parse(string vertexSource, string fragmentSource)
    {
        ArgumentNullException.ThrowIfNull(vertexSource);
        ArgumentNullException.ThrowIfNull(fragmentSource);
        var uniforms = new List<ShaderUniform>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var source in new[] { vertexSource, fragmentSource })
        {
            var code = StripComments(source);
            var defines = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (Match m in DefineRegex().Matches(code))
                defines[m.Groups["name"].Value] = m.Groups["value"].Value.Trim();
            foreach (Match m in UniformRegex().Matches(code))
            {
                var kind = KindOf(m.Groups["type"].Value);
                var name = m.Groups["name"].Value;
                if (kind is null || !seen.Add(name))
                    continue;
                var isArray = m.Groups["size"].Success;
                var length = isArray ? ArrayLength(m.Groups["size"].Value, defines) : 1;
                var initial = m.Groups["init"].Success ? ParseInitial(m.Groups["init"].Value) : Vector4.Zero;
                uniforms.Add(new ShaderUniform(name, kind.Value, length, initial) { IsArray = isArray });
            }
        }
        var hasShadow = vertexSource.Contains(ShadowPassDefine, StringComparison.Ordinal)
            && fragmentSource.Contains(ShadowPassDefine, StringComparison.Ordinal);
        return new ShaderSourceInfo(uniforms, hasShadow);
    }

    /// <summary>The source with <c>#define NAME</c> added after its <c>#version</c> line.</summary>
    public static string WithDefine(string source, string name)
    {
        ArgumentNullException.ThrowIfNull(source);
        var match = VersionRegex().Match(source);
        var insertAt = match.Success ? match.Index + match.Length : 0;
        return source.Insert(insertAt, (insertAt == 0 ? "" : "\n") + "#define " + name + "\n");
    }

    private static UniformKind? KindOf(string type) => type switch
    {
        "float" => UniformKind.Float,
        "int" or "bool" => UniformKind.Int,
        "vec2" => UniformKind.Vec2,
        "vec3" => UniformKind.Vec3,
        "vec4" => UniformKind.Vec4,
        "mat4" => UniformKind.Mat4,
        "sampler2D" => UniformKind.Sampler2D,
        _ => null,
    };

    private static int ArrayLength(string size, Dictionary<string, string> defines)
    {
        for (var depth = 0; depth < 8 && defines.TryGetValue(size, out var value); depth++)
            size = value;
        return int.TryParse(size, NumberStyles.Integer, CultureInfo.InvariantCulture, out var length) && length > 0 ? length : 1;
    }

    private static Vector4 ParseInitial(string text)
    {
        // "vec4(1.0, 0.5, 0.0, 1.0)": the numbers inside the constructor's parentheses.
        var open = text.IndexOf('(', StringComparison.Ordinal);
        if (open >= 0)
            text = text[(open + 1)..];
        Span<float> values = stackalloc float[4];
        var count = 0;
        foreach (Match m in NumberRegex().Matches(text))
        {
            if (count == 4)
                break;
            values[count++] = float.Parse(m.Value, NumberStyles.Float, CultureInfo.InvariantCulture);
        }
        if (count == 1)
            return new Vector4(values[0]);
        return new Vector4(values[0], values[1], values[2], values[3]);
    }

    private static string StripComments(string source) => CommentRegex().Replace(source, " ");

    [GeneratedRegex(@"//[^\n]*|/\*.*?\*/", RegexOptions.Singleline)]
    private static partial Regex CommentRegex();

    [GeneratedRegex(@"^[ \t]*#[ \t]*define[ \t]+(?<name>\w+)[ \t]+(?<value>[^\n]+)$", RegexOptions.Multiline)]
    private static partial Regex DefineRegex();

    [GeneratedRegex(@"\buniform\s+(?:(?:lowp|mediump|highp)\s+)?(?<type>\w+)\s+(?<name>\w+)\s*(?:\[\s*(?<size>\w+)\s*\])?\s*(?:=\s*(?<init>[^;]+))?;")]
    private static partial Regex UniformRegex();

    [GeneratedRegex(@"^[ \t]*#[ \t]*version[^\n]*", RegexOptions.Multiline)]
    private static partial Regex VersionRegex();

    [GeneratedRegex(@"[-+]?(?:\d+\.?\d*|\.\d+)(?:[eE][-+]?\d+)?")]
    private static partial Regex NumberRegex();
}
