using System.Numerics;
using Packs.Popup.ButtonTemplateHelper;
using Packs.TextLocalize;

namespace GameComponents.Popups;

/// <summary>The game's one UI kit: the building blocks of its paper-craft screens and dialogs (a dimmed backdrop, rounded
/// cards with soft shadows, pills, buttons and localized labels), every colour taken from the one palette.</summary>
/// <remarks>The scene lays its heads-up bar, settings, play aids and request popups out with it, and the game's own popups
/// (the shop, the theme offer) build themselves with it.</remarks>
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

    /// <summary>A light fill for second actions and for what is switched off, with ink type.</summary>
    public static Color QuietColor => Palette.Muted;

    /// <summary>A light warm fill for buttons beside the main action, with ink type.</summary>
    public static Color SandColor => Palette.Sand;

    /// <summary>The warm off-white that covers the screen in the fade.</summary>
    public static Color CoverColor => Palette.Cover;

    /// <summary>The dimmed screen behind a popup.</summary>
    public static Color DimColor => Palette.Dim;

    /// <summary>Ink on light fills, card white on dark ones, whichever stands out more.</summary>
    public static Color CaptionOn(Color fill) => Palette.TextOn(fill);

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

    /// <summary>A UI object under <paramref name="parent"/> at <paramref name="at"/> from its parent's centre, of <paramref name="size"/>.</summary>
    public static RectTransform Box(Transform parent, string name, Vector2 at, Vector2 size)
    {
        var rect = RectTransform.NewObject(name, parent);
        rect.AnchoredPosition = at;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>A rounded card of the card colour with the default soft shadow, which shrinks evenly to fit a small window.</summary>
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

    /// <summary>A wrapping label at <paramref name="at"/> of <paramref name="size"/>.</summary>
    public static Label Caption(Transform parent, string name, Vector2 at, Vector2 size, float fontSize, Color color, Alignment alignment = Alignment.MiddleCenter)
        => Box(parent, name, at, size).SceneObject.AddComponent<Label>(l =>
        {
            l.FontSize = fontSize;
            l.Color = color;
            l.Alignment = alignment;
            l.Wrap = true;
        });

    /// <summary>A wrapping label showing <paramref name="text"/> in the selected language.</summary>
    public static Label Localized(Transform parent, string name, TextLocalizeData text, Vector2 at, Vector2 size, float fontSize, Color color, Alignment alignment = Alignment.MiddleCenter)
    {
        var label = Caption(parent, name, at, size, fontSize, color, alignment);
        Localize(label, text);
        return label;
    }

    /// <summary>A rounded button with a localized caption that carries <paramref name="press"/> (the press sound and the squeeze).</summary>
    public static Button Button(Transform parent, string name, TextLocalizeData? text, Vector2 at, Vector2 size, Color color, ButtonTemplateElement[] press, float fontSize = 30)
    {
        var rect = Box(parent, name, at, size);
        rect.SceneObject.AddComponent<Image>(i =>
        {
            i.Color = color;
            i.CornerRadius = Math.Min(size.X, size.Y) / 2;
        });
        rect.SceneObject.AddComponent<Shadow>();
        var button = rect.SceneObject.AddComponent<Button>();
        rect.SceneObject.AddComponent<ButtonTemplateHelper>(h => h.elements = press);
        if (text is not null)
            Localized(rect, "Caption", text, Vector2.Zero, size, fontSize, CaptionOn(color)).RaycastTarget = false;
        return button;
    }

    /// <summary>A button with a fixed caption (a language's own name, say).</summary>
    public static Button Button(Transform parent, string name, string caption, Vector2 at, Vector2 size, Color color, ButtonTemplateElement[] press, float fontSize = 28)
    {
        var button = Button(parent, name, (TextLocalizeData?)null, at, size, color, press, fontSize);
        var label = Caption(button.Transform, "Caption", Vector2.Zero, size, fontSize, CaptionOn(color));
        label.Text = caption;
        label.RaycastTarget = false;
        return button;
    }

    /// <summary>Anchors a rectangle to a point of its parent (0..1 on each axis), with the same pivot.</summary>
    public static RectTransform Anchor(this RectTransform rect, Vector2 anchor)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = anchor;
        return rect;
    }
}
