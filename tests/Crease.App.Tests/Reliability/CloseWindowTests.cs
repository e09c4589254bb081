using System.Diagnostics;
using Crease.App.Tests.GameWindow;
using Crease.App.Tests.Rendering;
using Crease.Engine;
using Crease.Engine.Headless;
using Packs.DataManager;

namespace Crease.App.Tests.Reliability;

public sealed class CloseWindowTests : IDisposable
{
    private readonly string _directory = Directory.CreateTempSubdirectory("crease-close-").FullName;

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    [WindowFact]
    public void Closing_the_window_after_a_win_saves_the_new_level()
    {
        Assert.True(DesktopTools.Available, "xdotool and ImageMagick's import are needed (apt-get install xdotool imagemagick)");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Crease.dll"), "--autoplay", "--seconds", "60", "--data-dir", _directory })
            start.ArgumentList.Add(arg);
        using var game = Process.Start(start)!;
        var lines = new List<string>();
        var won = new ManualResetEventSlim();
        game.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null)
                return;
            lock (lines)
                lines.Add(e.Data);
            if (e.Data.StartsWith("Autoplay won", StringComparison.Ordinal))
                won.Set();
        };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            var window = DesktopTools.FindWindow(game.Id);
            Assert.True(won.Wait(TimeSpan.FromSeconds(40)), "autoplay won no level in the window");
            lock (lines)
                Assert.DoesNotContain(lines, l => l.StartsWith("Saved Data:", StringComparison.Ordinal));

            WindowCloser.RequestClose(window);
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(15)), "the game did not quit when its window was closed");
            game.WaitForExit();
            Assert.Equal(0, game.ExitCode);
            lock (lines)
                Assert.Contains(lines, l => l.StartsWith("Saved Data:", StringComparison.Ordinal));
        }
        finally
        {
            if (!game.HasExited)
                game.Kill(entireProcessTree: true);
        }

        using var host = new HeadlessHost(new HeadlessOptions { DataDirectory = _directory });
        var storage = SharedAsset.Create<BinaryDataStorage>("Save", s => s.fileName = "save.dat");
        Assert.True(storage.GetData("LevelIndex", 0) >= 1, "the won level was not saved when the window closed");
    }
}
