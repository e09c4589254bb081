/*
 * Decides whether the bytes of a TrueType font are consistent enough for a native loader, and
 * answers with the first fault in words or null. The path overload reads the file and passes its
 * bytes to the span overload, which checks the table directory first, then the header tables, then
 * the outlines and last the character map. That order matters: later steps slice tables and index
 * glyphs by offsets and counts that earlier steps have proved to be in range. No state is kept
 * between calls.
 */
using System.Buffers.Binary;

namespace Crease.Engine;

/// <summary>Checks a TrueType font file before a native font loader sees it, so that a damaged file is refused with a reason
/// instead of taking the process down.</summary>
/// <remarks>
/// Native font rasterisers trust the file: a table that points past the end, a glyph whose points run past its
/// data, or a composite glyph that contains itself reads memory it should not, or recurses for ever. The check
/// reads the whole file in managed code: the table directory, every table's checksum (damage after the font was
/// made shows here first), the tables the rasteriser reads (head, maxp, hhea, hmtx, loca, cmap) and every glyph's
/// outline, with composite glyphs walked for loops.
/// </remarks>
public static class FontFileCheck
{
    /// <summary>Longest font file that is read: the game's own are about 130 KB.</summary>
    public const long MaxFileLength = 32L * 1024 * 1024;

    /// <summary>
    /// The lookups by tag further down use the dictionary's indexer, so a table read there must be
    /// listed here or a font without it would throw.
    /// </summary>
    private static readonly string[] _required = ["cmap", "glyf", "head", "hhea", "hmtx", "loca", "maxp"];

    /// <summary>What is wrong with the font file at <paramref name="path"/>, in words; null when it can be handed to the loader. Never throws.</summary>
    public static string? Problem(string path)
    {
        var read = SafeFiles.Read(path, MaxFileLength);
        return read.Status switch
        {
            DataFileStatus.Missing => "it is missing",
            DataFileStatus.Read => Problem(read.Content!),
            _ => read.Error ?? "it cannot be read",
        };
    }

    /// <summary>What is wrong with the font held in <paramref name="font"/>; null when it can be handed to the loader.</summary>
    public static string? Problem(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12)
            return "it is too short to be a font";
        var version = U32(font, 0);
        if (version is not (0x00010000 or 0x74727565))
            return "it is not a TrueType font";
        var count = U16(font, 4);
        // The header takes 12 bytes and each record 16, so ten tables need 172 bytes; this keeps
        // the record reads below inside the file.
        if (count is 0 or > 256 || 12 + (16 * count) > font.Length)
            return "its table directory is cut short";
        var tables = new Dictionary<string, (int Offset, int Length)>(StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var record = 12 + (16 * i);
            var tag = System.Text.Encoding.ASCII.GetString(font.Slice(record, 4));
            var checksum = U32(font, record + 4);
            var offset = U32(font, record + 8);
            var length = U32(font, record + 12);
            // Added as long because two large uint values could wrap round to a small sum. Once
            // this passes, both values fit an int and the casts below lose nothing.
            if ((long)offset + length > font.Length)
                return $"its table '{tag}' runs past the end of the file";
            if (Checksum(font.Slice((int)offset, (int)length), tag == "head") != checksum)
                return $"its table '{tag}' is damaged (its checksum does not match)";
            tables[tag] = ((int)offset, (int)length);
        }
        foreach (var tag in _required)
        {
            if (!tables.ContainsKey(tag))
                return $"it has no '{tag}' table";
        }
        var head = Table(font, tables["head"]);
        if (head.Length < 54 || U32(head, 12) != 0x5F0F3CF5)
            return "its 'head' table is not one";
        var unitsPerEm = U16(head, 18);
        var longOffsets = I16(head, 50);
        if (unitsPerEm is < 16 or > 16384 || longOffsets is not (0 or 1))
            return "its 'head' table holds impossible values";
        var maxp = Table(font, tables["maxp"]);
        if (maxp.Length < 6 || U16(maxp, 4) == 0)
            return "its 'maxp' table gives no glyphs";
        var glyphs = U16(maxp, 4);
        var hhea = Table(font, tables["hhea"]);
        if (hhea.Length < 36)
            return "its 'hhea' table is cut short";
        var metrics = U16(hhea, 34);
        // The first glyphs have 4-byte records and the rest only 2 bytes: 100 glyphs with 90 full
        // records need 360 + 20 = 380 bytes.
        if (metrics == 0 || metrics > glyphs || Table(font, tables["hmtx"]).Length < (4L * metrics) + (2L * (glyphs - metrics)))
            return "its 'hmtx' table does not cover its glyphs";
        return Outlines(Table(font, tables["loca"]), Table(font, tables["glyf"]), glyphs, longOffsets == 1)
            ?? CharacterMap(Table(font, tables["cmap"]));
    }

    private static string? Outlines(ReadOnlySpan<byte> loca, ReadOnlySpan<byte> glyf, int glyphs, bool longOffsets)
    {
        // There is one more offset than there are glyphs, since a glyph ends where the next one
        // starts.
        if (loca.Length < (glyphs + 1L) * (longOffsets ? 4 : 2))
            return "its 'loca' table does not cover its glyphs";
        var starts = new long[glyphs + 1];
        for (var i = 0; i <= glyphs; i++)
        {
            // Short offsets are stored halved: a stored 50 means byte 100.
            starts[i] = longOffsets ? U32(loca, 4 * i) : 2L * U16(loca, 2 * i);
            // Offsets that never fall and stay within the table keep each slice below valid. Entry
            // i ends glyph i - 1, hence the number reported.
            if (starts[i] > glyf.Length || (i > 0 && starts[i] < starts[i - 1]))
                return $"its glyph {Math.Max(0, i - 1)} lies outside its 'glyf' table";
        }
        // An entry stays null unless its glyph is composite; Loop relies on that.
        var components = new List<int>[glyphs];
        for (var i = 0; i < glyphs; i++)
        {
            var glyph = glyf.Slice((int)starts[i], (int)(starts[i + 1] - starts[i]));
            // A glyph without data is valid, as for a space.
            if (glyph.Length == 0)
                continue;
            // A negative contour count marks a composite glyph, whose list is stored in the array
            // while the call fills it.
            var problem = glyph.Length < 10 ? "is cut short"
                : I16(glyph, 0) >= 0 ? SimpleGlyph(glyph, I16(glyph, 0))
                : CompositeGlyph(glyph, glyphs, components[i] = []);
            if (problem is not null)
                return $"its glyph {i} {problem}";
        }
        return Loop(components);
    }

    private static string? SimpleGlyph(ReadOnlySpan<byte> glyph, int contours)
    {
        var at = 10 + (2 * contours);
        if (at + 2 > glyph.Length)
            return "is cut short";
        var points = 0;
        for (var c = 0; c < contours; c++)
        {
            var end = U16(glyph, 10 + (2 * c));
            // Here points is one more than the previous contour's last point, so an end of 3 after
            // an end of 5 is refused (4 < 6).
            if (end + 1 < points)
                return "has contours out of order";
            points = end + 1;
        }
        // Skips the instructions and their length field. This may land past the end, which the
        // tests below catch.
        at += 2 + U16(glyph, at);
        long coordinates = 0;
        for (var point = 0; point < points;)
        {
            if (at >= glyph.Length)
                return "has its points cut short";
            var flag = glyph[at++];
            var times = 1;
            if ((flag & 8) != 0)
            {
                if (at >= glyph.Length)
                    return "has its points cut short";
                times += glyph[at++];
            }
            // Bytes per point, x then y: 1 for a short value, 0 for an unchanged one, otherwise 2.
            // The short bit is tested first because with it set the other bit means the sign. Flag
            // 0 gives 4 bytes, flag 48 gives none.
            var size = ((flag & 2) != 0 ? 1 : (flag & 16) != 0 ? 0 : 2) + ((flag & 4) != 0 ? 1 : (flag & 32) != 0 ? 0 : 2);
            // A repeat may run past the last point; only the points that remain are counted.
            coordinates += (long)size * Math.Min(times, points - point);
            point += times;
        }
        return at + coordinates > glyph.Length ? "has its points cut short" : null;
    }

    private static string? CompositeGlyph(ReadOnlySpan<byte> glyph, int glyphs, List<int> parts)
    {
        var at = 10;
        while (true)
        {
            if (at + 4 > glyph.Length)
                return "is cut short";
            var flags = U16(glyph, at);
            var part = U16(glyph, at + 2);
            if (part >= glyphs)
                return "is made of a glyph the font does not have";
            parts.Add(part);
            // Flags and glyph number take 4 bytes, the two arguments 4 or 2, and the optional
            // scale 2, 4 or 8. Flags of 0x21 give 8 bytes, with another part to follow.
            at += 4 + ((flags & 1) != 0 ? 4 : 2) + ((flags & 8) != 0 ? 2 : (flags & 0x40) != 0 ? 4 : (flags & 0x80) != 0 ? 8 : 0);
            if (at > glyph.Length)
                return "is cut short";
            if ((flags & 0x20) == 0)
                return null;
            if (parts.Count > 1024)
                return "is made of too many parts";
        }
    }

    // A composite glyph that contains itself, directly or through others, would be drawn for ever.
    private static string? Loop(List<int>[] components)
    {
        // 0 is not visited, 1 is on the current path, 2 is finished. The explicit stack keeps deep
        // nesting in a font from exhausting the call stack.
        var state = new byte[components.Length];
        var stack = new Stack<(int Glyph, int Next)>();
        for (var root = 0; root < components.Length; root++)
        {
            if (components[root] is null || state[root] != 0)
                continue;
            stack.Push((root, 0));
            state[root] = 1;
            while (stack.Count > 0)
            {
                var (glyph, next) = stack.Pop();
                var parts = components[glyph];
                if (parts is null || next >= parts.Count)
                {
                    state[glyph] = 2;
                    continue;
                }
                // The parent goes back first, with its next index, so that it resumes after the
                // part pushed above it.
                stack.Push((glyph, next + 1));
                var part = parts[next];
                // A part still on the path closes a loop, as when 5 uses 9 and 9 uses 5. A
                // finished part is simply shared between glyphs and is skipped.
                if (state[part] == 1)
                    return $"its glyph {part} contains itself";
                if (state[part] == 0)
                {
                    state[part] = 1;
                    stack.Push((part, 0));
                }
            }
        }
        return null;
    }

    private static string? CharacterMap(ReadOnlySpan<byte> cmap)
    {
        if (cmap.Length < 4)
            return "its 'cmap' table is cut short";
        var count = U16(cmap, 2);
        if (4 + (8L * count) > cmap.Length)
            return "its 'cmap' table is cut short";
        var usable = false;
        for (var i = 0; i < count; i++)
        {
            var offset = U32(cmap, 4 + (8 * i) + 4);
            if (offset + 4L > cmap.Length)
                return "its 'cmap' table points past its end";
            var table = cmap[(int)offset..];
            var format = U16(table, 0);
            if (format == 4)
            {
                var length = U16(table, 2);
                // This field holds twice the segment count, so three segments store 6 and need 16
                // + 24 = 40 bytes. A table too short for the field gets 1, which the odd-number
                // test refuses.
                var segments = table.Length >= 14 ? U16(table, 6) : 1;
                if (length > table.Length || length < 16 + (4 * segments) || segments % 2 != 0)
                    return "its 'cmap' table has a character map cut short";
                usable = true;
            }
            else if (format == 12)
            {
                // Each group takes 12 bytes after a 16-byte header; the long product cannot wrap
                // for a huge group count.
                if (table.Length < 16 || 16 + (12L * U32(table, 12)) > table.Length)
                    return "its 'cmap' table has a character map cut short";
                usable = true;
            }
        }
        // Maps in other formats are passed over without complaint, but at least one in format 4 or
        // 12 must be present.
        return usable ? null : "it maps no characters the game can read";
    }

    private static uint Checksum(ReadOnlySpan<byte> table, bool isHead)
    {
        uint sum = 0;
        Span<byte> word = stackalloc byte[4];
        for (var i = 0; i < table.Length; i += 4)
        {
            // The head table's checksum is taken with its whole-file adjustment (bytes 8 to 11) as zero.
            if (isHead && i == 8)
                continue;
            // Clearing pads a short last word with zeros; otherwise bytes of the previous word
            // would enter the sum.
            word.Clear();
            table.Slice(i, Math.Min(4, table.Length - i)).CopyTo(word);
            sum = unchecked(sum + BinaryPrimitives.ReadUInt32BigEndian(word));
        }
        return sum;
    }

    private static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> font, (int Offset, int Length) table) => font.Slice(table.Offset, table.Length);

    /// <summary>
    /// A read past the end gives 0 instead of throwing, which looks the same as a stored 0, so test
    /// the length first where the difference matters.
    /// </summary>
    private static uint U32(ReadOnlySpan<byte> data, int at) => at + 4 <= data.Length ? BinaryPrimitives.ReadUInt32BigEndian(data[at..]) : 0;

    private static int U16(ReadOnlySpan<byte> data, int at) => at + 2 <= data.Length ? BinaryPrimitives.ReadUInt16BigEndian(data[at..]) : 0;

    private static int I16(ReadOnlySpan<byte> data, int at) => at + 2 <= data.Length ? BinaryPrimitives.ReadInt16BigEndian(data[at..]) : 0;
}
