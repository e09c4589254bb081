using System.Collections;
using System.Numerics;
using Crease.Engine;
using Crease.Engine.Raylib;

namespace Crease.App.Tests.Rendering;

/// <summary>The part of a frame under a backdrop, kept while it stays the same: the window shows the very pixels it would have drawn whole, from the first frame of every change.</summary>
[Collection(DisplayCollection.Name)]
public sealed class KeptLayerWindowTests
{
    private const int Width = 540;
    private const int Height = 960;

    private sealed record Ui(Image Row, RectTransform List, Image Backdrop, Label Caption);

    [WindowFact]
    public void Every_frame_under_a_backdrop_shows_what_the_frame_drawn_whole_shows()
    {
        PaperTestScene paper = null!;
        Ui ui = null!;
        // What changes, and how many of the three frames after it may copy the kept part: all of them for a change
        // over the backdrop; for one under it, only the third (the first is drawn whole, the second into the texture);
        // under a backdrop that has just come, the second and the third (the first goes into the texture at once).
        (string Change, Action Apply, int Reused)[] steps =
        [
            ("nothing", () => { }, 3),
            ("the caption over the backdrop", () => ui.Caption.Text = "Level list", 3),
            ("a row of the masked list under it changes colour", () => ui.Row.Color = Color.FromBytes(200, 60, 40), 1),
            ("the masked list scrolls under it", () => ui.List.AnchoredPosition += new Vector2(0, 37), 1),
            ("the paper under it turns", () => paper.Paper.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.2f), 1),
            ("the backdrop darkens", () => ui.Backdrop.Color = new Color(0.1f, 0.05f, 0, 0.55f), 1),
            ("the backdrop goes", () => ui.Backdrop.SceneObject.SetActive(false), 0),
            ("the backdrop comes back", () => ui.Backdrop.SceneObject.SetActive(true), 2),
        ];
        var failures = new List<string>();
        long reusedAtAll = 0;
        WindowRun.Run(Width, Height, Script, () =>
        {
            paper = PaperTestScene.Build();
            ui = BuildUi();
        });

        Assert.True(failures.Count == 0, string.Join(Environment.NewLine, failures));
        Assert.True(reusedAtAll > 10, $"only {reusedAtAll} frames copied the kept part");

        IEnumerator Script(RaylibHost host)
        {
            var renderer = host.Renderer!;
            // What the copy leaves out, the frame must paint over: marked, anything it missed would show.
            renderer.MarksUncopied = true;
            foreach (var (change, apply, reused) in steps)
            {
                // Settle with the part under the backdrop kept, then change and read the three frames that follow.
                renderer.KeepsLayer = true;
                for (var i = 0; i < 3; i++)
                    yield return Wait.EndOfFrame;
                var reusedBefore = renderer.ReusedLayerFrames;
                apply();
                var frames = new List<Screenshot>();
                for (var i = 0; i < 3; i++)
                {
                    yield return Wait.EndOfFrame;
                    frames.Add(Screenshot.Capture());
                }
                var copied = renderer.ReusedLayerFrames - reusedBefore;
                renderer.KeepsLayer = false;
                yield return Wait.EndOfFrame;
                var whole = Screenshot.Capture();
                for (var i = 0; i < frames.Count; i++)
                {
                    var differing = frames[i].DifferingPixels(whole);
                    if (differing > 0)
                        failures.Add($"{change}: frame {i + 1} after it differs from the frame drawn whole in {differing} pixels");
                }
                if (copied != reused)
                    failures.Add($"{change}: {copied} of the three frames after it copied the kept part, not {reused}");
            }
            reusedAtAll = renderer.ReusedLayerFrames;
        }
    }

    /// <summary>A masked list of rows near the top, a dimmed backdrop over the whole screen, and a card with a caption over that.</summary>
    private static Ui BuildUi()
    {
        EngineRuntime.Current.Context.DefaultFont = new Font(Directory.GetFiles(TestContent.Fonts, "*.ttf").Order(StringComparer.Ordinal).First(), 48);
        var canvas = RectTransform.NewObject("Canvas");
        canvas.SceneObject.AddComponent<CanvasScaler>();
        canvas.SceneObject.AddComponent<Canvas>();
        // The mask's box lies off the middle, so a box turned upside down would clip other rows.
        var mask = Box(canvas, "Mask", new Vector2(0, 300), new Vector2(420, 260));
        mask.SceneObject.AddComponent<RectMask>();
        mask.SceneObject.AddComponent<Image>(i => i.Color = Color.FromBytes(250, 246, 236));
        var list = Box(mask, "List", Vector2.Zero, new Vector2(400, 600));
        Image row = null!;
        for (var i = 0; i < 8; i++)
        {
            var image = Box(list, $"Row {i}", new Vector2(0, 260 - i * 75), new Vector2(380, 60)).SceneObject.AddComponent<Image>(im =>
            {
                im.Color = i % 2 == 0 ? Color.FromBytes(60, 130, 90) : Color.FromBytes(220, 200, 160);
                im.CornerRadius = 18;
            });
            row = i == 2 ? image : row;
        }
        var backdrop = RectTransform.NewObject("Backdrop", canvas);
        backdrop.Stretch();
        var dim = backdrop.SceneObject.AddComponent<Image>(i => i.Color = new Color(0.1f, 0.05f, 0, 0.35f));
        var card = Box(canvas, "Card", new Vector2(0, -220), new Vector2(440, 360));
        card.SceneObject.AddComponent<Image>(i =>
        {
            i.Color = Color.FromBytes(255, 252, 245);
            i.CornerRadius = 32;
        });
        card.SceneObject.AddComponent<Shadow>();
        var caption = Box(card, "Caption", Vector2.Zero, new Vector2(400, 80)).SceneObject.AddComponent<Label>(l =>
        {
            l.Text = "Settings";
            l.FontSize = 44;
            l.Color = Color.FromBytes(60, 50, 40);
        });
        return new Ui(row, list, dim, caption);
    }

    private static RectTransform Box(RectTransform parent, string name, Vector2 at, Vector2 size)
    {
        var rect = RectTransform.NewObject(name, parent);
        rect.AnchoredPosition = at;
        rect.SizeDelta = size;
        return rect;
    }
}
