/*
 * Measures three small labels with the game's real font and checks that they stay readable. The
 * measurer is put into the runtime through beforeScene, before any label is laid out. The test
 * then goes through six languages, each with normal and larger text, and collects every shortfall
 * in one list, so a single run reports them all.
 */
using Crease.App.Scene;
using Crease.App.Tests.Reliability;
using Crease.Engine;
using Crease.Game.Tests.Reliability;
using Crease.Services.Notifications;

namespace Crease.App.Tests.GameUi;

/// <summary>The smallest texts of the scene the app builds, measured with the game's font in every language: drawn at a readable size, larger with larger text, a long teaching line wrapped rather than shrunk.</summary>
[Collection(nameof(LayoutCheckCollection))]
public sealed class SmallTextTests : IDisposable
{
    private static readonly Language[] _languages = [Language.English, Language.Vietnamese, Language.French, Language.German, Language.Spanish, Language.Portuguese];

    private readonly string _directory = Directory.CreateTempSubdirectory("crease-small-text-").FullName;
    private readonly FontMeasurer _measurer;

    public SmallTextTests()
    {
        _measurer = new FontMeasurer(Path.Combine(ProofRun.ContentDirectory(), "fonts", "Nunito-ExtraBold.ttf"));
    }

    public void Dispose()
    {
        // The game is disposed at the end of the test body, before this runs, so nothing measures
        // with the font any more.
        _measurer.Dispose();
        Directory.Delete(_directory, recursive: true);
    }

    [Fact]
    public void The_settings_small_print_and_the_teaching_line_read_at_their_size_and_grow_with_larger_text()
    {
        // A desktop that delivers no reminders: the settings say "Not available here".
        using var game = GameInProcess.Start(_directory, options: new SceneOptions { ContentDirectory = "", DesktopCommands = new RecordingCommandRunner(), DesktopEnvironment = static _ => null, StartLevel = 4 }, beforeScene: r => r.Context.Measurer = _measurer);
        game.Until(() => game.PlayingPaper is not null, "the level taking taps");
        game.Scene.Ui.Settings.Open();
        var unavailable = game.Scene.Ui.ReminderSwitch.Find("Unavailable")!.Find("Caption")!.SceneObject.GetComponent<Label>()!;
        var note = game.Scene.Ui.PrivacyNote;
        var teaching = game.Find("Teaching Line", under: "Help Text").SceneObject.GetComponent<Label>()!;
        var problems = new List<string>();

        foreach (var language in _languages)
        {
            game.Scene.Ui.Language.SetLanguage(language);
            // Drawn sizes keyed by whether larger text is on, so the two passes of one language
            // can be compared after the loop.
            var sizes = new Dictionary<bool, (float Unavailable, float Note)>();
            foreach (var larger in new[] { false, true })
            {
                game.Scene.Saved.LargerText.Value = larger;
                // The new language and text size need some frames to reach the labels; read at
                // once, the sizes could still be those of the previous setting.
                game.Host.StepSeconds(0.6);
                sizes[larger] = (unavailable.DrawnFontSize, note.DrawnFontSize);
                foreach (var (what, label, least) in new[] { ("\"Not available here\"", unavailable, 18f), ("the privacy note", note, 16f), ("the teaching line", teaching, 19f) })
                {
                    // A label fails if it overflows or is drawn below its least size: a caption at
                    // 17.5 is reported against 18, while one at exactly 18 passes.
                    if (!label.Fits || label.DrawnFontSize < least)
                        problems.Add($"{language}{(larger ? ", larger text" : "")}: {what} is drawn at {label.DrawnFontSize:0.#} (its own {label.FontSize:0.#}){(label.Fits ? "" : ", and does not fit")}");
                }
            }
            // Equal sizes count as a problem too, since larger text has to be visibly larger. The
            // teaching line is held only to its least size.
            if (sizes[true].Unavailable <= sizes[false].Unavailable)
                problems.Add($"{language}: larger text leaves \"Not available here\" at {sizes[false].Unavailable:0.#}");
            if (sizes[true].Note <= sizes[false].Note)
                problems.Add($"{language}: larger text leaves the privacy note at {sizes[false].Note:0.#}");
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
