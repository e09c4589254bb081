using System.Numerics;
using Packs.Popup.ButtonTemplateHelper;
using Packs.TextLocalize;

namespace GameComponents.Popups;

/// <summary>The building blocks of the game's paper-craft dialogs: a dimmed backdrop, rounded cards with soft shadows, pills, buttons and localized labels.</summary>
public static class PaperCraftUi
{
    private static ThemeManager.ThemePalette Palette => ThemeManager.ThemePalette.Paper;

    /// <summary>Ink of the type: a warm dark brown.</summary>
    public static Color Ink => Palette.Ink;

    /// <summary>The dialog's sheet.</summary>
    public static Color SheetColor => Palette.Sheet;

    /// <summary>A card on the sheet.</summary>
    public static Color CardColor => Palette.Card;

    /// <summary>The colour of actions.</summary>
    public static Color AccentColor => Palette.Accent;

    /// <summary>The colour of what is in use.</summary>
    public static Color InUseColor => Palette.Calm;

    /// <summary>The colour of what is not yet available.</summary>
    public static Color MutedColor => Palette.Locked;

    /// <summary>A UI object under <paramref name="parent"/>, anchored at <paramref name="anchor"/> (pivot the same) with <paramref name="size"/>, at <paramref name="position"/> from the anchor.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position = default)
    {
        var rect = RectTransform.NewObject(name, parent);
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = anchor;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>A UI object stretched over its parent, less <paramref name="inset"/> on every side.</summary>
    public static RectTransform Stretched(string name, Transform parent, float inset = 0)
    {
        var rect = RectTransform.NewObject(name, parent);
        rect.Stretch();
        rect.OffsetMin = new Vector2(inset, inset);
        rect.OffsetMax = new Vector2(-inset, -inset);
        return rect;
    }

    /// <summary>The dimmed backdrop over the whole screen, which also keeps taps off what lies below.</summary>
    public static Image Backdrop(Transform parent)
        => Stretched("Backdrop", parent).SceneObject.AddComponent<Image>(i => i.Color = Palette.Dim);

    /// <summary>A rounded card of <paramref name="color"/> with a soft shadow under it.</summary>
    public static Image Card(RectTransform rect, Color color, float radius, float shadowDepth = 6)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var image = rect.SceneObject.AddComponent<Image>(i =>
        {
            i.Color = color;
            i.CornerRadius = radius;
        });
        if (shadowDepth > 0)
        {
            rect.SceneObject.AddComponent<Shadow>(s =>
            {
                s.Offset = new Vector2(0, -shadowDepth);
                s.Softness = shadowDepth * 2.5f;
            });
        }
        return image;
    }

    /// <summary>A label over the whole of <paramref name="rect"/>.</summary>
    public static Label Label(RectTransform rect, float fontSize, Color color, Alignment alignment = Alignment.MiddleCenter)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return rect.SceneObject.AddComponent<Label>(l =>
        {
            l.FontSize = fontSize;
            l.Color = color;
            l.Alignment = alignment;
        });
    }

    /// <summary>Keeps <paramref name="label"/> showing <paramref name="text"/> in the selected language.</summary>
    public static void Localize(Label label, TextLocalizeData? text)
    {
        ArgumentNullException.ThrowIfNull(label);
        label.SceneObject.AddComponent<TextLocalize>(t =>
        {
            t.data = text;
            t.actionSetText.Bind(label, static (l, value) => l.Text = value);
        });
    }

    /// <summary>A rounded pill with a localized caption.</summary>
    public static RectTransform Pill(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position, Color color, Color textColor, TextLocalizeData? text, float fontSize)
    {
        var rect = Rect(name, parent, anchor, size, position);
        Card(rect, color, size.Y / 2, shadowDepth: 0);
        var caption = Stretched("Caption", rect, 4);
        Localize(Label(caption, fontSize, textColor), text);
        return rect;
    }

    /// <summary>A button: a rounded card with a localized caption that raises its click through the button templates given.</summary>
    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position, Color color, Color textColor, TextLocalizeData? text, ButtonTemplateElement[]? templates, float fontSize = 32)
    {
        var rect = Pill(name, parent, anchor, size, position, color, textColor, text, fontSize);
        if (color.A > 0)
            rect.SceneObject.AddComponent<Shadow>(s => s.Offset = new Vector2(0, -4));
        var image = rect.SceneObject.GetComponent<Image>()!;
        var button = rect.SceneObject.AddComponent<Button>(b => b.TargetGraphic = image);
        if (templates is { Length: > 0 })
            rect.SceneObject.AddComponent<ButtonTemplateHelper>(h => h.elements = templates);
        return button;
    }
}
