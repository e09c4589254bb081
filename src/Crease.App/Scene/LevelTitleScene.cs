using Crease.Engine;

namespace Crease.App.Scene;

/// <summary>The HUD's level line while a level beside the progress is played (the daily puzzle, a made level).</summary>
internal static class LevelTitleScene
{
    /// <summary>
    /// Names the level being played in the level label from <paramref name="started"/> (in every language chosen
    /// meanwhile) until <paramref name="ended"/>, then the saved level again.
    /// </summary>
    public static void NameWhilePlayed(UiArea ui, SavedDataArea saved, string titleText, EditorEvent started, EditorEvent ended)
    {
        var localize = ui.LevelLabel.SceneObject.GetComponent<Packs.TextLocalize.TextLocalize>()!;
        var title = ui.Texts[titleText];
        var level = ui.Texts["level"];
        var levelIndex = saved.LevelIndex;
        started.Bind(localize, words => words.SetData(title));
        ended.Bind(localize, words =>
        {
            words.SetData(level);
            ui.LevelLabel.SetAString(levelIndex.GetValueString());
        });
    }
}
