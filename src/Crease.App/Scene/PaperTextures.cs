using Crease.Engine;

namespace Crease.App.Scene;

/// <summary>The plain paper the game starts with, before any theme: a warm off-white front and a soft blue back with a fine grain.</summary>
/// <remarks>Made once per run, so no texture outlives the run that drew it.</remarks>
internal sealed record PaperTextures(Texture2D Front, Texture2D Back)
{
    /// <summary>The two textures of this run.</summary>
    public static PaperTextures Make()
        => new(Grain("Paper Front", Color.FromBytes(247, 242, 232), seed: 11), Grain("Paper Back", Color.FromBytes(196, 218, 232), seed: 23));

    private static Texture2D Grain(string name, Color color, int seed)
    {
        const int size = 128;
        var random = new System.Random(seed);
        var bytes = new byte[size * size * 4];
        for (var i = 0; i < bytes.Length; i += 4)
        {
            var grain = (float)(random.NextDouble() - 0.5) * 0.045f;
            bytes[i] = ToByte(color.R + grain);
            bytes[i + 1] = ToByte(color.G + grain);
            bytes[i + 2] = ToByte(color.B + grain * 0.8f);
            bytes[i + 3] = 255;
        }
        return Texture2D.FromPixels(name, size, size, bytes);
    }

    private static byte ToByte(float value) => (byte)Math.Round(Math.Clamp(value, 0, 1) * 255);
}
