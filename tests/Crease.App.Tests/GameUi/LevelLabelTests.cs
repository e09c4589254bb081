/*
 * Follows one label through a replay and back, changing the language midway, to show that both the
 * level number and the wording are refreshed.
 */
using Crease.App.Tests.Reliability;

namespace Crease.App.Tests.GameUi;

public sealed class LevelLabelTests : IDisposable
{
    private readonly string _directory = Directory.CreateTempSubdirectory("crease-label-").FullName;

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    [Fact]
    public void The_level_label_names_the_replayed_level_while_a_replay_lasts_in_any_language_then_the_saved_one()
    {
        // Levels are indexed from 0 and labelled from 1, so StartLevel 3 reads "Level 4" and
        // Replay(1) below reads "Level 2".
        using var game = GameInProcess.Start(_directory, options: new Crease.App.Scene.SceneOptions { ContentDirectory = "", StartLevel = 3 });
        Assert.True(game.Host.StepUntil(() => game.PlayingPaper is not null, 120));
        var label = game.Scene.Ui.LevelLabel.textView!;
        var replay = game.Scene.Aids.Replay;
        game.Scene.Ui.Language.SetEnglish();
        Assert.Equal("Level 4", label.Text);

        Assert.True(replay.Replay(1));
        game.Host.Step(2);
        Assert.Equal("Level 2", label.Text);
        game.Scene.Ui.Language.SetVietnamese();
        Assert.Equal("Màn 2", label.Text);

        replay.ReturnToSavedLevel();
        game.Host.Step(2);
        // The language chosen during the replay stays, so only the number goes back.
        Assert.Equal("Màn 4", label.Text);
    }
}
