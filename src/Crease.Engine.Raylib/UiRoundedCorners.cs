using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlImage = Raylib_cs.Image;
using RlTexture = Raylib_cs.Texture2D;

namespace Crease.Engine.Raylib;

/// <summary>Rounded-rectangle pictures with smoothed edges, one per corner radius in screen pixels, drawn nine-sliced.</summary>
/// <remarks>
/// Each edge pixel carries how much of it the shape covers, so rounded cards and buttons keep smooth corners in a window
/// without multisampling, for the price of a textured fill.
/// </remarks>
internal sealed class UiRoundedCorners : IDisposable
{
    /// <summary>The largest corner radius a picture is made for, in pixels; larger corners stretch it.</summary>
    public const int MostPixels = 256;

    private readonly Dictionary<int, RlTexture> _textures = [];

    /// <summary>The picture for a corner of <paramref name="radiusPixels"/> (clamped to 1 to <see cref="MostPixels"/>): that many pixels of corner on each side of one full centre pixel.</summary>
    public RlTexture Get(int radiusPixels, out int border)
    {
        border = Math.Clamp(radiusPixels, 1, MostPixels);
        if (_textures.TryGetValue(border, out var texture))
            return texture;
        texture = Make(border);
        _textures[border] = texture;
        return texture;
    }

    public void Dispose()
    {
        foreach (var texture in _textures.Values)
            RL.UnloadTexture(texture);
        _textures.Clear();
    }

    /// <summary>The coverage of a pixel centred <paramref name="x"/>, <paramref name="y"/> from the middle of a picture of corner <paramref name="radius"/>.</summary>
    internal static float Coverage(float x, float y, int radius)
    {
        // The corner circles' centres lie half a pixel from the middle; a pixel is covered by as much as its centre lies inside, within half a pixel.
        var dx = MathF.Max(MathF.Abs(x) - 0.5f, 0);
        var dy = MathF.Max(MathF.Abs(y) - 0.5f, 0);
        var distance = MathF.Sqrt(dx * dx + dy * dy) - radius;
        return Math.Clamp(0.5f - distance, 0f, 1f);
    }

    private static unsafe RlTexture Make(int radius)
    {
        var size = 2 * radius + 1;
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var i = (y * size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)MathF.Round(Coverage(x - radius, y - radius, radius) * 255);
            }
        }
        fixed (byte* data = pixels)
        {
            var image = new RlImage { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = RL.LoadTextureFromImage(image);
            RL.SetTextureFilter(texture, TextureFilter.Bilinear);
            RL.SetTextureWrap(texture, TextureWrap.Clamp);
            return texture;
        }
    }
}
