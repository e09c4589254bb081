using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Crease.Engine.Raylib;

/// <summary>GL textures of the engine's <see cref="Texture2D"/>s: decoded and uploaded on first use, freed with them.</summary>
/// <remarks>
/// Rows are stored bottom row first, so UV (0, 0) samples a picture's bottom-left corner as the engine's meshes
/// expect. (Raylib's own 2D drawing expects the top row first: give it a negative source height to draw one of
/// these textures upright.) A PNG that cannot be read logs an error once and draws as magenta. A texture read from
/// a file that has not been drawn for <see cref="UnusedFrames"/> drawn frames is freed (<see cref="FreeUnused"/>) and
/// read again if it is drawn later: each level brings its own picture, and a long session would otherwise keep every
/// one it has shown.
/// </remarks>
internal sealed unsafe class GpuTextureCache : IDisposable
{
    private const int TextureWrapS = 0x2802;
    private const int TextureWrapT = 0x2803;
    private const int TextureMagFilter = 0x2800;
    private const int TextureMinFilter = 0x2801;
    private const int Repeat = 0x2901;
    private const int ClampToEdge = 0x812F;
    private const int Linear = 0x2601;
    private const int LinearMipmapLinear = 0x2703;

    /// <summary>Drawn frames after which a texture read from a file and not drawn since is freed.</summary>
    public const int UnusedFrames = 600;

    private readonly Dictionary<Texture2D, Entry> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture2D> _unused = [];
    private long _frame;
    private uint _white;
    private uint _missing;

    public GpuTextureCache() => Texture2D.Destroyed += OnTextureDestroyed;

    /// <summary>The GL id for <paramref name="texture"/>; a white texture for null or a destroyed one.</summary>
    public uint GetId(Texture2D? texture)
    {
        if (texture is null || texture.IsDestroyed)
            return White;
        ref var found = ref CollectionsMarshal.GetValueRefOrNullRef(_textures, texture);
        if (!Unsafe.IsNullRef(ref found))
        {
            found.LastDrawn = _frame;
            var entry = found;
            if (entry.Version == texture.Version && entry.WrapMode == texture.WrapMode)
                return entry.Id;
            if (entry.Owned && texture.Pixels is { } pixels && entry.Version != texture.Version)
            {
                fixed (byte* p = pixels)
                    Rlgl.UpdateTexture(entry.Id, 0, 0, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, p);
                if (entry.Mipmaps)
                    GenerateMipmaps(entry.Id, texture.Width, texture.Height);
            }
            if (entry.Owned)
                SetWrap(entry.Id, texture.WrapMode);
            _textures[texture] = entry with { Version = texture.Version, WrapMode = texture.WrapMode };
            return entry.Id;
        }
        var created = Upload(texture) with { LastDrawn = _frame };
        _textures[texture] = created;
        return created.Id;
    }

    /// <summary>Textures that have GL copies now.</summary>
    public int Count => _textures.Count;

    /// <summary>Counts a drawn frame; now and then frees the GL copies of textures read from files that no frame has drawn for <see cref="UnusedFrames"/> frames.</summary>
    public void FreeUnused()
    {
        _frame++;
        if (_frame % 60 != 0)
            return;
        foreach (var (texture, entry) in _textures)
        {
            // Only a texture read from a file can be read again; one made from pixels keeps its only copy here.
            if (entry.Owned && texture.SourcePath is not null && texture.Pixels is null && _frame - entry.LastDrawn > UnusedFrames)
                _unused.Add(texture);
        }
        foreach (var texture in _unused)
        {
            if (_textures.Remove(texture, out var entry))
                Rlgl.UnloadTexture(entry.Id);
        }
        _unused.Clear();
    }

    /// <summary>The Raylib texture for <paramref name="texture"/> (bottom row first), for Raylib's own drawing.</summary>
    public Raylib_cs.Texture2D GetRaylibTexture(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var id = GetId(texture);
        return new Raylib_cs.Texture2D { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    public void Dispose()
    {
        Texture2D.Destroyed -= OnTextureDestroyed;
        foreach (var entry in _textures.Values)
        {
            if (entry.Owned)
                Rlgl.UnloadTexture(entry.Id);
        }
        _textures.Clear();
        if (_white != 0)
            Rlgl.UnloadTexture(_white);
        if (_missing != 0)
            Rlgl.UnloadTexture(_missing);
        _white = _missing = 0;
    }

    private uint White => _white != 0 ? _white : _white = Solid(255, 255, 255);

    private uint Missing => _missing != 0 ? _missing : _missing = Solid(255, 0, 255);

    /// <summary>Uploads, at once, those of <paramref name="textures"/> that are read from files and not uploaded yet, decoding their files side by side on pool threads first.</summary>
    /// <remarks>
    /// For a frame that is about to draw many pictures for the first time (the first one): decoding is most of an
    /// upload, and one file after another it held the first frame back. The GL work stays on the calling thread.
    /// </remarks>
    public void Preload(IReadOnlyCollection<Texture2D> textures)
    {
        ArgumentNullException.ThrowIfNull(textures);
        var wanted = textures
            .Where(t => !t.IsDestroyed && t.Pixels is null && t.SourcePath is not null && !_textures.ContainsKey(t))
            .Distinct(ReferenceEqualityComparer.Instance)
            .Cast<Texture2D>()
            .ToArray();
        if (wanted.Length < 2)
            return;
        // In batches of at most MaxDecodedPixels (as their headers give them), each uploaded and freed before the next
        // decodes: many large pictures at once never hold more than that in memory.
        for (var start = 0; start < wanted.Length;)
        {
            var end = start;
            long pixels = 0;
            while (end < wanted.Length && (end == start || pixels + ((long)wanted[end].Width * wanted[end].Height) <= MaxDecodedPixels))
            {
                pixels += (long)wanted[end].Width * wanted[end].Height;
                end++;
            }
            var batch = wanted[start..end];
            var images = new Raylib_cs.Image[batch.Length];
            Parallel.For(0, batch.Length, i => images[i] = Decode(batch[i].SourcePath!, batch[i].Mipmaps));
            for (var i = 0; i < batch.Length; i++)
            {
                // An unreadable file is left to the usual path, which logs it and draws it as magenta.
                if (images[i].Data != null && UploadDecoded(images[i], out var id))
                    _textures[batch[i]] = Finish(batch[i], id, mipmapsMade: images[i].Mipmaps > 1) with { LastDrawn = _frame };
            }
            start = end;
        }
    }

    /// <summary>Most pixels decoded side by side before they are uploaded: four of the largest pictures the game loads.</summary>
    private const long MaxDecodedPixels = 4L * Texture2D.MaxSide * Texture2D.MaxSide;

    private Entry Upload(Texture2D texture)
    {
        uint id;
        if (texture.Pixels is { } pixels)
        {
            fixed (byte* p = pixels)
                id = Rlgl.LoadTexture(p, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        }
        else if (texture.SourcePath is { } path && LoadPng(path, texture.Mipmaps, out var loaded, out var mipmapsMade))
        {
            id = loaded;
            return Finish(texture, id, mipmapsMade);
        }
        else
        {
            Log.Error($"Texture '{texture.Name}' could not be read from {texture.SourcePath ?? "(no source)"}; drawing it as magenta.");
            return new Entry(Missing, texture.Version, texture.WrapMode, Owned: false, Mipmaps: false);
        }
        if (id == 0)
            return new Entry(Missing, texture.Version, texture.WrapMode, Owned: false, Mipmaps: false);
        return Finish(texture, id);
    }

    /// <summary>Sets a new GL texture's wrap, filters and mipmaps as <paramref name="texture"/> asks; <paramref name="mipmapsMade"/> when its smaller levels came with its pixels.</summary>
    private static Entry Finish(Texture2D texture, uint id, bool mipmapsMade = false)
    {
        SetWrap(id, texture.WrapMode);
        Rlgl.TextureParameters(id, TextureMagFilter, Linear);
        if (texture.Mipmaps)
        {
            if (!mipmapsMade)
                GenerateMipmaps(id, texture.Width, texture.Height);
            // Trilinear, not anisotropic: a software GL takes several samples for every pixel of every mipmapped
            // texture then, the background's too, and that was two fifths of the folding frame's drawing.
            Rlgl.TextureParameters(id, TextureMinFilter, LinearMipmapLinear);
        }
        else
        {
            Rlgl.TextureParameters(id, TextureMinFilter, Linear);
        }
        return new Entry(id, texture.Version, texture.WrapMode, Owned: true, texture.Mipmaps);
    }

    private static bool LoadPng(string path, bool mipmaps, out uint id, out bool mipmapsMade)
    {
        id = 0;
        var image = Decode(path, mipmaps);
        mipmapsMade = image.Mipmaps > 1;
        if (image.Data == null)
            return false;
        return UploadDecoded(image, out id);
    }

    /// <summary>Reads a PNG into RGBA rows, bottom row first, with its smaller levels when <paramref name="mipmaps"/>; no image (null data) when it cannot be read.</summary>
    /// <remarks>Touches no GL state: safe off the main thread. The smaller levels are made here, on the CPU, rather than by the GL
    /// after the upload: a software GL makes them far more slowly.</remarks>
    private static Raylib_cs.Image Decode(string path, bool mipmaps)
    {
        if (!SafeFiles.IsRegularFile(path))
            return default;
        try
        {
            // The header again: the file may have changed since its texture was made.
            Texture2D.PngSize(path);
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            return default;
        }
        var image = RL.LoadImage(path);
        if (image.Data == null)
            return image;
        RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        RL.ImageFlipVertical(ref image);
        if (mipmaps)
            RL.ImageMipmaps(ref image);
        return image;
    }

    /// <summary>Uploads a decoded image and frees it.</summary>
    private static bool UploadDecoded(Raylib_cs.Image image, out uint id)
    {
        try
        {
            id = Rlgl.LoadTexture(image.Data, image.Width, image.Height, PixelFormat.UncompressedR8G8B8A8, Math.Max(1, image.Mipmaps));
            return id != 0;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    private static void GenerateMipmaps(uint id, int width, int height)
    {
        var levels = 1;
        Rlgl.GenTextureMipmaps(id, width, height, PixelFormat.UncompressedR8G8B8A8, &levels);
    }

    private static void SetWrap(uint id, TextureWrapMode mode)
    {
        var wrap = mode == TextureWrapMode.Repeat ? Repeat : ClampToEdge;
        Rlgl.TextureParameters(id, TextureWrapS, wrap);
        Rlgl.TextureParameters(id, TextureWrapT, wrap);
    }

    private static uint Solid(byte r, byte g, byte b)
    {
        var pixel = stackalloc byte[] { r, g, b, 255 };
        return Rlgl.LoadTexture(pixel, 1, 1, PixelFormat.UncompressedR8G8B8A8, 1);
    }

    private void OnTextureDestroyed(Texture2D texture)
    {
        if (_textures.Remove(texture, out var entry) && entry.Owned)
            Rlgl.UnloadTexture(entry.Id);
    }

    private record struct Entry(uint Id, int Version, TextureWrapMode WrapMode, bool Owned, bool Mipmaps)
    {
        /// <summary>The drawn frame that last asked for the texture.</summary>
        public long LastDrawn { get; set; }
    }
}
