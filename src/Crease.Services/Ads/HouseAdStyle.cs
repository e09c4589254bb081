using System.Numerics;
using Crease.Engine;

namespace Crease.Services.Ads;

/// <summary>The paper-craft look of the house ads, and the small builders their cards and strips are made with.</summary>
internal static class HouseAdStyle
{
    public static Color Shade { get; } = new(0.12f, 0.09f, 0.06f, 0.55f);
    public static Color Paper { get; } = new(0.98f, 0.96f, 0.91f);
    public static Color Ink { get; } = new(0.24f, 0.2f, 0.17f);
    public static Color MutedInk { get; } = new(0.40f, 0.35f, 0.30f);
    // The game's accent, dark enough for white type.
    public static Color Accent { get; } = Color.FromBytes(184, 78, 40);
    public static Color Quiet { get; } = new(0.91f, 0.87f, 0.79f);
    public static Color Sage { get; } = new(0.56f, 0.71f, 0.59f);
    public static Color Butter { get; } = new(0.96f, 0.8f, 0.47f);
    public static Color Sky { get; } = new(0.53f, 0.68f, 0.83f);
    public static Color ThemesBackdrop { get; } = new(0.95f, 0.9f, 0.82f);
    public static Color RemindersBackdrop { get; } = new(0.87f, 0.92f, 0.89f);

    /// <summary>A rectangle of <paramref name="size"/> centred <paramref name="center"/> away from the middle of <paramref name="parent"/>.</summary>
    public static RectTransform Box(Transform parent, string name, Vector2 center, Vector2 size)
    {
        var rect = RectTransform.NewObject(name, parent);
        rect.AnchoredPosition = center;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>A plain rounded rectangle filling <paramref name="rect"/>.</summary>
    public static Image Fill(RectTransform rect, Color color, float cornerRadius) => rect.SceneObject.AddComponent<Image>(i =>
    {
        i.Color = color;
        i.CornerRadius = cornerRadius;
    });

    /// <summary>A soft shadow under the image of <paramref name="rect"/>.</summary>
    public static void SoftShadow(RectTransform rect, Vector2 offset, float softness)
        => rect.SceneObject.AddComponent<Shadow>(s =>
        {
            s.Offset = offset;
            s.Softness = softness;
        });

    /// <summary>A label filling <paramref name="rect"/>.</summary>
    public static Label Text(RectTransform rect, Font? font, float size, Color color, Alignment alignment = Alignment.MiddleCenter)
        => rect.SceneObject.AddComponent<Label>(l =>
        {
            l.Font = font;
            l.FontSize = size;
            l.Color = color;
            l.Alignment = alignment;
            l.Wrap = true;
        });

    /// <summary>Builds both pictures under <paramref name="parent"/>, <paramref name="scale"/> times their card size, and returns them to be shown one at a time.</summary>
    public static (SceneObject Themes, SceneObject Reminders) Artwork(Transform parent, float scale)
    {
        var themes = RectTransform.NewObject("Themes Art", parent);
        themes.Stretch();
        Swatch(themes, "Sage Paper", new Vector2(-100, -8), Sage, scale);
        Swatch(themes, "Sky Paper", new Vector2(100, -8), Sky, scale);
        Swatch(themes, "Butter Paper", new Vector2(0, 8), Butter, scale);

        var reminders = RectTransform.NewObject("Reminders Art", parent);
        reminders.Stretch();
        var ring = Box(reminders, "Clock Ring", Vector2.Zero, new Vector2(176, 176) * scale);
        Fill(ring, Accent, 88 * scale);
        SoftShadow(ring, new Vector2(0, -6) * scale, 16 * scale);
        Fill(Box(reminders, "Clock Face", Vector2.Zero, new Vector2(148, 148) * scale), Paper, 74 * scale);
        var minute = Box(reminders, "Minute Hand", Vector2.Zero, new Vector2(10, 56) * scale);
        minute.Pivot = new Vector2(0.5f, 0);
        Fill(minute, Ink, 5 * scale);
        var hour = Box(reminders, "Hour Hand", Vector2.Zero, new Vector2(42, 10) * scale);
        hour.Pivot = new Vector2(0, 0.5f);
        Fill(hour, Ink, 5 * scale);
        Fill(Box(reminders, "Clock Pin", Vector2.Zero, new Vector2(20, 20) * scale), Accent, 10 * scale);
        return (themes.SceneObject, reminders.SceneObject);
    }

    private static void Swatch(RectTransform parent, string name, Vector2 center, Color color, float scale)
    {
        var sheet = Box(parent, name, center * scale, new Vector2(112, 144) * scale);
        Fill(sheet, color, 16 * scale);
        SoftShadow(sheet, new Vector2(0, -5) * scale, 12 * scale);
        Fill(Box(sheet, "Grain", new Vector2(0, 44) * scale, new Vector2(72, 10) * scale), Color.White.WithAlpha(0.45f), 5 * scale);
        Fill(Box(sheet, "Fold", new Vector2(0, -6) * scale, new Vector2(72, 4) * scale), Color.White.WithAlpha(0.3f), 2 * scale);
    }
}
