using System.Numerics;
using Crease.Engine;
using Packs.Popup.ButtonTemplateHelper;
using Packs.TextLocalize;

namespace Crease.App.Scene;

/// <summary>The game's look in UI pieces: warm paper, rounded cards with soft shadows, friendly type; the colours are the game's one palette.</summary>
internal static class UiKit
{
    private static GameComponents.ThemeManager.ThemePalette Palette => GameComponents.ThemeManager.ThemePalette.Paper;

    public static Color Paper => Palette.Cover;
    public static Color CardColor => Palette.Card;
    public static Color Ink => Palette.Ink;
    public static Color Dim => Palette.Dim;
    public static Color Accent => Palette.Accent;
    public static Color Calm => Palette.Calm;
    public static Color Sand => Palette.Sand;
    public static Color Muted => Palette.Muted;

    /// <summary>The press sound and the squeeze every button of the run carries; set by the scene before any button is made.</summary>
    public static ButtonTemplateElement[] ButtonElements
    {
        get => EngineRuntime.Current.Find<ButtonKit>()?.Elements ?? [];
        set => EngineRuntime.Current.GetOrAdd(static _ => new ButtonKit()).Elements = value;
    }

    public static RectTransform Box(Transform parent, string name, Vector2 at, Vector2 size)
    {
        var rect = RectTransform.NewObject(name, parent);
        rect.AnchoredPosition = at;
        rect.SizeDelta = size;
        return rect;
    }

    public static RectTransform Card(Transform parent, string name, Vector2 size)
    {
        var card = Box(parent, name, Vector2.Zero, size);
        card.SceneObject.AddComponent<Image>(i =>
        {
            i.Color = CardColor;
            i.CornerRadius = 32;
        });
        card.SceneObject.AddComponent<Shadow>();
        card.SceneObject.AddComponent<ShrinkToFit>();
        return card;
    }

    public static Label Caption(Transform parent, string name, Vector2 at, Vector2 size, float fontSize, Color color, Alignment alignment = Alignment.MiddleCenter)
        => Box(parent, name, at, size).SceneObject.AddComponent<Label>(l =>
        {
            l.FontSize = fontSize;
            l.Color = color;
            l.Alignment = alignment;
            l.Wrap = true;
        });

    /// <summary>A label showing a localized text, refreshed when the language changes.</summary>
    public static Label Localized(Transform parent, string name, TextLocalizeData text, Vector2 at, Vector2 size, float fontSize, Color color, Alignment alignment = Alignment.MiddleCenter)
    {
        var label = Caption(parent, name, at, size, fontSize, color, alignment);
        label.SceneObject.AddComponent<Packs.TextLocalize.TextLocalize>(t =>
        {
            t.data = text;
            t.actionSetText.Bind(label, static (l, s) => l.Text = s);
        });
        return label;
    }

    /// <summary>A rounded button with a localized caption, the press sound and the squeeze.</summary>
    public static Button Button(Transform parent, string name, TextLocalizeData? text, Vector2 at, Vector2 size, Color color, float fontSize = 30)
    {
        var rect = Box(parent, name, at, size);
        rect.SceneObject.AddComponent<Image>(i =>
        {
            i.Color = color;
            i.CornerRadius = Math.Min(size.X, size.Y) / 2;
        });
        rect.SceneObject.AddComponent<Shadow>();
        var button = rect.SceneObject.AddComponent<Button>();
        rect.SceneObject.AddComponent<ButtonTemplateHelper>(h => h.elements = ButtonElements);
        if (text is not null)
            Localized(rect, "Caption", text, Vector2.Zero, size, fontSize, CaptionOn(color)).RaycastTarget = false;
        return button;
    }

    /// <summary>A button with a fixed caption (a language's own name, say).</summary>
    public static Button Button(Transform parent, string name, string caption, Vector2 at, Vector2 size, Color color, float fontSize = 28)
    {
        var button = Button(parent, name, (TextLocalizeData?)null, at, size, color, fontSize);
        var label = Caption(button.Transform, "Caption", Vector2.Zero, size, fontSize, CaptionOn(color));
        label.Text = caption;
        label.RaycastTarget = false;
        return button;
    }

    /// <summary>Ink on light buttons, paper white on dark ones, whichever stands out more.</summary>
    public static Color CaptionOn(Color button) => Palette.TextOn(button);

    public static RectTransform Stretched(string name, Transform parent)
    {
        var rect = RectTransform.NewObject(name, parent);
        rect.Stretch();
        return rect;
    }

    /// <summary>Anchors a rectangle to a point of its parent (0..1 on each axis), with the same pivot.</summary>
    public static RectTransform Anchor(this RectTransform rect, Vector2 anchor)
    {
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = anchor;
        return rect;
    }
}

/// <summary>The button elements of one run.</summary>
internal sealed class ButtonKit
{
    public ButtonTemplateElement[] Elements { get; set; } = [];
}
