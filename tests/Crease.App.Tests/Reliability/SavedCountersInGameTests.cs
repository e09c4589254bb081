/*
 * Writes a save with chosen level and session counters, starts the whole game over it, and
 * compares the counters and the level label before and after moving to the next level.
 */
using Packs.DataManager;
using Packs.DataManager.BaseDataStorage;

namespace Crease.App.Tests.Reliability;

/// <summary>The scene's level and launch counters over saved values at and beyond their ends.</summary>
public sealed class SavedCountersInGameTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("crease-counters-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>
    /// In the first row a saved level of -5 counts as 0, so it is shown as 1 and the next level
    /// makes the value 1. In the third, int.MaxValue stays where it is.
    /// </summary>
    [Theory]
    [InlineData(-5, 1, 5, 6)]
    [InlineData(int.MinValue, 1, -1, 1)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(6, 7, 0, 1)]
    public void Counters_never_read_negative_and_never_wrap(int savedLevel, int levelAfterAWin, int savedSessions, int sessionsAfterStart)
    {
        var saved = new DataDict();
        saved.SetData("LevelIndex", savedLevel);
        saved.SetData("SessionIndex", savedSessions);
        File.WriteAllBytes(Path.Combine(_data, "save.dat"), BinarySaveWriter.Write(saved));

        using var game = GameInProcess.Start(_data);
        Assert.True(game.Host.StepUntil(() => game.PlayingPaper is not null, 120));
        var level = game.Scene.Saved.LevelIndex;
        // Text is captured before NextLevel, which changes the counter.
        var shown = level.GetValueString();
        var label = game.Scene.Ui.LevelLabel.textView?.Text;
        game.Scene.Paper.LevelGenerator.NextLevel();
        game.Host.Step(2);

        // The sum is made as a long, so int.MaxValue is expected to show as 2147483648 and not as
        // a negative number.
        Assert.Equal(savedLevel < 0 ? "1" : ((long)savedLevel + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), shown);
        Assert.Equal($"Level {shown}", label);
        Assert.Equal(levelAfterAWin, level.Value);
        Assert.Equal(sessionsAfterStart, game.Scene.Saved.SessionIndex.Value);
        Assert.Empty(game.Problems.Exceptions);
    }
}
