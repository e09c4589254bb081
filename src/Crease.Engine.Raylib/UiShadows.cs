using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlImage = Raylib_cs.Image;
using RlTexture = Raylib_cs.Texture2D;

namespace Crease.Engine.Raylib;

/// <summary>Soft shadow pictures of rounded rectangles, made once per corner radius and softness and drawn nine-sliced.</summary>
/// <remarks>
/// One picture per shape keeps a shadow to a single pass over its pixels, which matters on the software GL
/// of a machine without a graphics card, where fill rate is the cost.
/// </remarks>
internal sealed class UiShadows : IDisposable
{
    private readonly Dictionary<(int Radius, int Softness), RlTexture> _textures = [];

    /// <summary>The picture for a corner <paramref name="radius"/> and <paramref name="softness"/> (whole units), with its border: radius plus softness.</summary>
    public RlTexture Get(int radius, int softness, out int border)
    {
        radius = Math.Clamp(radius, 0, 128);
        softness = Math.Clamp(softness, 1, 64);
        border = radius + softness;
        if (_textures.TryGetValue((radius, softness), out var texture))
            return texture;
        texture = Make(radius, softness);
        _textures[(radius, softness)] = texture;
        return texture;
    }

    public void Dispose()
    {
        foreach (var texture in _textures.Values)
            RL.UnloadTexture(texture);
        _textures.Clear();
    }

    private static unsafe RlTexture Make(int radius, int softness)
    {
        // The shape fills the middle; the softness fades out towards the edges; one stretchable texel in the centre.
        var size = 2 * (radius + softness) + 1;
        var pixels = new byte[size * size * 4];
        var half = size / 2f;
        var inner = half - softness; // half-size of the rounded rectangle
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var px = Math.Abs(x + 0.5f - half) - (inner - radius);
                var py = Math.Abs(y + 0.5f - half) - (inner - radius);
                var outside = MathF.Sqrt(MathF.Max(px, 0) * MathF.Max(px, 0) + MathF.Max(py, 0) * MathF.Max(py, 0));
                var distance = outside + MathF.Min(MathF.Max(px, py), 0) - radius;
                var t = Math.Clamp((distance + softness * 0.4f) / (softness * 1.4f), 0f, 1f);
                var alpha = 1 - t * t * (3 - 2 * t);
                var i = (y * size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)Math.Round(alpha * 255);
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
