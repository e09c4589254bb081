using System.Collections;
using Crease.App.Scene;
using Crease.App.Tests.Driver;
using Crease.App.Tests.Rendering;
using Crease.Engine;
using Packs.Popup;

namespace Crease.App.Tests.GameWindow;

/// <summary>Popups stacked in the window the app builds: what lies under the top one is kept and copied, what the player changes shows at once, and every frame shows what it would show drawn whole.</summary>
[Collection(DisplayCollection.Name)]
public sealed class StackedPopupsWindowTests : IDisposable
{
    private readonly string _directory = Directory.CreateTempSubdirectory("crease-stacked-").FullName;

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    [WindowFact]
    public void Under_eight_popups_the_screen_is_kept_and_a_switch_or_a_closing_popup_shows_at_once()
    {
        var failures = new List<string>();
        IEnumerator Script(WindowGame game)
        {
            yield return game.Until(() => game.Scene.Popups.GetShowingPopup.Count == PopupStack.Most, "eight popups showing");
            var renderer = game.Host.Renderer!;
            // What the copy leaves out, the frame must paint over: marked, anything it missed would show.
            renderer.MarksUncopied = true;
            var top = Top(game)!;
            var toggle = WindowGame.Find("Sound Switch", under: top.SceneObject.Name);
            yield return game.Settled(toggle);

            // A still screen is not drawn at all; a task waiting for the end of each frame has every frame drawn.
            var reusedBefore = renderer.ReusedLayerFrames;
            for (var i = 0; i < 10; i++)
                yield return Wait.EndOfFrame;
            if (renderer.ReusedLayerFrames - reusedBefore < 8)
                failures.Add($"only {renderer.ReusedLayerFrames - reusedBefore} of 10 frames under eight popups copied the kept screen");
            yield return SameAsWhole(renderer, "the stack at rest", failures);

            // The switch's left end, clear of its caption: green while on, the quiet colour once off.
            var rect = SceneQuery.ScreenRect(toggle);
            var pixel = WindowGame.Pixel(new(rect.XMin + rect.Width * 0.12f, rect.Center.Y));
            var on = toggle.Find("On")!.SceneObject;
            yield return game.Press(SceneQuery.Centre(toggle));
            yield return WindowGame.Frames(3);
            yield return game.Release();
            yield return Wait.Until(() => !on.ActiveSelf);
            yield return Wait.EndOfFrame;
            var shown = Screenshot.Capture();
            if (shown.Distance(pixel, GameComponents.Popups.PaperCraftUi.QuietColor) >= shown.Distance(pixel, GameComponents.Popups.PaperCraftUi.InUseColor))
                failures.Add($"the frame in which the switch went off still showed it on ({shown.At(pixel)})");
            yield return game.Settled(toggle);
            yield return SameAsWhole(renderer, "the switch switched off", failures);

            // Down to the last popup: once that closes nothing is kept, and the play screen under it may move again.
            while (game.Scene.Popups.GetShowingPopup.Count > 1 && Top(game) is { } showing)
            {
                var name = showing.SceneObject.Name;
                showing.Close();
                yield return SameAsWhole(renderer, $"the stack once '{name}' closed", failures);
            }
        }
        WindowGame.Run(_directory, Script, width: 540, height: 960, options: new SceneOptions { ContentDirectory = "", Popups = PopupStack.Most });

        Assert.True(failures.Count == 0, string.Join(Environment.NewLine, failures));
    }

    private static Popup? Top(WindowGame game) => game.Scene.Popups.GetShowingPopup.MaxBy(p => p.Transform.GetSiblingIndex());

    /// <summary>Reads the next three frames (the first drawn whole or over the kept part, then kept, then copied) and the one after drawn whole, and records each of the three that differs from it.</summary>
    private static IEnumerator SameAsWhole(Crease.Engine.Raylib.RaylibRenderer renderer, string what, List<string> failures)
    {
        var frames = new List<Screenshot>();
        for (var i = 0; i < 3; i++)
        {
            yield return Wait.EndOfFrame;
            frames.Add(Screenshot.Capture());
        }
        renderer.KeepsLayer = false;
        yield return Wait.EndOfFrame;
        var whole = Screenshot.Capture();
        renderer.KeepsLayer = true;
        for (var i = 0; i < frames.Count; i++)
        {
            if (frames[i].DifferingPixels(whole) is var differing and > 0)
                failures.Add($"{what}: frame {i + 1} differs from the frame drawn whole in {differing} pixels");
        }
    }
}
