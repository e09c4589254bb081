/*
 * Checks that a level survives the trip through LevelCode.Encode and LevelCode.Decode, and that
 * altered codes are refused with a fault of the right kind. The round-trip tests encode a
 * description, decode it and hand both to AssertSameLevel. The refusal tests build their codes
 * through a second writer: Body lays out the bytes, Pack deflates them, and PackRaw adds the
 * version, the checksum and the base64url text. That writer must keep to the layout the decoder
 * reads, so a change of format has to be made in Body, Varint and PackRaw as well. The icons and
 * the six-line level are static, lazily built and shared by the tests, which only read them.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text.Json;
using Crease.Content;
using Crease.Content.Levels;
using Crease.Game.Tests.Content;
using GameComponents.LevelEditor;
using GameComponents.LevelMaking;

namespace Crease.Game.Tests.LevelEditor;

public sealed class LevelCodeTests(ITestOutputHelper output)
{
    /// <summary>
    /// Loaded on first use and then shared, as several tests look up an icon's picture by its file
    /// name.
    /// </summary>
    private static readonly Lazy<List<DailyIcon>> _icons = new(() => DailyCommand.LoadIcons(ContentFixture.Paths));

    /// <summary>
    /// A six-line level as the editor draws it (corners cut, then the four sides folded in, on the quarter grid), with the
    /// success rules the daily puzzle's derivation finds for it.
    /// </summary>
    private static readonly Lazy<LevelDescription> _sixLines = new(() =>
    {
        // The drawn level carries no success rules; Derive finds them and returns a description
        // that has them. The last four lines run along the edges of IconArea, at x = 2 and 6 and
        // at y = 2 and 6.
        var drawn = new LevelDescription
        {
            Name = "Six",
            Icon = "cat-face.png",
            Paper = [[0, 0], [8, 0], [8, 8], [0, 8]],
            IconArea = [2, 2, 6, 6],
            Lines = [[0, 1, 1, 0], [7, 8, 8, 7], [2, 0, 2, 8], [6, 0, 6, 8], [0, 2, 8, 2], [0, 6, 8, 6]],
        };
        // Single throws unless exactly one icon has this file name. A failure in here is kept by
        // the Lazy, so each test that asks for the level fails with the same message.
        var verdict = MadeLevelCheck.Derive(drawn, _icons.Value.Single(i => i.FileName == drawn.Icon).Picture);
        Assert.True(verdict.Publishable, $"{verdict.Fault}: {verdict.Detail}");
        return verdict.Description;
    });

    [Fact]
    public void A_six_line_level_fits_in_200_characters_and_comes_back_as_the_same_level_that_passes_the_proof()
    {
        // Goes from encoding to proof in order: length, alphabet, decoding, equality, then the
        // proof. Encode's error and Decode's fault serve as assertion messages, so a refusal tells
        // its reason.
        var level = _sixLines.Value;
        var code = LevelCode.Encode(level, out var error);
        Assert.True(code is not null, error);
        output.WriteLine($"{code!.Length} characters: {code}");
        Assert.InRange(code.Length, 1, 200);
        Assert.Matches("^[A-Za-z0-9_-]+$", code);

        var back = LevelCode.Decode(code, "Shared", out var fault);
        Assert.True(back is not null, fault?.Text);
        AssertSameLevel(level, back!);
        // The proof runs on the decoded level, not the one that went in, so it covers what the
        // receiver of a code would play.
        var verdict = MadeLevelCheck.Prove(back!, _icons.Value.Single(i => i.FileName == back!.Icon).Picture);
        Assert.True(verdict.Publishable, $"{verdict.Fault}: {verdict.Detail}");
    }

    [Fact]
    public void The_content_tool_prints_a_descriptions_code_and_decodes_a_code_into_a_description_it_proves()
    {
        // Runs the tool's two commands through real files: description to code, code back to
        // description, then a code cut short. Exit code 0 means success and 1 a refusal.
        var directory = Directory.CreateTempSubdirectory("crease-code-").FullName;
        try
        {
            var source = Path.Combine(directory, "six.json");
            File.WriteAllText(source, DailyCommand.DescriptionJson(_sixLines.Value));
            var printed = new StringWriter();
            var errors = new StringWriter();
            Assert.Equal(0, LevelCodeCommands.Code(source, printed, errors));
            var code = printed.ToString().Trim();

            var target = Path.Combine(directory, "back.json");
            // A new writer, so that "proven" can only come from the decoding and not from the
            // printed code before it.
            printed = new StringWriter();
            Assert.True(LevelCodeCommands.Decode(ContentFixture.Paths, code, target, printed, errors) == 0, errors.ToString());
            Assert.Contains("proven", printed.ToString(), StringComparison.Ordinal);
            AssertSameLevel(_sixLines.Value, JsonSerializer.Deserialize(File.ReadAllBytes(target), ContentJsonContext.Default.LevelDescription)!);

            // With a new error writer, "damaged" must come from this call. The code lacks its last
            // two characters, and a refused code must leave no target file behind.
            errors = new StringWriter();
            Assert.Equal(1, LevelCodeCommands.Decode(ContentFixture.Paths, code[..^2], Path.Combine(directory, "bad.json"), new StringWriter(), errors));
            Assert.Contains("damaged", errors.ToString(), StringComparison.Ordinal);
            Assert.False(File.Exists(Path.Combine(directory, "bad.json")));
        }
        finally
        {
            // Also runs when an assertion above throws, so a failing test leaves no directory
            // behind.
            Directory.Delete(directory, recursive: true);
        }
    }

    [Theory]
    [InlineData("001-first-fold.json")]
    [InlineData("011-tree.json")]
    [InlineData("087-chapel.json")]
    [InlineData("100-raccoon.json")]
    public void A_shipped_description_comes_back_exactly_whatever_its_decimals(string file)
    {
        // Compares the level read from the source file with the one that went through a code. A
        // failed Encode throws with its own error text, so it isn't taken for a decoding fault.
        var level = JsonSerializer.Deserialize(File.ReadAllBytes(Path.Combine(ContentFixture.Paths.LevelSources, file)), ContentJsonContext.Default.LevelDescription)!;
        var back = LevelCode.Decode(LevelCode.Encode(level, out var error) ?? throw new InvalidOperationException(error), "x", out var fault);
        Assert.True(back is not null, fault?.Text);
        AssertSameLevel(level, back!);
    }

    [Fact]
    public void Coordinates_off_every_step_travel_as_doubles_and_come_back_exactly()
    {
        // Rectangle builds a new description on each call, so changing one coordinate here can't
        // reach another test. One third is no multiple of a quarter (1/3 * 4 = 1.33), and the
        // comparison has no tolerance, so a rounded value would fail.
        var level = Rectangle();
        level.Lines[0][0] = 1.0 / 3;
        var back = LevelCode.Decode(LevelCode.Encode(level, out _)!, "x", out var fault);
        Assert.True(back is not null, fault?.Text);
        AssertSameLevel(level, back!);
    }

    /// <summary>
    /// Each row holds a label, a code, the expected kind of fault and a part of its text. Codes
    /// altered after packing no longer match their checksum and count as Damaged. Bodies altered
    /// before packing get a valid checksum, so the reader's later checks must catch them as
    /// Hostile. An empty expected text matches any message, so that row settles only the kind.
    /// </summary>
    public static TheoryData<string, string, LevelCodeFaultKind, string> DamagedAndHostileCodes()
    {
        // Four characters of this code hold three bytes, fewer than the five that the version and
        // checksum alone take, hence "too short".
        var good = LevelCode.Encode(Rectangle(), out _)!;
        var bytes = FromBase64Url(good);
        var flipped = (byte[])bytes.Clone();
        flipped[bytes.Length / 2] ^= 0x10;
        var body = Body(Rectangle());
        var data = new TheoryData<string, string, LevelCodeFaultKind, string>
        {
            { "empty", "   ", LevelCodeFaultKind.Damaged, "empty" },
            { "truncated", good[..^5], LevelCodeFaultKind.Damaged, "checksum" },
            { "cut to a few characters", good[..4], LevelCodeFaultKind.Damaged, "too short" },
            { "one bit flipped", ToBase64Url(flipped), LevelCodeFaultKind.Damaged, "checksum" },
            { "a character changed", good[..10] + (good[10] == 'A' ? 'B' : 'A') + good[11..], LevelCodeFaultKind.Damaged, "checksum" },
            { "characters of no code", good[..10] + "*+/" + good[10..], LevelCodeFaultKind.Damaged, "characters" },
            { "far too long", new string('A', LevelCode.MaxCodeLength + 1), LevelCodeFaultKind.Hostile, "at most 2048" },
            { "another version", Pack(body, version: 9), LevelCodeFaultKind.OtherVersion, "version 9" },
            { "not deflate data", PackRaw([0xFF, 0xFF, 0xFF, 0xFF]), LevelCodeFaultKind.Hostile, "unpack" },
            { "unpacks past the bound", Pack(new byte[LevelCode.MaxBodyLength + 1]), LevelCodeFaultKind.Hostile, "unpack" },
            { "a thousand lines claimed", Pack(Body(Rectangle(), declaredLines: 1000)), LevelCodeFaultKind.Hostile, "1000 fold lines" },
            { "a thousand lines written out", Pack(Body(Rectangle(), lineCount: 1000)), LevelCodeFaultKind.Hostile, "" },
            { "a line count past 32 bits", Pack(Body(Rectangle(), lineCountBytes: [0xFF, 0xFF, 0xFF, 0xFF, 0x7F])), LevelCodeFaultKind.Hostile, "no fold lines" },
            { "a varint that never ends", Pack(Body(Rectangle(), lineCountBytes: [0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01])), LevelCodeFaultKind.Hostile, "no fold lines" },
            { "a million corners", Pack(Body(Rectangle(), cornerCount: 1_000_000)), LevelCodeFaultKind.Hostile, "1000000 corners" },
            { "two corners", Pack(Body(Rectangle(), cornerCount: 2)), LevelCodeFaultKind.Hostile, "2 corners" },
            { "a NaN coordinate", Pack(Body(Rectangle(), doubles: true, poison: double.NaN)), LevelCodeFaultKind.Hostile, "not a finite number" },
            { "an infinite coordinate", Pack(Body(Rectangle(), doubles: true, poison: double.PositiveInfinity)), LevelCodeFaultKind.Hostile, "not a finite number" },
            { "a coordinate far away", Pack(Body(Rectangle(), doubles: true, poison: 1e300)), LevelCodeFaultKind.Hostile, "farther than 100" },
            { "a grid coordinate far away", Pack(Body(Rectangle(), poison: 5000)), LevelCodeFaultKind.Hostile, "farther than 100" },
            { "a rule naming a missing line", Pack(Body(Rectangle(), successMask: 1u << 9)), LevelCodeFaultKind.Hostile, "success condition of line 0" },
            { "a line after itself", Pack(Body(Rectangle(), successMask: 1u)), LevelCodeFaultKind.Hostile, "success condition of line 0" },
            { "a sample order against its rules", Pack(Body(Rectangle(), order: [1, 0])), LevelCodeFaultKind.Hostile, "sample order" },
            { "bytes after the level", Pack([.. body, 0]), LevelCodeFaultKind.Hostile, "more than a level" },
            { "cut inside the level", Pack(body[..^3]), LevelCodeFaultKind.Hostile, "ends before the level" },
            { "an icon name with a path in it", Pack(Body(Rectangle(), icon: "../x")), LevelCodeFaultKind.Hostile, "icon name" },
            { "an unknown coordinate step", Pack([0, 3, .. body[2..]]), LevelCodeFaultKind.Hostile, "coordinate step" },
        };
        return data;
    }

    [Theory]
    [MemberData(nameof(DamagedAndHostileCodes))]
    public void A_damaged_or_hostile_code_is_refused_with_its_message(string what, string code, LevelCodeFaultKind kind, string message)
    {
        // A refusal means no level and a fault together. The label goes into the message to tell
        // which row failed.
        var level = LevelCode.Decode(code, "x", out var fault);
        Assert.Null(level);
        Assert.NotNull(fault);
        Assert.True(fault!.Kind == kind && fault.Text.Contains(message, StringComparison.Ordinal), $"{what}: {fault.Kind}: {fault.Text}");
    }

    [Fact]
    public void Ten_thousand_random_codes_are_each_refused_or_read_without_a_crash_or_a_hang()
    {
        // The fixed seed repeats the same codes on each run, so a failure can be reproduced.
        // Either outcome is accepted; what fails the test is an exception, a refusal without text
        // or one slow decode.
        var random = new System.Random(20270103);
        var good = LevelCode.Encode(_sixLines.Value, out _)!;
        const string alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-_";
        var clock = Stopwatch.StartNew();
        var slowest = TimeSpan.Zero;
        var read = 0;
        for (var i = 0; i < 10_000; i++)
        {
            string code;
            // The four kinds of code take turns, 2,500 of each.
            switch (i % 4)
            {
                case 0:
                    code = new string([.. Enumerable.Range(0, random.Next(0, 400)).Select(_ => alphabet[random.Next(alphabet.Length)])]);
                    break;
                case 1:
                    var chars = good.ToCharArray();
                    // One to three replacements. A draw may hit the same place twice or put back
                    // the same character, so the code can still be good.
                    for (var k = random.Next(1, 4); k > 0; k--)
                        chars[random.Next(chars.Length)] = alphabet[random.Next(alphabet.Length)];
                    code = new string(chars);
                    break;
                case 2:
                    // Random bodies with a valid checksum: only the reader's own bounds stand between them and the builder.
                    var body = new byte[random.Next(0, 200)];
                    random.NextBytes(body);
                    code = Pack(body);
                    break;
                default:
                    // A good body with some bytes changed, packed again so the checksum holds.
                    var changed = Body(_sixLines.Value);
                    for (var k = random.Next(1, 4); k > 0; k--)
                        changed[random.Next(changed.Length)] = (byte)random.Next(256);
                    code = Pack(changed);
                    break;
            }
            // Each code is timed by itself: a single slow one would be lost in the total, which
            // also includes building the codes.
            var one = Stopwatch.StartNew();
            if (LevelCode.Decode(code, "x", out var fault) is not null)
                read++;
            else
                Assert.False(string.IsNullOrWhiteSpace(fault?.Text));
            slowest = one.Elapsed > slowest ? one.Elapsed : slowest;
        }
        output.WriteLine($"10,000 codes in {clock.Elapsed.TotalMilliseconds:0} ms, {read} read as levels; the slowest took {slowest.TotalMilliseconds:0.0} ms");
        Assert.True(slowest < TimeSpan.FromSeconds(1), $"one code took {slowest.TotalMilliseconds:0} ms to decode");
    }

    /// <summary>
    /// Name is left out, since Decode takes the name from its caller. Coordinates must match
    /// exactly and in order.
    /// </summary>
    private static void AssertSameLevel(LevelDescription expected, LevelDescription actual)
    {
        Assert.Equal(expected.Icon, actual.Icon);
        Assert.Equal(expected.Paper, actual.Paper);
        Assert.Equal(expected.IconArea, actual.IconArea);
        Assert.Equal(expected.Lines, actual.Lines);
        static string Rules(List<OrderRule> rules) => string.Join(";", rules.OrderBy(r => r.Line).Select(r => $"{r.Line}<{string.Join(",", r.After.Order())}"));
        Assert.Equal(Rules(expected.Success), Rules(actual.Success));
        Assert.Equal(Rules(expected.Show), Rules(actual.Show));
    }

    /// <summary>
    /// The smallest level the refusal tests alter: two lines, one rule, and coordinates that are
    /// whole quarters, such as 1.25 = 5 steps, so Body can write them on its grid.
    /// </summary>
    private static LevelDescription Rectangle() => new()
    {
        Name = "Two flaps",
        Icon = "anchor.png",
        Paper = [[0, 0], [6, 0], [6, 4], [0, 4]],
        IconArea = [1.5, 0.5, 4.5, 3.5],
        Lines = [[1.25, 0, 1.25, 4], [4.75, 0, 4.75, 4]],
        Success = [new OrderRule { Line = 1, After = [0] }],
    };

    /// <summary>A body written as the code writes it, with the parts a hostile code would change exposed.</summary>
    private static byte[] Body(LevelDescription d, int? lineCount = null, int? declaredLines = null, byte[]? lineCountBytes = null, int? cornerCount = null, bool doubles = false,
        double? poison = null, uint? successMask = null, int[]? order = null, string? icon = null)
    {
        // The first byte tells how coordinates are written: 1 for raw doubles, 0 for grid steps,
        // followed by the number of steps in a unit, here 4.
        var body = new List<byte> { (byte)(doubles ? 1 : 0) };
        if (!doubles)
            Varint(body, 4);
        // The length counts characters and each is cut to one byte, so the name must be ASCII.
        var name = icon ?? LevelCode.IconStem(d.Icon);
        Varint(body, (uint)name.Length);
        body.AddRange(name.Select(c => (byte)c));
        // Only the first coordinate written, the first corner's x, is replaced by poison; the flag
        // is captured by Coordinate and cleared on its first call.
        var first = true;
        void Coordinate(double value)
        {
            if (first && poison is { } p)
                value = p;
            first = false;
            if (doubles)
            {
                var bytes = new byte[8];
                BinaryPrimitives.WriteDoubleLittleEndian(bytes, value);
                body.AddRange(bytes);
            }
            else
            {
                // Zigzag puts the sign in the lowest bit, so small negative values stay short:
                // 1.25 is 5 steps and becomes 10, while -0.25 is -1 step and becomes 1.
                var steps = (int)Math.Round(value * 4);
                Varint(body, (uint)((steps << 1) ^ (steps >> 31)));
            }
        }
        // cornerCount changes only the number announced; the sheet's real corners still follow.
        Varint(body, (uint)(cornerCount ?? d.Paper.Length));
        foreach (var c in d.Paper)
        {
            Coordinate(c[0]);
            Coordinate(c[1]);
        }
        foreach (var v in d.IconArea)
            Coordinate(v);
        // lineCount changes how many lines are written, while declaredLines and lineCountBytes
        // change only the count in front of them.
        var lines = lineCount ?? d.Lines.Length;
        if (lineCountBytes is not null)
            body.AddRange(lineCountBytes);
        else
            Varint(body, (uint)(declaredLines ?? lines));
        for (var i = 0; i < lines; i++)
        {
            // Past the level's own lines the same ones repeat, so a thousand can be written from
            // two.
            foreach (var v in d.Lines[i % d.Lines.Length])
                Coordinate(v);
        }
        // The reader expects one number for each line ahead of the success masks; here each is
        // zero.
        for (var i = 0; i < lines; i++)
            Varint(body, 0);
        for (var i = 0; i < lines; i++)
        {
            var rule = d.Success.FirstOrDefault(r => r.Line == i);
            // Bit a stands for line a: After [0] gives 1, and [0, 2] gives 5. Line numbers must
            // stay below 32, because the shift wraps around there. Only the first rule found for a
            // line is used.
            var mask = rule?.After.Aggregate(0u, (m, a) => m | (1u << a)) ?? 0;
            Varint(body, i == 0 && successMask is { } forced ? forced : mask);
        }
        // Without a given order the lines are listed as 0, 1, 2 and so on.
        foreach (var step in order ?? [.. Enumerable.Range(0, lines)])
            Varint(body, (uint)step);
        return [.. body];
    }

    /// <summary>
    /// Writes seven bits a byte, lowest first, with the top bit set on all but the last: 1000
    /// becomes E8 07. Zero still takes one byte.
    /// </summary>
    private static void Varint(List<byte> bytes, uint value)
    {
        for (; value >= 0x80; value >>= 7)
            bytes.Add((byte)(value | 0x80));
        bytes.Add((byte)value);
    }

    private static string Pack(byte[] body, byte version = LevelCode.Version)
    {
        using var output = new MemoryStream();
        // The deflate stream must be closed before ToArray, or its last block would be missing.
        using (var deflate = new DeflateStream(output, CompressionLevel.Optimal, leaveOpen: true))
            deflate.Write(body);
        return PackRaw(output.ToArray(), version);
    }

    private static string PackRaw(byte[] packed, byte version = LevelCode.Version)
    {
        // The checksum is the first four bytes of the SHA-256 over the version and the packed body
        // together, so a changed version byte breaks it too.
        byte[] content = [version, .. packed];
        return ToBase64Url([.. content, .. SHA256.HashData(content)[..4]]);
    }

    private static string ToBase64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>
    /// Puts back the padding that ToBase64Url trims: a length of 6 needs two signs, a length of 8
    /// none, which is what the outer % 4 is for.
    /// </summary>
    private static byte[] FromBase64Url(string text)
        => Convert.FromBase64String(text.Replace('-', '+').Replace('_', '/') + new string('=', (4 - (text.Length % 4)) % 4));
}
