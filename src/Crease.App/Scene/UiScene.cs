using System.Numerics;
using Crease.Engine;
using Packs.Popup;
using Packs.SavedIntObjectView;

namespace Crease.App.Scene;

/// <summary>The screen's canvas: the heads-up bar with the level number, and the popup manager's layer above it.</summary>
internal static class UiScene
{
    /// <summary>Ink colour of the game's type: a warm dark brown rather than black.</summary>
    public static Color Ink { get; } = Color.FromBytes(74, 58, 46);

    public static void Build(SceneContext scene)
    {
        var fonts = scene.Content("fonts");
        var bold = Path.Combine(fonts, "Nunito-ExtraBold.ttf");
        if (File.Exists(bold))
            Label.DefaultFont = new Font(bold, 64);
        scene.Texts = GameTexts.Load(scene.Content("texts"));

        var root = RectTransform.NewObject("Game UI");
        root.SceneObject.AddComponent<CanvasScaler>(s =>
        {
            s.ReferenceResolution = new Vector2(540, 960);
            s.MatchWidthOrHeight = 0.5f;
        });
        scene.Canvas = root.SceneObject.AddComponent<Canvas>();
        BuildLevelLabel(scene, root);

        scene.PopupEvent = SharedAsset.Create<PopupEvent>("Popup Event");
        var popups = Stretched("Popups", root);
        scene.PopupRoot = popups;
    }

    /// <summary>Builds the popup manager once every popup is in place under the popup root.</summary>
    public static void FinishPopups(SceneContext scene)
        => scene.PopupRoot.SceneObject.AddComponent<PopupManager>(m => m.popupEvent = scene.PopupEvent);

    private static void BuildLevelLabel(SceneContext scene, RectTransform root)
    {
        var rect = RectTransform.NewObject("Level Label", root);
        rect.AnchorMin = new Vector2(0.5f, 1);
        rect.AnchorMax = new Vector2(0.5f, 1);
        rect.Pivot = new Vector2(0.5f, 1);
        rect.AnchoredPosition = new Vector2(0, -36);
        rect.SizeDelta = new Vector2(420, 72);
        var label = rect.SceneObject.AddComponent<Label>(l =>
        {
            l.FontSize = 44;
            l.Alignment = Alignment.MiddleCenter;
            l.Color = Ink;
        });
        var format = rect.SceneObject.AddComponent<ToastView.TextFormatView>(f => f.textView = label);
        var levelIndex = scene.LevelIndex;
        rect.SceneObject.AddComponent<Packs.TextLocalize.TextLocalize>(t =>
        {
            t.data = scene.Texts["level"];
            t.actionSetText.Bind(format, (view, text) =>
            {
                view.format = text;
                view.SetAString(levelIndex.GetValueString());
            });
        });
        rect.SceneObject.AddComponent<SavedIntObjectView>(v =>
        {
            v.target = levelIndex;
            v.delta = 1;
            v.updateStringCallBack.Bind(format, static (view, text) => view.SetAString(text));
        });
    }

    public static RectTransform Stretched(string name, Transform parent)
    {
        var rect = RectTransform.NewObject(name, parent);
        rect.Stretch();
        return rect;
    }
}
