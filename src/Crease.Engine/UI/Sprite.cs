using System.Numerics;

namespace Crease.Engine;

/// <summary>A region of a texture to draw in the UI, with the borders that nine-slicing keeps unstretched.</summary>
public sealed class Sprite : EngineObject
{
    private Sprite(string name, Texture2D texture, Rect rect, Vector4 border)
    {
        Name = name;
        Texture = texture;
        Rect = rect;
        Border = border;
    }

    /// <summary>The texture the sprite is cut from.</summary>
    public Texture2D Texture { get; }

    /// <summary>The region in texture pixels, origin bottom-left.</summary>
    public Rect Rect { get; }

    /// <summary>Borders in pixels kept by nine-slicing: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    /// <summary>A sprite over the whole <paramref name="texture"/>, or over <paramref name="rect"/> of it.</summary>
    public static Sprite Create(Texture2D texture, Rect? rect = null, Vector4 border = default, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var region = rect ?? new Rect(0, 0, texture.Width, texture.Height);
        if (region.Width <= 0 || region.Height <= 0 || region.XMin < 0 || region.YMin < 0 || region.XMax > texture.Width || region.YMax > texture.Height)
            throw new ArgumentException($"Sprite region {region} lies outside texture '{texture.Name}' ({texture.Width} x {texture.Height}).", nameof(rect));
        if (border.X < 0 || border.Y < 0 || border.Z < 0 || border.W < 0 || border.X + border.Z > region.Width || border.Y + border.W > region.Height)
            throw new ArgumentException($"Sprite borders {border} do not fit its region {region}.", nameof(border));
        return new Sprite(name ?? texture.Name, texture, region, border);
    }
}
