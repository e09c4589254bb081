namespace GameComponents.LevelEditor;

/// <summary>Reads a level code's body front to back; every read past the end, or of a varint longer than a 32-bit number, fails instead of throwing.</summary>
internal sealed class LevelCodeReader(byte[] body)
{
    private int _position;

    /// <summary>The value of the latest varint read.</summary>
    public uint Last { get; private set; }

    /// <summary>True once a read failed.</summary>
    public bool Failed { get; private set; }

    /// <summary>True once a read went past the last byte.</summary>
    public bool PastEnd { get; private set; }

    /// <summary>True when every byte was read.</summary>
    public bool AtEnd => _position == body.Length;

    public byte? Byte()
    {
        if (_position >= body.Length)
        {
            Failed = PastEnd = true;
            return null;
        }
        return body[_position++];
    }

    public byte[]? Bytes(int count)
    {
        if (count < 0 || count > body.Length - _position)
        {
            Failed = true;
            PastEnd = count >= 0;
            return null;
        }
        var bytes = body[_position..(_position + count)];
        _position += count;
        return bytes;
    }

    /// <summary>An unsigned LEB128 number of at most five bytes that fits 32 bits.</summary>
    public uint? Varint()
    {
        ulong value = 0;
        for (var shift = 0; shift < 35; shift += 7)
        {
            if (Byte() is not { } b)
                return null;
            value |= (ulong)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                if (value > uint.MaxValue)
                    break;
                Last = (uint)value;
                return Last;
            }
        }
        Failed = true;
        return null;
    }
}
