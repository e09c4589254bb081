using System.Collections;
using Crease.App.Scene;
using Crease.App.Tests.Driver;
using Crease.Engine;
using RL = Raylib_cs.Raylib;

namespace Crease.App.Tests.Rendering;

/// <summary>The theme's background behind the paper, kept between frames and copied in, in the scene the app builds and a real window.</summary>
[Collection(DisplayCollection.Name)]
public sealed class KeptBackgroundWindowTests : IDisposable
{
    private readonly string _directory = Directory.CreateTempSubdirectory("crease-background-").FullName;

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    [WindowFact]
    public void The_kept_background_shows_what_drawing_it_shows_and_is_drawn_again_only_when_it_changes()
    {
        var differing = new List<string>();
        int drawsBefore = 0, drawsWhileFolding = 0;

        var game = WindowGame.Run(_directory, Script, options: new SceneOptions { ContentDirectory = "", StartLevel = 12 });

        Assert.Empty(game.ErrorsBesideAdLoads);
        Assert.Empty(differing);
        // A fold moves the paper every frame, never the background behind it.
        Assert.Equal(drawsBefore, drawsWhileFolding);

        IEnumerator Script(WindowGame g)
        {
            var renderer = g.Host.Renderer!;
            var manager = g.Scene.ThemeManager;
            // Each state twice: from the kept picture, then drawn on the screen; a kept picture of an older state would differ.
            foreach (var id in new[] { "cream", "night", "washi-waves" })
            {
                manager.CurrentTheme = manager.GetTheme(id);
                foreach (var step in Compare(id, keptFirst: true))
                    yield return step;
            }
            // A window resized: the kept picture follows the new size, and so does everything drawn after it. Drawn on the screen
            // first, since a kept picture of the wrong size would leave the viewport wrong for the frames after it too.
            var (width, height) = (RL.GetScreenWidth(), RL.GetScreenHeight());
            renderer.KeepsBackgrounds = false;
            foreach (var step in Resize(width + 160, height - 160))
                yield return step;
            Assert.Equal((width + 160, height - 160), (RL.GetRenderWidth(), RL.GetRenderHeight()));
            foreach (var step in Compare("washi-waves, resized", keptFirst: false))
                yield return step;
            foreach (var step in Resize(width, height))
                yield return step;
            yield return null;
            yield return Wait.EndOfFrame;
            drawsBefore = renderer.KeptBackgroundDraws;
            yield return g.Click(g.PaperPoint(g.SolutionTaps()[0]));
            for (var i = 0; i < 20; i++)
            {
                yield return null;
                yield return Wait.EndOfFrame;
            }
            drawsWhileFolding = renderer.KeptBackgroundDraws;

            static IEnumerable Resize(int width, int height)
            {
                RL.SetWindowSize(width, height);
                for (var i = 0; i < 600 && (RL.GetScreenWidth(), RL.GetScreenHeight(), RL.GetRenderWidth(), RL.GetRenderHeight()) != (width, height, width, height); i++)
                    yield return null;
                // The frame after the new size has been seen draws at it.
                yield return null;
                yield return Wait.EndOfFrame;
            }

            IEnumerable Compare(string state, bool keptFirst)
            {
                var shots = new Dictionary<bool, Screenshot>();
                foreach (var keeps in new[] { keptFirst, !keptFirst })
                {
                    renderer.KeepsBackgrounds = keeps;
                    yield return null;
                    yield return Wait.EndOfFrame;
                    shots[keeps] = Screenshot.Capture();
                }
                renderer.KeepsBackgrounds = true;
                if (Differences(shots[true], shots[false]) is { } difference)
                    differing.Add($"{state}: {difference}");
            }
        }
    }

    /// <summary>How many pixels differ by more than rounding, and the first of them; null when none does.</summary>
    /// <remarks>A picture drawn into a texture and one drawn into the window may differ by one step of rounding in a bilinear
    /// sample (21 pixels of the night background's 518,400 when written).</remarks>
    private static string? Differences(Screenshot kept, Screenshot drawn)
    {
        var count = 0;
        var most = 0;
        string? first = null;
        for (var y = 0; y < kept.Height; y++)
        {
            for (var x = 0; x < kept.Width; x++)
            {
                var distance = kept.Distance((x, y), drawn.At((x, y)));
                if (distance <= 1)
                    continue;
                count++;
                most = Math.Max(most, distance);
                first ??= $"({x}, {y})";
            }
        }
        return count == 0 ? null : $"{count} pixels differ by up to {most}, the first at {first}";
    }
}
