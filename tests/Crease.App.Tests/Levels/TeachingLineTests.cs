/*
 * Follows one teaching text through game sessions that share a data directory. The text must
 * appear on first arrival, go with its level, and stay away on a return or in a later session,
 * while a session on the level before must not use it up. The expected text and file names come
 * from the content folder, and the helpers at the end turn a level index into them.
 */
using System.Text.Json;
using Crease.App.Scene;
using Crease.App.Tests.Reliability;
using Crease.Game.Tests.Reliability;
using GameComponents.LevelView;

namespace Crease.App.Tests.Levels;

/// <summary>The line that teaches a level's new idea, in the scene the app builds.</summary>
public sealed class TeachingLineTests : IDisposable
{
    /// <summary>
    /// Zero-based, so this is the sixth level file in name order.
    /// </summary>
    private const int TeachingLevel = 5;
    private readonly string _directory = Directory.CreateTempSubdirectory("crease-teaching-").FullName;

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    [Fact]
    public void Reaching_a_teaching_level_shows_its_text_once_and_coming_back_later_does_not_show_it_again()
    {
        var text = EnglishTeachingText(TeachingLevel);

        using (var game = GameInProcess.Start(_directory, options: new SceneOptions { ContentDirectory = "", StartLevel = TeachingLevel }))
        {
            game.Until(() => game.PlayingPaper is not null, "the teaching level taking taps", 300);
            game.Until(() => game.FindText(text) is not null, "the teaching text showing", 10);

            game.PlaySolution();
            // A paper taking taps could still be the solved level's, so the current file name has
            // to change as well.
            game.Until(() => game.PlayingPaper is not null && CurrentFile(game) != CurrentFileAt(TeachingLevel), "the next level", 600);
            game.Until(() => game.FindText(text) is null, "the text going with its level", 3);

            game.Scene.Paper.LevelGenerator.PreviousLevel();
            game.Until(() => game.PlayingPaper is not null && CurrentFile(game) == CurrentFileAt(TeachingLevel), "the teaching level again", 600);
            // The half second gives a text shown late the time to appear; checked at once, its
            // absence would prove little.
            game.Wait(0.5);
            Assert.Null(game.FindText(text));
            game.Host.Pause();
            Assert.Empty(game.Problems.Exceptions);
        }

        // Another session on the same saves starts on the teaching level: the text was taught already.
        using var again = GameInProcess.Start(_directory, options: new SceneOptions { ContentDirectory = "", StartLevel = TeachingLevel });
        again.Until(() => again.PlayingPaper is not null, "the teaching level taking taps", 300);
        again.Wait(0.5);
        Assert.Null(again.FindText(text));
    }

    [Fact]
    public void A_fresh_player_sees_the_text_again_in_a_new_session_until_it_was_shown()
    {
        var text = EnglishTeachingText(TeachingLevel);
        using (var game = GameInProcess.Start(_directory, options: new SceneOptions { ContentDirectory = "", StartLevel = TeachingLevel - 1 }))
        {
            game.Until(() => game.PlayingPaper is not null, "the level before taking taps", 300);
            game.Wait(0.5);
            Assert.Null(game.FindText(text));
            // The session ends without the text having been shown, so the next one on the same
            // directory must still show it.
            game.Host.Pause();
        }

        using var next = GameInProcess.Start(_directory, options: new SceneOptions { ContentDirectory = "", StartLevel = TeachingLevel });
        next.Until(() => next.PlayingPaper is not null && next.FindText(text) is not null, "the teaching text on the teaching level", 300);
    }

    private static string EnglishTeachingText(int levelIndex)
    {
        var file = LevelFileAt(levelIndex);
        // Fails here with the level's number if the content changes and this level no longer
        // teaches, instead of later on a missing text.
        Assert.False(string.IsNullOrEmpty(file.Teach), $"level {levelIndex + 1} teaches nothing");
        using var json = JsonDocument.Parse(File.ReadAllText(Path.Combine(ProofRun.ContentDirectory(), "texts", file.Teach + ".json")));
        return json.RootElement.GetProperty("English").GetString()!;
    }

    /// <summary>
    /// Index 5 gives the sixth name in ordinal order; an index past the last file throws.
    /// </summary>
    private static string CurrentFileAt(int levelIndex)
        => Path.GetFileName(Directory.GetFiles(Path.Combine(ProofRun.ContentDirectory(), "levels"), "*.json").Order(StringComparer.Ordinal).ElementAt(levelIndex));

    private static LevelFile LevelFileAt(int levelIndex)
    {
        var path = Path.Combine(ProofRun.ContentDirectory(), "levels", CurrentFileAt(levelIndex));
        return LevelFile.Load(Path.GetFileName(path), File.ReadAllBytes(path), out _)!;
    }

    /// <summary>
    /// Null while no level is current or it has no LevelInfo. Null also differs from every file
    /// name, so a wait for another level must check PlayingPaper too.
    /// </summary>
    private static string? CurrentFile(GameInProcess game)
        => game.Scene.Paper.LevelGenerator.CurrentLevel?.SceneObject.GetComponentInChildren<LevelInfo>()?.fileName;
}
