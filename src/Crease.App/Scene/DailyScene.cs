using System.Globalization;
using System.Numerics;
using Crease.Engine;
using GameComponents.Daily;
using GameComponents.LevelMaking;
using GameComponents.Popups;

namespace Crease.App.Scene;

/// <summary>Today's puzzle: its button in the play row (with the streak on it), the play that makes and runs it, and what it says.</summary>
/// <remarks>
/// The play comes before the play aids (skipping the daily puzzle goes back to the saved level as skipping a
/// replay does), its button after them (it joins their row). Its win has a path of its own, so the saved level
/// index never moves.
/// </remarks>
internal static class DailyScene
{
    /// <summary>Builds the play that makes today's puzzle and runs it.</summary>
    public static DailyPuzzlePlay BuildPlay(SceneOptions options, SavedDataArea saved, PaperArea paper)
    {
        List<DailyIcon>? icons = null;
        var play = new SceneObject("Daily Puzzle").AddComponent<DailyPuzzlePlay>(d =>
        {
            d.levelGenerator = paper.LevelGenerator;
            d.levelIndex = saved.LevelIndex;
            d.dailyStreak = saved.DailyStreak;
            d.dailyBestStreak = saved.DailyBestStreak;
            d.dailyLastWon = saved.DailyLastWon;
            d.icons = () => icons ??= LoadIcons(options);
            d.makeTemplate = file => paper.MakeTemplate("daily", file);
        });
        return play;
    }

    /// <summary>Builds the daily puzzle's button in the play row, the streak on it, and what the puzzle says.</summary>
    public static DailyArea Build(SceneOptions options, DailyPuzzlePlay play, SavedDataArea saved, UiArea ui, PlayAidsArea aids)
    {
        var button = PlayAidsScene.RowButton(options, ui, aids.LeftButtons.ParentRect!, "Daily", "daily", left: true, slot: 2);
        button.OnClick.Bind(play, static p => p.Open());
        // The streak on a round pill inside the button's lower right: orange while today's puzzle is still to fold,
        // green once it is done.
        var pill = PaperCraftUi.Box(button.Transform, "Daily Streak Pill", new Vector2(16, -16), new Vector2(30, 30));
        var pillImage = pill.SceneObject.AddComponent<Image>(i =>
        {
            i.Color = PaperCraftUi.AccentColor;
            i.CornerRadius = 15;
            i.RaycastTarget = false;
        });
        var badge = PaperCraftUi.Caption(pill, "Daily Streak", Vector2.Zero, new Vector2(30, 30), 19, PaperCraftUi.CardColor);
        badge.RaycastTarget = false;
        pill.SceneObject.SetActive(false);
        play.onStreakShown.Bind(pill, static (p, streak) => p.SceneObject.SetActive(streak > 0));
        play.onStreakShown.Bind(badge, static (label, streak) => label.Text = streak.ToString(CultureInfo.InvariantCulture));
        play.onDoneTodayShown.Bind(pillImage, static (image, done) => image.Color = done ? PaperCraftUi.InUseColor : PaperCraftUi.AccentColor);

        LevelTitleScene.NameWhilePlayed(ui, saved, "daily-title", play.onDailyStarted, play.onDailyEnded);

        var toasts = ui.ToastEvent;
        var grew = ui.Texts["daily-streak-grew"];
        play.onStreakGrew.Bind(toasts, (t, streak) => t.InvokeEventShowToast((grew.GetText() ?? "").Replace("{0}", streak.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)));
        var making = ui.Texts["daily-making"];
        play.onMaking.Bind(toasts, t => t.InvokeEventShowToast(making.GetText() ?? ""));
        var done = ui.Texts["daily-done"];
        play.onAlreadyDone.Bind(toasts, t => t.InvokeEventShowToast(done.GetText() ?? ""));
        var none = ui.Texts["daily-none"];
        play.onNoPuzzle.Bind(toasts, t => t.InvokeEventShowToast(none.GetText() ?? ""));
        return new DailyArea(play, button, badge);
    }

    /// <summary>The small icon copies the puzzle is made from, in ordinal order of their names (a copy that cannot be read is left out with an error line).</summary>
    internal static List<DailyIcon> LoadIcons(SceneOptions options)
    {
        var directory = options.Content("icons");
        if (!Directory.Exists(directory))
        {
            Log.Error($"No icons folder at {directory}; there is no daily puzzle to make.");
            return [];
        }
        var files = new List<KeyValuePair<string, byte[]>>();
        foreach (var path in Directory.GetFiles(directory, "*" + IconPixels.FileEnding))
        {
            try
            {
                files.Add(new(Path.GetFileName(path), SafeFiles.ReadAllBytes(path, SafeFiles.MaxSettingsLength)));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Cannot read icon copy {Path.GetFileName(path)}: {ex.Message}");
            }
        }
        return DailyIcon.FromPixelCopies(files);
    }
}

/// <summary>What the daily area made: the play of today's puzzle, its button and the streak shown on the button.</summary>
internal sealed record DailyArea(DailyPuzzlePlay Play, Button Button, Label StreakBadge);
