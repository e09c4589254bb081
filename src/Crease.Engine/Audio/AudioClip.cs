using System.Buffers.Binary;

namespace Crease.Engine;

/// <summary>A sound file (WAV or OGG Vorbis) that audio sources play; the engine reads its length, the backend decodes it.</summary>
public sealed class AudioClip : EngineObject
{
    private AudioClip(string name, string path, float length, int channels, int frequency)
    {
        Name = name;
        SourcePath = path;
        Length = length;
        Channels = channels;
        Frequency = frequency;
    }

    /// <summary>The sound file.</summary>
    public string SourcePath { get; }

    /// <summary>Length in seconds.</summary>
    public float Length { get; }

    /// <summary>1 for mono, 2 for stereo.</summary>
    public int Channels { get; }

    /// <summary>Samples per second.</summary>
    public int Frequency { get; }

    /// <summary>A clip from a WAV or OGG Vorbis file, recognised by its contents.</summary>
    /// <exception cref="InvalidDataException">The file is neither, or is damaged.</exception>
    public static AudioClip FromFile(string path, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        var bytes = SafeFiles.ReadAllBytes(path);
        var (length, channels, frequency) = bytes.AsSpan() switch
        {
            var b when b.Length >= 12 && b[..4].SequenceEqual("RIFF"u8) && b.Slice(8, 4).SequenceEqual("WAVE"u8) => ReadWav(b, path),
            var b when b.Length >= 4 && b[..4].SequenceEqual("OggS"u8) => ReadOgg(b, path),
            _ => throw new InvalidDataException($"{path} is neither a WAV nor an OGG file."),
        };
        return new AudioClip(name ?? Path.GetFileNameWithoutExtension(path), Path.GetFullPath(path), length, channels, frequency);
    }

    private static (float, int, int) ReadWav(ReadOnlySpan<byte> b, string path)
    {
        int channels = 0, frequency = 0, blockAlign = 0;
        var offset = 12;
        while (offset + 8 <= b.Length)
        {
            var id = b.Slice(offset, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(b.Slice(offset + 4, 4));
            var body = offset + 8;
            if (size < 0)
                break;
            if (id.SequenceEqual("fmt "u8) && body + 16 <= b.Length)
            {
                channels = BinaryPrimitives.ReadInt16LittleEndian(b.Slice(body + 2, 2));
                frequency = BinaryPrimitives.ReadInt32LittleEndian(b.Slice(body + 4, 4));
                blockAlign = BinaryPrimitives.ReadInt16LittleEndian(b.Slice(body + 12, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels <= 0 || frequency <= 0 || blockAlign <= 0)
                    break;
                var dataSize = Math.Min(size, b.Length - body);
                return ((float)dataSize / blockAlign / frequency, channels, frequency);
            }
            offset = body + size + (size & 1);
        }
        throw new InvalidDataException($"{path} is not a playable WAV file (no format or data chunk).");
    }

    private static (float, int, int) ReadOgg(ReadOnlySpan<byte> b, string path)
    {
        // The first page carries the Vorbis identification header: packet type 1, "vorbis", version, channels, rate.
        if (b.Length < 28)
            throw new InvalidDataException($"{path} is too short to be an OGG file.");
        var segments = b[26];
        var packet = 27 + segments;
        if (packet + 16 > b.Length || b[packet] != 1 || !b.Slice(packet + 1, 6).SequenceEqual("vorbis"u8))
            throw new InvalidDataException($"{path} is an OGG file without Vorbis audio.");
        var channels = b[packet + 11];
        var frequency = BinaryPrimitives.ReadInt32LittleEndian(b.Slice(packet + 12, 4));
        if (channels == 0 || frequency <= 0)
            throw new InvalidDataException($"{path} has a damaged Vorbis header.");
        // The length is the granule position (samples) of the last page.
        var last = b.LastIndexOf("OggS"u8);
        var granule = last >= 0 && last + 14 <= b.Length ? BinaryPrimitives.ReadInt64LittleEndian(b.Slice(last + 6, 8)) : 0;
        return (Math.Max(0, granule) / (float)frequency, channels, frequency);
    }
}
