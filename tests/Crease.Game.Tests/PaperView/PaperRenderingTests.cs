/*
 * Checks what the paper hands to its shader through the renderer's property block, and how the
 * icon's scale and offset decide which side of a line a tap is on. Most tests build a bare paper
 * with the Paper helper, call Setup or the level data's Init, and read the block back by property
 * name. The icon centre test instead plays a tap in a full PaperScene. The host lives as long as
 * the test instance, which xUnit creates anew for each test case.
 */
using System.Numerics;
using Crease.Engine;
using Crease.Engine.Headless;
using GameComponents.PaperView;

namespace Crease.Game.Tests.Paper;

public sealed class PaperRenderingTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Setup_sends_the_icon_the_sample_fold_order_and_the_triangles_in_texture_space()
    {
        // Two triangles cover the square from -1 to 1, and a position p becomes UV (p + 1) / 2, so
        // (-1, 1) is sent as (0, 1).
        var level = new TestLevel()
            .Triangle(new(-1, -1), new(-1, 1), new(1, 1))
            .Triangle(new(-1, -1), new(1, 1), new(1, -1));
        level.Line(new(-1, -1), new(1, 1));
        level.Line(new(-1, 1), new(1, -1));
        level.SuccessAfter(0, 1);
        // The icon centre in paper UV is (0.5 - offset) / scale: (0.5 + 0.5) / 2 and (0.5 + 1) /
        // 3, so both components are 0.5 despite the uneven scale.
        level.TilingAndOffset = new Vector4(2, 3, -0.5f, -1);
        var icon = Texture2D.Solid("Icon", new Color(1, 0, 0));
        var (paper, renderer) = Paper();
        var mesh = level.BuildMesh();

        paper.Setup(mesh, icon, level.TilingAndOffset, level.Data);

        var block = renderer.PropertyBlock;
        Assert.Same(icon, block.GetTexture(Id("_IconTex")));
        Assert.Equal(new Vector4(2, 3, -0.5f, -1), block.GetVector(Id("_IconTex_ST")));
        // Sample order [1, 0]: line 1 runs from UV (0, 1) to (1, 0), line 0 from (0, 0) to (1, 1).
        Assert.Equal([new Vector4(0, 1, 1, 0), new Vector4(0, 0, 1, 1)], block.GetVectorArray(Id("_InputArray"))!);
        Assert.Equal(2, block.GetInt(Id("_ArrayLength")));
        // The same lines as the fragment stage tests them: unit normals toward the icon's centre, (0.5, 0.5), and offsets.
        var half = MathF.Sqrt(0.5f);
        Assert.Equal([new Vector4(half, half, half, 1), new Vector4(-half, half, 0, 1)], block.GetVectorArray(Id("_FoldLines"))!, new NearlyEqual());
        Assert.Equal(
            mesh.Triangles.Select(c => new Vector4(mesh.UvSpan[c], 0, 0)),
            block.GetVectorArray(Id("_Triangles")));
        // The array holds one entry per triangle corner while the count is in triangles, so two
        // triangles give six entries.
        Assert.Equal(6, block.GetVectorArray(Id("_Triangles"))!.Length);
        Assert.Equal(2, block.GetInt(Id("_TriangleCount")));
        Assert.Equal(new Vector4(1, 1, 0, 0), block.GetVector(Id("_MaxUv")));
    }

    [Fact]
    public void Textures_and_the_black_icon_switch_stay_in_force_whenever_they_were_set()
    {
        var (paper, renderer) = Paper();
        var front = Texture2D.Solid("Front", new Color(1, 1, 1));
        var back = Texture2D.Solid("Back", new Color(0, 0, 1));
        var early = new MaterialPropertyBlock();
        early.SetFloat("_Grain", 0.3f);
        // This value is on the renderer before the paper touches it; it survives only if the paper
        // adds to the existing block instead of replacing it.
        renderer.SetPropertyBlock(early);

        // The front texture is set before Setup and the back texture after it, so both orders are
        // covered; a Setup that began from an empty block would lose the front.
        paper.SetFrontTexture(front);
        var level = TestLevel.TwoLines();
        paper.Setup(level.BuildMesh(), null, level.TilingAndOffset, level.Data);
        paper.SetBackTexture(back);
        paper.SetBlackIcon(true);

        var block = renderer.PropertyBlock;
        Assert.Same(front, block.GetTexture(Id("_MainTex")));
        Assert.Same(back, block.GetTexture(Id("_BackTex")));
        Assert.Equal(1, block.GetInt(Id("_BlackIcon")));
        Assert.Equal(0.3f, block.GetFloat(Id("_Grain")));
        Assert.Equal(2, block.GetInt(Id("_ArrayLength")));

        paper.SetBlackIcon(false);
        Assert.Equal(0, renderer.PropertyBlock.GetInt(Id("_BlackIcon")));
    }

    /// <summary>
    /// With centre x = 2 * (0.5 - ox) / sx - 1, the first two cases give 0, right of the line like
    /// the tap, so nothing folds. The third gives 2 * 0.25 - 1 = -0.5, left of the line at -0.25,
    /// so the tap at 0.1 is beyond it and folds.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0, 0, false)]
    [InlineData(2, 2, -0.5f, -0.5f, false)]
    [InlineData(2, 2, 0, 0, true)]
    public void The_icon_centre_follows_the_icon_scale_and_offset(float sx, float sy, float ox, float oy, bool tapBeyondLine)
    {
        // A line at x = −0.25; a tap at the middle of the paper folds only when the icon centre lies left of the line.
        var level = TestLevel.Grid([-0.25f], []);
        level.Line(new(-0.25f, -1), new(-0.25f, 1));
        level.TilingAndOffset = new Vector4(sx, sy, ox, oy);
        using var scene = PaperScene.Start(level);

        scene.TapAndSettle(0.1f, 0.1f);

        Assert.Equal(tapBeyondLine ? 1 : 0, scene.Paper.FoldCount);
    }

    [Fact]
    public void The_level_data_sets_up_the_paper_and_the_icon_view_with_the_level_mesh_itself()
    {
        var (paper, paperRenderer) = Paper();
        var iconObject = new SceneObject("Icon view");
        var iconFilter = iconObject.AddComponent<MeshFilter>();
        var iconRenderer = iconObject.AddComponent<MeshRenderer>();
        var iconView = iconObject.AddComponent<FullIconView>(v =>
        {
            v.meshFilter = iconFilter;
            v.meshRenderer = iconRenderer;
        });
        var level = TestLevel.TwoLines();
        var mesh = level.BuildMesh();
        var icon = Texture2D.Solid("Icon", new Color(0, 1, 0));
        var data = new SceneObject("Level 1").AddComponent<PaperDataInitialize>(d =>
        {
            d.paperView = paper;
            d.fullIconView = iconView;
            d.mesh = mesh;
            d.iconTexture = icon;
            // Scale and offset are separate pairs here and reach both renderers joined as one
            // vector, scale first: (2, 2, -0.5, -0.25).
            d.tilingIcon = new Vector2(2, 2);
            d.offsetIcon = new Vector2(-0.5f, -0.25f);
            d.listFoldLineData = level.Data;
        });

        data.Init();

        Assert.Same(mesh, iconFilter.SharedMesh);
        Assert.Same(icon, iconRenderer.PropertyBlock.GetTexture(Id("_IconTex")));
        Assert.Equal(new Vector4(2, 2, -0.5f, -0.25f), iconRenderer.PropertyBlock.GetVector(Id("_IconTex_ST")));
        // Folding moves vertexes, so the paper works on a mesh of its own; sharing the level mesh
        // would fold the icon view as well.
        Assert.NotSame(mesh, paper.Mesh);
        Assert.Equal(new Vector4(2, 2, -0.5f, -0.25f), paperRenderer.PropertyBlock.GetVector(Id("_IconTex_ST")));
        Assert.True(paper.IsPlaying);
    }

    /// <summary>
    /// The renderer is returned along with the paper because the tests read its property block. No
    /// camera or strip generator is set, so Setup has to work without them.
    /// </summary>
    private static (PaperView Paper, MeshRenderer Renderer) Paper()
    {
        var obj = new SceneObject("Paper");
        var filter = obj.AddComponent<MeshFilter>();
        var renderer = obj.AddComponent<MeshRenderer>();
        var paper = obj.AddComponent<PaperView>(p =>
        {
            p.meshFilter = filter;
            p.targetRender = renderer;
            p.stepHeight = 0.01f;
        });
        return (paper, renderer);
    }

    private static int Id(string name) => Shader.PropertyToID(name);

    private sealed class NearlyEqual : IEqualityComparer<Vector4>
    {
        public bool Equals(Vector4 a, Vector4 b) => Vector4.Distance(a, b) < 1e-6f;

        /// <summary>
        /// Vectors that compare as equal must have equal hash codes, and nearly equal ones would
        /// hash apart by their components, so the code is constant.
        /// </summary>
        public int GetHashCode(Vector4 v) => 0;
    }
}
