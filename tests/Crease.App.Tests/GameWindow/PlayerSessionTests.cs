/*
 * Runs the game as a separate process on a private display and plays it with real mouse input,
 * judging the screen by counting pixels and the progress by reading the game's log. The first run
 * changes sound and language, wins two levels, opens the shop and quits; then the saved files are
 * read, and a second process on the same data directory must resume at level 3 in Vietnamese.
 * GameProcess collects the log and takes each level's solution taps from it, which the test hands
 * to DesktopTools as clicks. The save is read after the first process has exited.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Crease.App.Tests.Rendering;
using Crease.App.Tests.Reliability;
using Crease.Engine;
using Crease.Engine.Headless;
using Packs.DataManager;

namespace Crease.App.Tests.GameWindow;

/// <summary>A player's first session in the real window, through real clicks: settings, language, sound, two levels, the shop, quit, and back.</summary>
public sealed partial class PlayerSessionTests : IDisposable
{
    // Window points (origin top-left) of the 540 x 960 layout.
    private static readonly (int X, int Y) _settingsButton = (474, 74);
    private static readonly (int X, int Y) _soundSwitch = (400, 155);
    private static readonly (int X, int Y) _vietnamese = (375, 575);
    private static readonly (int X, int Y) _closeSettings = (388, 878);
    private static readonly (int X, int Y) _themesButton = (92, 74);

    // Where the cards and the paper lie: what a click changes and a fade settles.
    private static readonly (int X0, int Y0, int X1, int Y1) _card = (60, 100, 480, 860);

    private readonly string _directory = Directory.CreateTempSubdirectory("crease-session-").FullName;

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    /// <summary>
    /// For "Level 2 'Boat' taps: (270,480) (100,200)" group 1 is "2" and group 2 is " (270,480)
    /// (100,200)", which Point then splits. At least one tap is required, and the quoted name
    /// cannot contain an apostrophe.
    /// </summary>
    [GeneratedRegex(@"^Level (\d+) '[^']*' taps:((?: \(\d+,\d+\))+)")]
    private static partial Regex LevelLine();

    [GeneratedRegex(@"\((\d+),(\d+)\)")]
    private static partial Regex Point();

    [WindowFact]
    public void Settings_language_sound_two_levels_and_the_shop_survive_quitting_and_coming_back()
    {
        Assert.True(DesktopTools.Available, "xdotool and ImageMagick's import are needed (apt-get install xdotool imagemagick)");
        // Declared outside both process blocks, so the display outlives the two games that are
        // started on it.
        using var display = PrivateDisplay.Start();
        using (var game = new GameProcess(_directory))
        {
            var first = game.WaitForLevel(1);
            var window = DesktopTools.FindWindow(game.Id);
            // The window has 540 x 960 = 518,400 pixels; more than 100,000 with a red value above
            // 200 are taken as a drawn scene, so the first click does not land on a blank window.
            DesktopTools.WaitForScreen(window, s => s.Count(0, 0, s.Width - 1, s.Height - 1, c => c.R > 200) > 100_000);

            DesktopTools.Click(window, _settingsButton.X, _settingsButton.Y);
            // The searched rectangle holds 421 x 761 = 320,381 pixels, so the card counts as open
            // once about a third of them are card white. The wait returns its last capture even on
            // timeout, hence the assertion on the same count below.
            var settings = DesktopTools.WaitForScreen(window, s => s.Count(60, 100, 480, 860, CardWhite) > 100_000);
            DesktopTools.Save(window, Shot("settings"));
            Assert.True(settings.Count(60, 100, 480, 860, CardWhite) > 100_000, "the settings card did not open");
            // Around gives 350-450 by 125-185 here, so a change elsewhere on the card is not
            // mistaken for the switch moving.
            DesktopTools.ClickAndWaitForChange(window, _soundSwitch.X, _soundSwitch.Y, Around(_soundSwitch));
            DesktopTools.Click(window, _vietnamese.X, _vietnamese.Y);
            Assert.True(game.WaitForLine(l => l.EndsWith("==Vietnamese", StringComparison.Ordinal)), "the labels did not refresh in Vietnamese");
            DesktopTools.WaitForStill(window, _card);
            DesktopTools.Save(window, Shot("settings-vietnamese"));
            DesktopTools.ClickAndWaitForChange(window, _closeSettings.X, _closeSettings.Y, _card);

            // The taps are folds in sequence: each must show on the paper and come to rest before
            // the next is clicked. The 5 seconds limit the wait for the change and the wait for
            // stillness separately.
            foreach (var (x, y) in first)
                DesktopTools.ClickAndWaitForChange(window, x, y, _card, seconds: 5);
            var second = game.WaitForLevel(2);
            DesktopTools.WaitForStill(window, _card); // the fade clears
            foreach (var (x, y) in second)
                DesktopTools.ClickAndWaitForChange(window, x, y, _card, seconds: 5);
            // The taps are not needed here; that level 3 is logged shows that the second solution
            // won.
            game.WaitForLevel(3);
            DesktopTools.WaitForStill(window, _card);
            DesktopTools.Save(window, Shot("level-3"));
            // An open invitation could take the click meant for the themes button, so it is
            // answered first.
            CloseInvitationIfShown(window);

            DesktopTools.Click(window, _themesButton.X, _themesButton.Y);
            var shop = DesktopTools.WaitForScreen(window, s => s.Count(20, 100, 520, 860, CardWhite) > 80_000);
            DesktopTools.Save(window, Shot("shop"));
            Assert.True(shop.Count(20, 100, 520, 860, CardWhite) > 80_000, "the shop did not open");

            WindowCloser.RequestClose(window);
            Assert.True(game.WaitForExit(), "the game did not quit when its window was closed");
        }

        // LevelIndex counts from 0 while the log counts from 1, so two wins store 2, which the
        // next run logs as level 3. Sound is off after the single click on its switch.
        Assert.Equal((2, false), SavedProgress());
        Assert.Contains("\"Vietnamese\"", File.ReadAllText(Path.Combine(_directory, "preferences.json")), StringComparison.Ordinal);
        using (var again = new GameProcess(_directory))
        {
            again.WaitForLevel(3);
            Assert.True(again.WaitForLine(l => l.EndsWith("==Vietnamese", StringComparison.Ordinal)), "the language was not kept");
        }
    }

    /// <summary>A picture of the session beside the test assembly, for a person to look at.</summary>
    private static string Shot(string name) => Path.Combine(AppContext.BaseDirectory, $"session-{name}.png");

    /// <summary>After the second win the game invites the player to daily reminders; the player answers "Not now".</summary>
    private static void CloseInvitationIfShown(string window)
    {
        // Looks once and does not wait for the card, so the caller lets the screen settle first.
        // The rectangle has 421 x 361 = 151,981 pixels, and about two thirds must be card white.
        var now = DesktopTools.Capture(window);
        // The invitation's card: a tall block of card white across the middle of the screen.
        if (now.Count(60, 300, 480, 660, CardWhite) > 100_000)
        {
            DesktopTools.Click(window, 270, 655);
            DesktopTools.WaitForScreen(window, s => s.Count(60, 300, 480, 660, CardWhite) <= 100_000);
            DesktopTools.WaitForStill(window, _card);
        }
    }

    /// <summary>The white of the game's cards.</summary>
    private static bool CardWhite((byte R, byte G, byte B) c) => c.R > 245 && c.G > 240 && c.B > 225;

    /// <summary>The rectangle of a switch or button around its centre.</summary>
    private static (int, int, int, int) Around((int X, int Y) point) => (point.X - 50, point.Y - 30, point.X + 50, point.Y + 30);

    /// <summary>
    /// Reads the save through the game's own storage class, in a headless host set to the session's
    /// directory. The fallbacks -1 and true both differ from the expected 2 and false, so a missing
    /// value fails the test instead of passing as saved.
    /// </summary>
    private (int Level, bool SoundOn) SavedProgress()
    {
        using var host = new HeadlessHost(new HeadlessOptions { DataDirectory = _directory });
        var storage = SharedAsset.Create<BinaryDataStorage>("Save", s => s.fileName = "save.dat");
        return (storage.GetData("LevelIndex", -1), storage.GetData("SoundOn", true));
    }

    /// <summary>The game in its own window, its log lines collected as they come.</summary>
    private sealed class GameProcess : IDisposable
    {
        private readonly Process _process;
        /// <summary>
        /// Filled by the process's output callbacks while the test thread searches it, so both
        /// sides lock it.
        /// </summary>
        private readonly List<string> _lines = [];

        public GameProcess(string dataDirectory)
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            PrivateDisplay.Apply(start);
            foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Crease.dll"), "--seconds", "90", "--data-dir", dataDirectory })
                start.ArgumentList.Add(arg);
            _process = Process.Start(start)!;
            // Attached before reading begins, so no early line is missed; a null Data marks the
            // end of the stream.
            _process.OutputDataReceived += (_, e) =>
            {
                if (e.Data is not null)
                {
                    lock (_lines)
                        _lines.Add(e.Data);
                }
            };
            _process.BeginOutputReadLine();
            // Nothing listens to the error lines, but they must be drained: a full pipe would
            // block the game.
            _process.BeginErrorReadLine();
        }

        public int Id => _process.Id;

        /// <summary>
        /// Searches the whole log from its start every 50 ms, so a line printed before the call
        /// also counts. Returns false on timeout and leaves the failure message to the caller.
        /// </summary>
        public bool WaitForLine(Func<string, bool> match, double seconds = 30)
        {
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed.TotalSeconds < seconds)
            {
                lock (_lines)
                {
                    if (_lines.Any(match))
                        return true;
                }
                Thread.Sleep(50);
            }
            return false;
        }

        /// <summary>The solution taps of level <paramref name="number"/> (counted from 1), once it shows.</summary>
        public List<(int X, int Y)> WaitForLevel(int number)
        {
            // Set inside the predicate below. Any stops at the first line that passes, so on
            // success this holds that line's match and not a later one.
            Match? found = null;
            Assert.True(WaitForLine(l => (found = LevelLine().Match(l)).Success && found.Groups[1].Value == number.ToString(CultureInfo.InvariantCulture)), $"level {number} never showed");
            return [.. Point().Matches(found!.Groups[2].Value).Select(m => (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture)))];
        }

        public bool WaitForExit() => _process.WaitForExit(TimeSpan.FromSeconds(20));

        /// <summary>
        /// When an assertion fails, the game is still running here, so it is killed with its child
        /// processes before the handle is released.
        /// </summary>
        public void Dispose()
        {
            if (!_process.HasExited)
                _process.Kill(entireProcessTree: true);
            _process.Dispose();
        }
    }
}
