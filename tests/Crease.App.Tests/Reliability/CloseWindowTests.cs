using System.Diagnostics;
using Crease.App.Tests.GameWindow;
using Crease.App.Tests.Rendering;
using Crease.Engine;
using Crease.Engine.Headless;
using Packs.DataManager;

namespace Crease.App.Tests.Reliability;

/// <summary>The ways a player's session ends without the game's own quit: each must save what was won.</summary>
public sealed class CloseWindowTests : IDisposable
{
    private readonly string _directory = Directory.CreateTempSubdirectory("crease-close-").FullName;

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    [WindowFact]
    public void Closing_the_window_after_a_win_saves_the_new_level()
    {
        Assert.True(DesktopTools.Available, "xdotool and ImageMagick's import are needed (apt-get install xdotool imagemagick)");
        using var display = PrivateDisplay.Start();
        using var game = new GameAfterAWin(_directory, headless: false);
        var window = DesktopTools.FindWindow(game.Process.Id);
        game.WaitForAWin();

        WindowCloser.RequestClose(window);

        game.AssertQuitAndSaved("its window was closed");
        AssertLevelSaved(_directory);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_polite_kill_after_a_win_saves_the_new_level(bool headless)
    {
        if (!headless)
            WindowFactAttribute.RequireDisplay();
        using var display = headless ? null : PrivateDisplay.Start();
        using var game = new GameAfterAWin(_directory, headless);
        game.WaitForAWin();

        // What a desktop sends a program when it logs out or shuts down.
        using (var kill = Process.Start("kill", ["-TERM", game.Process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            kill.WaitForExit();

        game.AssertQuitAndSaved("it was sent SIGTERM");
        AssertLevelSaved(_directory);
    }

    private static void AssertLevelSaved(string directory)
    {
        using var host = new HeadlessHost(new HeadlessOptions { DataDirectory = directory });
        var storage = SharedAsset.Create<BinaryDataStorage>("Save", s => s.fileName = "save.dat");
        Assert.True(storage.GetData("LevelIndex", 0) >= 1, "the won level was not saved");
    }

    /// <summary>The game process, autoplaying, with its output lines.</summary>
    private sealed class GameAfterAWin : IDisposable
    {
        private readonly List<string> _lines = [];
        private readonly ManualResetEventSlim _won = new();
        private int _linesBeforeStop;

        public GameAfterAWin(string directory, bool headless)
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            PrivateDisplay.Apply(start);
            // Headless autoplay runs unpaced; one win then waits long enough on the next level for the signal.
            string[] args = headless
                ? ["--headless", "--autoplay", "--autoplay-levels", "1000", "--seconds", "60", "--data-dir", directory]
                : ["--autoplay", "--seconds", "60", "--data-dir", directory];
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Crease.dll"));
            foreach (var arg in args)
                start.ArgumentList.Add(arg);
            Process = Process.Start(start)!;
            Process.OutputDataReceived += (_, e) =>
            {
                if (e.Data is null)
                    return;
                lock (_lines)
                    _lines.Add(e.Data);
                if (e.Data.StartsWith("Autoplay won", StringComparison.Ordinal))
                    _won.Set();
            };
            Process.BeginOutputReadLine();
            Process.BeginErrorReadLine();
        }

        public Process Process { get; }

        /// <summary>Waits for the first win; from then on, a save must come after the stop.</summary>
        /// <remarks>An unpaced headless run plays on while the test thread wakes, and may reach its autosave: what
        /// counts is that the stop saves again, so the lines before this point are set aside.</remarks>
        public void WaitForAWin()
        {
            Assert.True(_won.Wait(TimeSpan.FromSeconds(40)), "autoplay won no level");
            lock (_lines)
                _linesBeforeStop = _lines.Count;
        }

        public void AssertQuitAndSaved(string how)
        {
            Assert.True(Process.WaitForExit(TimeSpan.FromSeconds(15)), $"the game did not quit when {how}");
            Process.WaitForExit();
            Assert.Equal(0, Process.ExitCode);
            lock (_lines)
                Assert.Contains(_lines.Skip(_linesBeforeStop), l => l.StartsWith("Saved Data:", StringComparison.Ordinal));
        }

        public void Dispose()
        {
            if (!Process.HasExited)
                Process.Kill(entireProcessTree: true);
            Process.Dispose();
            _won.Dispose();
        }
    }
}
