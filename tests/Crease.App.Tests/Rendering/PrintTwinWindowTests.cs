using System.Collections;
using System.Numerics;
using GameComponents.LevelMaking;
using Crease.Content.Icons;
using Crease.Engine;
using GameComponents.LevelView;
using GameComponents.PaperView;

namespace Crease.App.Tests.Rendering;

/// <summary>
/// Every shipped level, and a few sheets that are not rectangles, folded in the sample order on the game's
/// paper view and drawn by the paper shader in a real window, shows what the content check's C# twin of the
/// shader's print logic says it shows.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class PrintTwinWindowTests
{
    private const int Width = 540;
    private const int Height = 960;

    // Grain-free paper, but shading, the faint layer shadows and icon filtering move a pixel by up to this.
    private const int Tolerance = 40;

    private static readonly Color _background = Color.FromBytes(40, 48, 60);
    private static readonly Color _front = Color.FromBytes(245, 240, 225);
    private static readonly Color _back = Color.FromBytes(150, 190, 230);

    [WindowFact]
    public void The_shader_prints_every_folded_level_as_its_twin_says()
    {
        var files = Directory.GetFiles(Path.Combine(TestContent.Root, "levels"), "*.json").Order(StringComparer.Ordinal)
            .Concat(Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Rendering", "Sheets"), "*.json").Order(StringComparer.Ordinal));
        var levels = files.Select(f => LevelFile.Load(Path.GetFileName(f), File.ReadAllBytes(f), out _)!).ToList();
        var verdicts = new List<string>();
        var (_, errors) = WindowRun.Run(Width, Height, Script, maxFrames: 60 + (levels.Count * 6));

        Assert.Empty(errors);
        Assert.Equal(levels.Count, verdicts.Count);
        Assert.All(verdicts, v => Assert.True(v.EndsWith(": ok", StringComparison.Ordinal), v));

        IEnumerator Script(Crease.Engine.Raylib.RaylibHost host)
        {
            var shader = Shader.FromFiles(TestContent.Shaders, "paper");
            foreach (var level in levels)
            {
                var (camera, paper, icon) = Show(level, shader);
                yield return null;
                yield return Wait.EndOfFrame;
                var shot = Screenshot.Capture();
                verdicts.Add(Compare(level, camera, shot, icon));
                paper.Clean();
                EngineObject.Destroy(paper.SceneObject);
                EngineObject.Destroy(camera.SceneObject);
                yield return null;
            }
        }
    }

    [WindowFact]
    public void The_print_worked_out_once_per_level_draws_what_the_vertex_stage_walking_the_lines_drew()
    {
        var levels = Directory.GetFiles(Path.Combine(TestContent.Root, "levels"), "*.json").Order(StringComparer.Ordinal)
            .Select(f => LevelFile.Load(Path.GetFileName(f), File.ReadAllBytes(f), out _)!).ToList();
        var verdicts = new List<string>();
        var (_, errors) = WindowRun.Run(Width, Height, Script, maxFrames: 60 + (levels.Count * 10));

        Assert.Empty(errors);
        Assert.Equal(levels.Count, verdicts.Count);
        Assert.All(verdicts, v => Assert.True(v.EndsWith(": ok", StringComparison.Ordinal), v));

        IEnumerator Script(Crease.Engine.Raylib.RaylibHost host)
        {
            var shipped = Shader.FromFiles(TestContent.Shaders, "paper");
            // The vertex stage from before, which walked the sample order's lines itself, over the same fragment stage.
            var walking = new Shader("paper (walking the lines)",
                File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Rendering", "Reference", "paper-walk.vert")), shipped.FragmentSource);
            foreach (var level in levels)
            {
                var shots = new List<Screenshot>();
                foreach (var shader in new[] { walking, shipped })
                {
                    var (camera, paper, _) = Show(level, shader);
                    yield return null;
                    yield return Wait.EndOfFrame;
                    shots.Add(Screenshot.Capture());
                    paper.Clean();
                    EngineObject.Destroy(paper.SceneObject);
                    EngineObject.Destroy(camera.SceneObject);
                    yield return null;
                }
                verdicts.Add($"{level.Name}: {SameDrawing(shots[0], shots[1])}");
            }
        }
    }

    /// <summary>"ok" when the two captures match pixel for pixel up to rounding, else where they differ.</summary>
    private static string SameDrawing(Screenshot before, Screenshot after)
    {
        int differing = 0, inked = 0;
        string? first = null;
        for (var y = 0; y < before.Height; y++)
        {
            for (var x = 0; x < before.Width; x++)
            {
                var distance = before.Distance((x, y), after.At((x, y)));
                if (before.Distance((x, y), _front) > Tolerance && before.Distance((x, y), _back) > Tolerance && before.Distance((x, y), _background) > Tolerance)
                    inked++;
                if (distance > 3)
                {
                    differing++;
                    first ??= $"({x}, {y}): {before.At((x, y))} before, {after.At((x, y))} now";
                }
            }
        }
        // Rounding on the GPU against the CPU may move an icon texel along an edge; nothing more.
        return inked > 200 && differing <= before.Width * before.Height / 5000 ? "ok" : $"{differing} pixels differ ({inked} printed); first at {first}";
    }

    private static (Camera Camera, PaperView Paper, IconPicture Icon) Show(LevelFile level, Shader shader)
    {
        var (min, max) = PaperPicture.FrameFor(level);
        var centre = (min + max) / 2;
        var aspect = (float)Width / Height;
        var cameraObject = new SceneObject("Camera");
        cameraObject.Transform.Position = new Vector3(centre, -10);
        var camera = cameraObject.AddComponent<Camera>(c =>
        {
            c.Orthographic = true;
            c.OrthographicSize = MathF.Max((max.Y - min.Y) / 2, (max.X - min.X) / 2 / aspect);
            c.BackgroundColor = _background;
            c.NearClipPlane = 1;
            c.FarClipPlane = 100;
        });

        var material = new Material(shader);
        var paperObject = new SceneObject("Paper");
        var filter = paperObject.AddComponent<MeshFilter>();
        var renderer = paperObject.AddComponent<MeshRenderer>(r => r.SharedMaterial = material);
        var paper = paperObject.AddComponent<PaperView>(p =>
        {
            p.meshFilter = filter;
            p.targetRender = renderer;
            p.stepHeight = PaperPlay.StepHeight;
        });
        paper.SetFrontTexture(Texture2D.Solid("Front", _front));
        paper.SetBackTexture(Texture2D.Solid("Back", _back));
        var iconPath = Path.Combine(TestContent.Root, "icons", level.Icon);
        paper.Setup(level.CreateMesh(), Texture2D.FromPng(iconPath), level.GetTilingAndOffset(), level.ToFoldLineData());

        // The sample order's folds, each as its animation leaves it, written into the paper's working mesh.
        var play = new PaperPlay(level);
        foreach (var line in level.SampleSuccessFoldSteps)
            play.Fold(line);
        paper.Mesh!.SetVertices([.. play.State.Vertices]);
        paper.Mesh.SetNormals([.. play.State.Normals]);
        return (camera, paper, IconPng.Read(File.ReadAllBytes(iconPath))!);
    }

    /// <summary>Compares the capture with the twin on a grid of points where the twin's answer holds all round.</summary>
    private static string Compare(LevelFile level, Camera camera, Screenshot shot, IconPicture icon)
    {
        var play = new PaperPlay(level);
        foreach (var line in level.SampleSuccessFoldSteps)
            play.Fold(line);
        var print = new PaperPrint(level);
        var (min, max) = PaperPicture.FrameFor(level);
        const int grid = 64;
        var reach = MathF.Max(max.X - min.X, max.Y - min.Y) / 40;
        int compared = 0, wrong = 0, inked = 0;
        string? firstWrong = null;
        for (var row = 0; row < grid; row++)
        {
            for (var column = 0; column < grid; column++)
            {
                var point = min + (new Vector2(column + 0.5f, row + 0.5f) / grid * (max - min));
                var seen = Expected(play, level, print, icon, point);
                if (seen is not { } expected)
                    continue;
                // Plain paper must hold a little way round (layer shadows, rims); the icon's own detail only a pixel or two.
                var isInk = expected != _background && expected != _front && expected != _back;
                var around = isInk ? reach / 6 : reach;
                var steady = true;
                foreach (var offset in new Vector2[] { new(around, 0), new(-around, 0), new(0, around), new(0, -around) })
                {
                    if (Expected(play, level, print, icon, point + offset) is not { } near || Distance(near, expected) > (isInk ? 0.25f : 0.08f))
                        steady = false;
                }
                if (!steady)
                    continue;
                var screen = camera.WorldToScreenPoint(new Vector3(point, 0));
                var pixel = ((int)screen.X, (int)screen.Y);
                if (pixel.Item1 < 0 || pixel.Item2 < 0 || pixel.Item1 >= shot.Width || pixel.Item2 >= shot.Height)
                    continue;
                compared++;
                if (isInk)
                    inked++;
                if (BestDistance(shot, pixel, expected) > Tolerance)
                {
                    wrong++;
                    firstWrong ??= $"at ({point.X:0.##}, {point.Y:0.##}) the twin says {expected}, the window shows {shot.At(pixel)}";
                }
            }
        }
        var verdict = compared > 100 && inked > 20 && wrong <= compared / 50 ? "ok" : $"{wrong} of {compared} points differ ({inked} inked); first {firstWrong}";
        return $"{level.Name}: {verdict}";
    }

    /// <summary>The colour the twin expects at a point: background off the paper, the paper's side, or the icon mixed over it.</summary>
    private static Color? Expected(PaperPlay play, LevelFile level, PaperPrint print, IconPicture icon, Vector2 point)
    {
        var (side, ink, iconUv) = PaperPicture.SeeAt(play, level, print, icon, point);
        if (side == 0)
            return _background;
        var paper = side == 1 ? _front : _back;
        if (ink <= 0.02f)
            return paper;
        if (ink < 0.98f)
            return null;
        var c = icon.Sample(iconUv);
        return new Color(c.X, c.Y, c.Z, 1);
    }

    /// <summary>The closest of the pixel and its eight neighbours, so that a point a pixel off an edge still matches.</summary>
    private static int BestDistance(Screenshot shot, (int X, int Y) pixel, Color expected)
    {
        var best = int.MaxValue;
        for (var dy = -1; dy <= 1; dy++)
        {
            for (var dx = -1; dx <= 1; dx++)
            {
                var (x, y) = (pixel.X + dx, pixel.Y + dy);
                if (x >= 0 && y >= 0 && x < shot.Width && y < shot.Height)
                    best = Math.Min(best, shot.Distance((x, y), expected));
            }
        }
        return best;
    }

    private static float Distance(Color a, Color b) => MathF.Max(MathF.Abs(a.R - b.R), MathF.Max(MathF.Abs(a.G - b.G), MathF.Abs(a.B - b.B)));
}
