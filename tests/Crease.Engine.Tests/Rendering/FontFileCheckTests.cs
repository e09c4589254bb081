/*
 * Damages a real font in memory, one named way per case, and checks that FontFileCheck.Problem
 * answers with the matching reason, while the undamaged files give null. The helpers read just
 * enough of the TrueType layout to aim each damage: Table finds a table, FirstGlyph finds an
 * outline, and Rename hides a table. A table's checksum would give away any altered byte, so cases
 * meant to reach a deeper check call FixChecksums after their damage. All of them edit the one
 * byte array in place.
 */
using System.Buffers.Binary;

namespace Crease.Engine.Tests.Rendering;

/// <summary>Font files are checked before the native loader sees them: the game's own pass, damaged ones are refused with a reason.</summary>
public sealed class FontFileCheckTests
{
    /// <summary>
    /// Resolved once, when the type is initialised. If the repository is not found, the tests that
    /// read this field fail with a TypeInitializationException around the real message.
    /// </summary>
    private static readonly string _fonts = Path.Combine(FindRepository(), "content", "fonts");

    [Theory]
    [InlineData("Nunito-Regular.ttf")]
    [InlineData("Nunito-ExtraBold.ttf")]
    public void The_game_s_own_fonts_pass(string name)
        => Assert.Null(FontFileCheck.Problem(Path.Combine(_fonts, name)));

    /// <summary>
    /// The second value is a fragment of the expected reason, not the whole text. Cases that say
    /// "checksums made to match" must get past the checksum comparison, or they would be refused
    /// for the wrong reason.
    /// </summary>
    public static TheoryData<string, string> Damages => new()
    {
        { "cut inside the table directory", "table directory is cut short" },
        { "cut at half", "runs past the end of the file" },
        { "garbage over the glyphs", "is damaged (its checksum does not match)" },
        { "garbage over the character map", "is damaged (its checksum does not match)" },
        { "a glyph's outline runs past its data, checksums made to match", "glyph" },
        { "a glyph offset past the glyph table, checksums made to match", "lies outside its 'glyf' table" },
        { "a composite glyph that contains itself, checksums made to match", "contains itself" },
        { "no character map, checksums made to match", "has no 'cmap' table" },
        { "not a font at all", "not a TrueType font" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_font_is_refused_with_the_reason(string damage, string reason)
    {
        // Read afresh for each case, so damage done in place does not carry over to the next.
        var font = File.ReadAllBytes(Path.Combine(_fonts, "Nunito-Regular.ttf"));
        // The fixed seed makes the garbage the same on every run.
        var random = new System.Random(7);
        switch (damage)
        {
            case "cut inside the table directory":
                // The directory starts at byte 12 with 16 bytes per table, so 40 bytes hold one
                // full record and 12 bytes of the second.
                font = font[..40];
                break;
            case "cut at half":
                // The header and directory survive, but tables recorded in the second half now
                // point beyond the data.
                font = font[..(font.Length / 2)];
                break;
            case "garbage over the glyphs":
                // Writes straight into the font through the view that Table returns. The recorded
                // checksum is left alone, and that mismatch is what the case is about.
                random.NextBytes(Table(font, "glyf").Span[..4096]);
                break;
            case "garbage over the character map":
                random.NextBytes(Table(font, "cmap").Span);
                break;
            case "a glyph's outline runs past its data, checksums made to match":
                {
                    // The first simple glyph's last contour ends far beyond its points.
                    var (glyf, _) = FirstGlyph(font, simple: true);
                    // A glyph opens with its contour count, followed by 8 bytes of bounds and then
                    // a 2-byte last-point index per contour. With 3 contours the final index is at
                    // 10 + 2 * 2 = 14, and 60000 there claims 60001 points.
                    var contours = BinaryPrimitives.ReadInt16BigEndian(glyf.Span);
                    BinaryPrimitives.WriteUInt16BigEndian(glyf.Span[(10 + (2 * (contours - 1)))..], 60000);
                    FixChecksums(font);
                    break;
                }
            case "a glyph offset past the glyph table, checksums made to match":
                {
                    // The last entry of 'loca' marks where the last glyph ends, so only that
                    // glyph's range is spoiled.
                    var loca = Table(font, "loca").Span;
                    // The format field at byte 50 of 'head' is 1 for 4-byte offsets. Otherwise
                    // entries are 2 bytes and hold half the offset, so 65535 stands for byte
                    // 131070.
                    var longOffsets = BinaryPrimitives.ReadInt16BigEndian(Table(font, "head").Span[50..]) == 1;
                    if (longOffsets)
                        BinaryPrimitives.WriteUInt32BigEndian(loca[(loca.Length - 4)..], uint.MaxValue / 2);
                    else
                        BinaryPrimitives.WriteUInt16BigEndian(loca[(loca.Length - 2)..], ushort.MaxValue);
                    FixChecksums(font);
                    break;
                }
            case "a composite glyph that contains itself, checksums made to match":
                {
                    var (glyf, index) = FirstGlyph(font, simple: false);
                    // In a composite glyph the first component's flags are at byte 10 and its
                    // glyph index at byte 12. Writing the glyph's own index there closes a loop of
                    // length one.
                    BinaryPrimitives.WriteUInt16BigEndian(glyf.Span[12..], (ushort)index);
                    FixChecksums(font);
                    break;
                }
            case "no character map, checksums made to match":
                // Only the tag in the directory changes; the table's bytes stay where they are,
                // but a lookup by name no longer finds them.
                Rename(font, "cmap", "cmaq");
                FixChecksums(font);
                break;
            case "not a font at all":
                font = "<html>not a font</html>"u8.ToArray();
                break;
        }

        var problem = FontFileCheck.Problem(font);

        Assert.NotNull(problem);
        Assert.Contains(reason, problem, StringComparison.Ordinal);
    }

    /// <summary>
    /// Walks the directory: the table count is at byte 4, and each 16-byte record holds tag,
    /// checksum, offset and length, 4 bytes each. The third record, for example, starts at 12 + 16
    /// * 2 = 44. The result is a view of the array, not a copy, so callers damage the font by
    /// writing to it.
    /// </summary>
    private static Memory<byte> Table(byte[] font, string tag)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var i = 0; i < count; i++)
        {
            var record = 12 + (16 * i);
            if (System.Text.Encoding.ASCII.GetString(font, record, 4) == tag)
                return font.AsMemory((int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 8)), (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 12)));
        }
        throw new InvalidOperationException("no table " + tag);
    }

    /// <summary>
    /// The new tag must have four ASCII characters, as a longer one would run into the checksum
    /// that follows. A tag that is not found changes nothing.
    /// </summary>
    private static void Rename(byte[] font, string tag, string to)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var i = 0; i < count; i++)
        {
            var record = 12 + (16 * i);
            if (System.Text.Encoding.ASCII.GetString(font, record, 4) == tag)
                System.Text.Encoding.ASCII.GetBytes(to).CopyTo(font, record);
        }
    }

    // The first glyph with an outline of the asked kind, and its index.
    private static (Memory<byte> Glyph, int Index) FirstGlyph(byte[] font, bool simple)
    {
        var glyf = Table(font, "glyf");
        var loca = Table(font, "loca");
        var longOffsets = BinaryPrimitives.ReadInt16BigEndian(Table(font, "head").Span[50..]) == 1;
        var glyphs = BinaryPrimitives.ReadUInt16BigEndian(Table(font, "maxp").Span[4..]);
        // Gives a glyph's start in bytes for both formats. 'loca' has one entry more than there
        // are glyphs, so Start(i + 1) is valid for the last one too.
        long Start(int i) => longOffsets ? BinaryPrimitives.ReadUInt32BigEndian(loca.Span[(4 * i)..]) : 2L * BinaryPrimitives.ReadUInt16BigEndian(loca.Span[(2 * i)..]);
        for (var i = 0; i < glyphs; i++)
        {
            var (start, end) = (Start(i), Start(i + 1));
            // Skips glyphs without an outline, such as a space, whose start and end are equal, and
            // any too short for the 10-byte header and one more field.
            if (end - start < 12)
                continue;
            var glyph = glyf.Slice((int)start, (int)(end - start));
            // Reads as (count >= 0) == simple: a negative contour count marks a composite glyph.
            if (BinaryPrimitives.ReadInt16BigEndian(glyph.Span) >= 0 == simple)
                return (glyph, i);
        }
        throw new InvalidOperationException("no such glyph");
    }

    /// <summary>
    /// Recomputes each table's checksum as the sum of its big-endian 32-bit words and stores it at
    /// byte 4 of its record. It must run after the damage, since it sums the bytes as they are
    /// then.
    /// </summary>
    private static void FixChecksums(byte[] font)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var i = 0; i < count; i++)
        {
            var record = 12 + (16 * i);
            var isHead = System.Text.Encoding.ASCII.GetString(font, record, 4) == "head";
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 8));
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 12));
            uint sum = 0;
            var word = new byte[4];
            for (var at = 0; at < length; at += 4)
            {
                // Bytes 8 to 11 of 'head' hold the adjustment for the whole file, which counts as
                // zero in the table's own sum.
                if (isHead && at == 8)
                    continue;
                Array.Clear(word);
                // A last word that is cut short is padded with zeros: at length 10 the third word
                // takes 2 bytes, and the cleared buffer supplies the rest.
                Array.Copy(font, offset + at, word, 0, Math.Min(4, length - at));
                sum = unchecked(sum + BinaryPrimitives.ReadUInt32BigEndian(word));
            }
            BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(record + 4), sum);
        }
    }

    private static string FindRepository()
    {
        // Climbs from the test's output directory until a folder holds the solution file; past the
        // root, Parent is null and the loop ends.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Crease.slnx")))
                return dir.FullName;
        }
        throw new InvalidOperationException("the repository was not found");
    }
}
