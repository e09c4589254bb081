/*
 * Keeps a cache from engine textures to their GPU copies, which TryGet fills on demand through
 * Upload. A copy is reused while its stored version equals the texture's and replaced once they
 * differ. The constructor subscribes to the static Destroyed event, so a texture's entry goes when
 * the texture does; Dispose ends that subscription and frees the remaining copies.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlImage = Raylib_cs.Image;
using RlTexture = Raylib_cs.Texture2D;

namespace Crease.Engine.Raylib;

/// <summary>The GPU copies of the engine's textures that the UI draws, uploaded on first use and freed with them.</summary>
internal sealed class UiTextures : IDisposable
{
    private readonly Dictionary<Texture2D, (RlTexture Texture, int Version)> _loaded = [];
    /// <summary>
    /// Textures whose upload failed, so the load and its warning aren't repeated on every call; an
    /// entry lasts until its texture is destroyed. A texture is never in both collections.
    /// </summary>
    private readonly HashSet<Texture2D> _failed = [];

    public UiTextures() => Texture2D.Destroyed += Unload;

    /// <summary>The GPU texture for <paramref name="texture"/>, or false when it cannot be loaded.</summary>
    public bool TryGet(Texture2D texture, out RlTexture result)
    {
        if (_loaded.TryGetValue(texture, out var entry) && entry.Version == texture.Version)
        {
            result = entry.Texture;
            return true;
        }
        if (_failed.Contains(texture))
        {
            result = default;
            return false;
        }
        // Reached with an entry only when its version is out of date; the old copy is freed before
        // its replacement is made.
        if (_loaded.Remove(texture, out var stale))
            RL.UnloadTexture(stale.Texture);
        result = Upload(texture);
        if (!RL.IsTextureValid(result))
        {
            _failed.Add(texture);
            Log.Warning($"Texture '{texture.Name}' could not be loaded for the UI.");
            return false;
        }
        RL.SetTextureFilter(result, TextureFilter.Bilinear);
        // Wrap mode is read only here, at upload; anything but Clamp repeats.
        RL.SetTextureWrap(result, texture.WrapMode == TextureWrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
        _loaded[texture] = (result, texture.Version);
        return true;
    }

    public void Dispose()
    {
        Texture2D.Destroyed -= Unload;
        foreach (var entry in _loaded.Values)
            RL.UnloadTexture(entry.Texture);
        _loaded.Clear();
    }

    private static unsafe RlTexture Upload(Texture2D texture)
    {
        if (texture.SourcePath is { } path)
            return RL.LoadTexture(path);
        var pixels = texture.Pixels!;
        // The engine keeps the bottom row first; the GPU copy is top row first like a loaded file.
        var rowBytes = texture.Width * 4;
        // A copy is flipped, leaving the engine's own pixels untouched. With height 3, row 0 lands
        // in row 2 and row 1 stays put.
        var flipped = new byte[pixels.Length];
        for (var y = 0; y < texture.Height; y++)
            Buffer.BlockCopy(pixels, y * rowBytes, flipped, (texture.Height - 1 - y) * rowBytes, rowBytes);
        // The array must stay pinned until the load call returns, because the image holds a raw
        // pointer into it.
        fixed (byte* data = flipped)
        {
            var image = new RlImage
            {
                Data = data,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            return RL.LoadTextureFromImage(image);
        }
    }

    private void Unload(Texture2D texture)
    {
        if (_loaded.Remove(texture, out var entry))
            RL.UnloadTexture(entry.Texture);
        _failed.Remove(texture);
    }
}
