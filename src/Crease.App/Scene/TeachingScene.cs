using System.Numerics;
using Crease.Engine;
using GameComponents.Popups;
using GameComponents.Teaching;
using Packs.DataManager;
using Packs.InterfaceObject;

namespace Crease.App.Scene;

/// <summary>
/// The line that teaches a new idea: above the help lines, in their look, it shows a level's teaching text the
/// first time the player reaches that level; the texts taught are saved.
/// </summary>
internal static class TeachingScene
{
    /// <summary>Texts whose names start with this are the ones levels teach with.</summary>
    public const string TextPrefix = "teach-";

    public static TeachingLine Build(UiArea ui, RectTransform help, SavedDataArea saved, PaperArea paper, GameComponents.ThemeManager.ThemeManager themes)
    {
        var taught = SharedAsset.Create<SavedDataStringObject>("TaughtTexts", s =>
        {
            s.sourceData = new InterfaceObject<IDataStorage>(saved.Storage);
            s.dataKey = "TaughtTexts";
            s.defaultValue = "";
        });
        string[] names = [.. ui.Texts.Names.Where(n => n.StartsWith(TextPrefix, StringComparison.Ordinal)).Order(StringComparer.Ordinal)];
        var first = names.Length > 0 ? ui.Texts[names[0]] : SharedAsset.Create<Packs.TextLocalize.TextLocalizeData>("teach");
        // Room for two lines: a long sentence (in Vietnamese, say) wraps at its full size instead of shrinking.
        var label = PaperCraftUi.Localized(help, "Teaching Line", first, new Vector2(0, 83), new Vector2(500, 56), 21, PaperCraftUi.Ink);
        label.MinFontScale = 0.9f;
        label.LineSpacing = 1.1f;
        label.SceneObject.AddComponent<GameComponents.ThemeManager.ThemeColorView>(v =>
        {
            v.themeManager = themes;
            v.actionSetTextOnBackground.Bind(label, static (l, color) => l.Color = color);
        });
        return help.SceneObject.AddComponent<TeachingLine>(t =>
        {
            t.levelGenerator = paper.LevelGenerator;
            t.taught = taught;
            t.line = label.SceneObject.GetComponent<Packs.TextLocalize.TextLocalize>();
            t.textNames = names;
            t.texts = [.. names.Select(n => ui.Texts[n])];
        });
    }
}
