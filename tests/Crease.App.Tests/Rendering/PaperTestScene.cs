using System.Numerics;
using Crease.Engine;
using GameComponents.LevelMaking;

namespace Crease.App.Tests.Rendering;

/// <summary>
/// A small paper scene for looking at the renderer: a 4 x 4 sheet (x and y from -2 to 2, UV 0 to 1) cut by two
/// fold lines, x = -1 and y = -1, folded in that order; the icon covers the part that stays, [-1, 2] x [-1, 2],
/// in four coloured quarters. A perspective camera looks at it from -z, and each showing line has a dashed strip.
/// </summary>
internal sealed class PaperTestScene
{
    public static Color Background { get; } = Color.FromBytes(70, 96, 120);
    public static Color FrontPaper { get; } = Color.FromBytes(246, 241, 230);
    public static Color BackPaper { get; } = Color.FromBytes(200, 222, 238);
    public static Color IconTopLeft { get; } = Color.FromBytes(220, 40, 40);
    public static Color IconTopRight { get; } = Color.FromBytes(40, 170, 60);
    public static Color IconBottomLeft { get; } = Color.FromBytes(40, 70, 220);
    public static Color IconBottomRight { get; } = Color.FromBytes(240, 200, 30);

    public const float StepHeight = 0.01f;

    /// <summary>The two lines in local paper coordinates, in the sample order.</summary>
    public static (Vector2 P1, Vector2 P2)[] Lines { get; } = [(new(-1, -2), new(-1, 2)), (new(-2, -1), new(2, -1))];

    /// <summary>Local point under the icon's centre.</summary>
    public static Vector2 IconCentre { get; } = new(0.5f, 0.5f);

    private readonly Matrix4x4 _worldToClip;
    private readonly int _width;
    private readonly int _height;

    private PaperTestScene(Camera camera, MeshRenderer paper, Mesh working, Mesh level, List<MeshRenderer> strips)
    {
        _worldToClip = camera.ViewMatrix * camera.ProjectionMatrix;
        _width = Screen.Width;
        _height = Screen.Height;
        Camera = camera;
        Paper = paper;
        WorkingMesh = working;
        LevelMesh = level;
        Strips = strips;
    }

    public Camera Camera { get; }

    public MeshRenderer Paper { get; }

    /// <summary>Three vertexes per triangle, normals (0, 0, -1): the mesh the folds move.</summary>
    public Mesh WorkingMesh { get; }

    /// <summary>The sheet as authored: shared corners, one index list.</summary>
    public Mesh LevelMesh { get; }

    public List<MeshRenderer> Strips { get; }

    /// <summary>Builds the scene into the current run; shaders come from content/shaders.</summary>
    public static PaperTestScene Build()
    {
        var cameraObject = new SceneObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(0, 0, -16);
        var camera = cameraObject.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 30;
            c.BackgroundColor = Background;
            c.NearClipPlane = 1;
            c.FarClipPlane = 100;
        });

        var level = LevelSheet();
        var working = Split(level);
        working.SetUv2(Print(level).VertexData());
        var paperShader = Shader.FromFiles(TestContent.Shaders, "paper");
        var paperMaterial = new Material(paperShader);
        paperMaterial.Properties.SetVector("_ShadowOffset", new Vector4(0.05f, -0.07f, StepHeight, 0.16f));
        var paperObject = new SceneObject("Paper");
        paperObject.AddComponent<MeshFilter>(f => f.SharedMesh = working);
        var paper = paperObject.AddComponent<MeshRenderer>(r => r.SharedMaterial = paperMaterial);
        paper.SetPropertyBlock(PaperInputs(level));

        var stripShader = Shader.FromFiles(TestContent.Shaders, "strip", transparent: true);
        var stripMaterial = new Material(stripShader) { RenderQueue = 3000 };
        var strips = new List<MeshRenderer>();
        foreach (var (p1, p2) in Lines)
            strips.Add(Strip(stripMaterial, new Vector3(p1, 0), new Vector3(p2, 0), width: 0.07f, loopUnit: 0.25f));
        return new PaperTestScene(camera, paper, working, level, strips);
    }

    /// <summary>The screen pixel (origin bottom-left) over a flat paper point; usable after the run has ended.</summary>
    public (int X, int Y) Pixel(Vector2 local)
    {
        var clip = Vector4.Transform(new Vector4(local, 0, 1), _worldToClip);
        var x = (clip.X / clip.W + 1) / 2 * _width;
        var y = (clip.Y / clip.W + 1) / 2 * _height;
        return ((int)MathF.Floor(x), (int)MathF.Floor(y));
    }

    private static Mesh LevelSheet()
    {
        float[] xs = [-2, -1, 2];
        float[] ys = [-2, -1, 2];
        var vertices = new List<Vector3>();
        var uvs = new List<Vector2>();
        foreach (var y in ys)
        {
            foreach (var x in xs)
            {
                vertices.Add(new Vector3(x, y, 0));
                uvs.Add(new Vector2((x + 2) / 4, (y + 2) / 4));
            }
        }
        var triangles = new List<int>();
        for (var row = 0; row < 2; row++)
        {
            for (var col = 0; col < 2; col++)
            {
                var a = row * 3 + col;
                // Clockwise seen from -z, as the engine's front faces are.
                triangles.AddRange([a, a + 3, a + 4, a, a + 4, a + 1]);
            }
        }
        var mesh = new Mesh("Level sheet");
        mesh.SetVertices([.. vertices]);
        mesh.SetUvs([.. uvs]);
        mesh.SetTriangles([.. triangles]);
        return mesh;
    }

    private static Mesh Split(Mesh level)
    {
        var positions = new List<Vector3>();
        var uvs = new List<Vector2>();
        var triangles = new List<int>();
        var t = level.TriangleSpan;
        for (var i = 0; i + 2 < t.Length; i += 3)
        {
            for (var c = 0; c < 3; c++)
            {
                triangles.Add(positions.Count);
                positions.Add(level.VertexSpan[t[i + c]]);
                uvs.Add(level.UvSpan[t[i + c]]);
            }
        }
        var mesh = new Mesh("Working sheet");
        mesh.SetVertices([.. positions]);
        mesh.SetUvs([.. uvs]);
        mesh.SetTriangles([.. triangles]);
        mesh.SetNormals(Enumerable.Repeat(new Vector3(0, 0, -1), positions.Count).ToArray());
        return mesh;
    }

    /// <summary>The print the paper view would work out for this sheet: its lines and the icon's placement below.</summary>
    private static PaperPrint Print(Mesh level)
    {
        var corners = new Vector2[level.TriangleSpan.Length];
        for (var i = 0; i < corners.Length; i++)
            corners[i] = level.UvSpan[level.TriangleSpan[i]];
        return new PaperPrint(_lineUvs, corners, _iconSt);
    }

    private static readonly Vector4[] _lineUvs = [new(0.25f, 0, 0.25f, 1), new(0, 0.25f, 1, 0.25f)];

    // The icon's square is UV [0.25, 1] x [0.25, 1]: icon UV = UV / 0.75 - 1 / 3.
    private static readonly Vector4 _iconSt = new(4f / 3f, 4f / 3f, -1f / 3f, -1f / 3f);

    private static MaterialPropertyBlock PaperInputs(Mesh level)
    {
        var block = new MaterialPropertyBlock();
        block.SetTexture("_MainTex", Grain("Front", FrontPaper, seed: 3));
        block.SetTexture("_BackTex", Grain("Back", BackPaper, seed: 5));
        block.SetTexture("_IconTex", Icon());
        block.SetVector("_IconTex_ST", _iconSt);
        var uv = level.UvSpan;
        var lines = _lineUvs;
        block.SetVectorArray("_InputArray", lines);
        block.SetVectorArray("_FoldLines", PaperPrint.FoldLines(lines, _iconSt));
        block.SetInt("_ArrayLength", lines.Length);
        var corners = new Vector4[level.TriangleSpan.Length];
        for (var i = 0; i < corners.Length; i++)
            corners[i] = new Vector4(uv[level.TriangleSpan[i]], 0, 0);
        block.SetVectorArray("_Triangles", corners);
        block.SetInt("_TriangleCount", corners.Length / 3);
        block.SetVector("_MaxUv", new Vector4(1, 1, 0, 0));
        block.SetInt("_BlackIcon", 0);
        return block;
    }

    private static MeshRenderer Strip(Material material, Vector3 p1, Vector3 p2, float width, float loopUnit)
    {
        var length = Vector3.Distance(p1, p2);
        var mesh = new Mesh("Strip");
        mesh.SetVertices([new(-width / 2, 0, 0), new(-width / 2, length, 0), new(width / 2, length, 0), new(width / 2, 0, 0)]);
        mesh.SetUvs([new(0, 0), new(0, length / loopUnit), new(1, length / loopUnit), new(1, 0)]);
        mesh.SetTriangles([0, 1, 2, 0, 2, 3]);
        var strip = new SceneObject("Strip");
        strip.Transform.Position = p1;
        var dir = Vector3.Normalize(p2 - p1);
        // Local +y along the line, +z along world +z.
        strip.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(-dir.X, dir.Y));
        strip.AddComponent<MeshFilter>(f => f.SharedMesh = mesh);
        return strip.AddComponent<MeshRenderer>(r => r.SharedMaterial = material);
    }

    /// <summary>A paper texture: the colour with a fine, faint grain.</summary>
    private static Texture2D Grain(string name, Color color, int seed)
    {
        const int size = 128;
        var random = new System.Random(seed);
        var bytes = new byte[size * size * 4];
        for (var i = 0; i < bytes.Length; i += 4)
        {
            var grain = (float)(random.NextDouble() - 0.5) * 0.05f;
            bytes[i] = ToByte(color.R + grain);
            bytes[i + 1] = ToByte(color.G + grain);
            bytes[i + 2] = ToByte(color.B + grain);
            bytes[i + 3] = 255;
        }
        return Texture2D.FromPixels(name, size, size, bytes);
    }

    /// <summary>Four coloured quarters with a transparent rim, so a piece printed in the wrong place shows.</summary>
    private static Texture2D Icon()
    {
        const int size = 64;
        var bytes = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var u = (x + 0.5f) / size;
                var v = (y + 0.5f) / size;
                var inside = u > 0.04f && u < 0.96f && v > 0.04f && v < 0.96f;
                var c = (u < 0.5f, v < 0.5f) switch
                {
                    (true, false) => IconTopLeft,
                    (false, false) => IconTopRight,
                    (true, true) => IconBottomLeft,
                    _ => IconBottomRight,
                };
                var i = (y * size + x) * 4;
                bytes[i] = ToByte(c.R);
                bytes[i + 1] = ToByte(c.G);
                bytes[i + 2] = ToByte(c.B);
                bytes[i + 3] = inside ? (byte)255 : (byte)0;
            }
        }
        var icon = Texture2D.FromPixels("Icon", size, size, bytes);
        icon.WrapMode = TextureWrapMode.Clamp;
        return icon;
    }

    private static byte ToByte(float channel) => (byte)Math.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
