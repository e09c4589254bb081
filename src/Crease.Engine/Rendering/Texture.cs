using System.Buffers.Binary;

namespace Crease.Engine;

/// <summary>How texture coordinates outside [0, 1] are treated.</summary>
public enum TextureWrapMode
{
    /// <summary>The texture tiles.</summary>
    Repeat,

    /// <summary>The edge pixels stretch out.</summary>
    Clamp,
}

/// <summary>A picture the backend uploads to the GPU: from a PNG file, or from pixels made at run time.</summary>
/// <remarks>
/// The engine itself reads only the size of a PNG; decoding and uploading are the backend's, so the headless
/// host never decodes pictures. Textures from pixels carry them as RGBA bytes, row 0 at the bottom.
/// </remarks>
public sealed class Texture2D : EngineObject
{
    private Texture2D(string name, int width, int height, string? path, byte[]? pixels)
    {
        Name = name;
        Width = width;
        Height = height;
        SourcePath = path;
        Pixels = pixels;
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>The PNG file the texture comes from, if any.</summary>
    public string? SourcePath { get; }

    /// <summary>RGBA bytes, bottom row first, for textures made from pixels.</summary>
    public byte[]? Pixels { get; private set; }

    /// <summary>Bumped when <see cref="Pixels"/> change.</summary>
    public int Version { get; private set; }

    /// <summary>Wrapping outside [0, 1]; repeat by default.</summary>
    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Repeat;

    /// <summary>True to build and sample mipmaps.</summary>
    public bool Mipmaps { get; set; } = true;

    /// <summary>Width over height.</summary>
    public float Aspect => Height == 0 ? 1 : (float)Width / Height;

    /// <summary>Widest and tallest picture the game loads: its own are at most 540 x 960.</summary>
    public const int MaxSide = 4096;

    /// <summary>A texture from a PNG file; the size is read from the file's header.</summary>
    /// <exception cref="InvalidDataException">The file is not a PNG, or is wider or taller than <see cref="MaxSide"/>.</exception>
    public static Texture2D FromPng(string path, string? name = null)
    {
        var (width, height) = PngSize(path);
        return new Texture2D(name ?? Path.GetFileNameWithoutExtension(path), width, height, Path.GetFullPath(path), null);
    }

    /// <summary>The size a PNG file's header gives, checked before anything decodes the file.</summary>
    /// <exception cref="InvalidDataException">The file is not a PNG, has no pixels, or is wider or taller than <see cref="MaxSide"/>.</exception>
    public static (int Width, int Height) PngSize(string path)
    {
        Span<byte> header = stackalloc byte[24];
        using (var stream = SafeFiles.OpenRead(path))
        {
            if (stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length)
                throw new InvalidDataException($"{path} is too short to be a PNG.");
        }
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (!header[..8].SequenceEqual(signature) || !header.Slice(12, 4).SequenceEqual("IHDR"u8))
            throw new InvalidDataException($"{path} is not a PNG.");
        var width = BinaryPrimitives.ReadInt32BigEndian(header.Slice(16, 4));
        var height = BinaryPrimitives.ReadInt32BigEndian(header.Slice(20, 4));
        if (width <= 0 || height <= 0)
            throw new InvalidDataException($"{path} has no pixels.");
        // Refused before anything decodes it: a small file can unpack into gigabytes.
        if (width > MaxSide || height > MaxSide)
            throw new InvalidDataException(FormattableString.Invariant($"{path} is {width} x {height} pixels, more than the {MaxSide} x {MaxSide} the game draws."));
        return (width, height);
    }

    /// <summary>A texture from RGBA bytes, bottom row first.</summary>
    public static Texture2D FromPixels(string name, int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException($"Texture '{name}': {rgba.Length} bytes do not make {width} x {height} RGBA pixels.", nameof(rgba));
        return new Texture2D(name, width, height, null, rgba);
    }

    /// <summary>A one-colour texture.</summary>
    public static Texture2D Solid(string name, Color color, int size = 4)
    {
        var bytes = new byte[size * size * 4];
        for (var i = 0; i < bytes.Length; i += 4)
        {
            bytes[i] = (byte)Math.Round(Math.Clamp(color.R, 0, 1) * 255);
            bytes[i + 1] = (byte)Math.Round(Math.Clamp(color.G, 0, 1) * 255);
            bytes[i + 2] = (byte)Math.Round(Math.Clamp(color.B, 0, 1) * 255);
            bytes[i + 3] = (byte)Math.Round(Math.Clamp(color.A, 0, 1) * 255);
        }
        return FromPixels(name, size, size, bytes);
    }

    /// <summary>Replaces the pixels of a texture made from pixels.</summary>
    public void SetPixels(byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != Width * Height * 4)
            throw new ArgumentException($"Texture '{Name}' needs {Width * Height * 4} bytes.", nameof(rgba));
        Pixels = rgba;
        Version++;
    }

    /// <summary>Raised when the calling run destroys a texture, so a backend can free it.</summary>
    public static event Action<Texture2D>? Destroyed
    {
        add => RunContext.Current.TextureDestroyed += value;
        remove => RunContext.Current.TextureDestroyed -= value;
    }

    internal override void DestroyNow()
    {
        if (IsDestroyed)
            return;
        IsDestroyed = true;
        RunContext.Existing?.TextureDestroyed?.Invoke(this);
    }
}
