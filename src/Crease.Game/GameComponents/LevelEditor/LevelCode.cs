using System.Buffers.Binary;
using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using GameComponents.LevelMaking;
using GameComponents.LevelView;

namespace GameComponents.LevelEditor;

/// <summary>
/// A level written as a short text a player can pass on: the sheet's outline, the icon, the picture's square, the
/// fold lines, the show and success conditions and the sample order, packed into a compact binary, compressed,
/// checked by a checksum and written in base64url.
/// </summary>
/// <remarks>
/// Layout of the bytes under base64url: a version byte, the compressed body (raw deflate), then the first four
/// bytes of the SHA-256 of everything before them. The body: a form byte (0: every coordinate is a whole number
/// of 1/<c>unit</c> steps, followed by the unit as a varint; 1: every coordinate is an 8-byte double), the icon's
/// name (a varint length and ASCII letters, digits and dashes), the corner count and corners, the picture's
/// square (x0, y0, x1, y1), the line count and lines (x1, y1, x2, y2), then per line a varint bit mask of the
/// lines its show condition waits for, the same for success, and the sample order, one varint per step.
/// Decoding trusts nothing: the text's length, the checksum, the body's size once inflated, every count and
/// every coordinate are bounded before the next is read, and nothing is built from a code that fails.
/// </remarks>
public static class LevelCode
{
    /// <summary>The version written; a code of another version is refused.</summary>
    public const byte Version = 1;

    /// <summary>Longest text taken as a code, in characters.</summary>
    public const int MaxCodeLength = 2048;

    /// <summary>Largest body once inflated, in bytes.</summary>
    public const int MaxBodyLength = 4096;

    /// <summary>Most corners a sheet may have.</summary>
    public const int MaxCorners = 32;

    /// <summary>Most fold lines a level may have: the proof's work grows fast with them, and a code is proven on the spot.</summary>
    public const int MaxLines = 10;

    /// <summary>Largest distance of any coordinate from zero, in paper units.</summary>
    public const double MaxCoordinate = 100;

    /// <summary>Longest icon name.</summary>
    public const int MaxIconNameLength = 48;

    private const int ChecksumLength = 4;
    private const string IconEnding = ".png";
    private static readonly int[] _units = [1, 2, 4, 8, 16, 10, 100, 1000, 10000];

    /// <summary>The code of a level description; nothing and the reason when the description cannot be written as one.</summary>
    public static string? Encode(LevelDescription description, out string? error)
    {
        ArgumentNullException.ThrowIfNull(description);
        if (Check(description) is { } problem)
        {
            error = problem;
            return null;
        }
        var lines = description.Lines;
        var coordinates = description.Paper.SelectMany(c => c).Concat(description.IconArea).Concat(lines.SelectMany(l => l)).ToList();
        var unit = _units.FirstOrDefault(u => coordinates.All(c => Math.Abs((c * u) - Math.Round(c * u)) < 1e-9));

        var body = new List<byte> { (byte)(unit > 0 ? 0 : 1) };
        if (unit > 0)
            WriteVarint(body, (uint)unit);
        var icon = IconStem(description.Icon);
        WriteVarint(body, (uint)icon.Length);
        body.AddRange(icon.Select(c => (byte)c));
        void Coordinate(double value)
        {
            if (unit > 0)
            {
                WriteVarint(body, Zigzag((int)Math.Round(value * unit)));
                return;
            }
            Span<byte> bytes = stackalloc byte[8];
            BinaryPrimitives.WriteDoubleLittleEndian(bytes, value);
            body.AddRange(bytes.ToArray());
        }
        WriteVarint(body, (uint)description.Paper.Length);
        foreach (var corner in description.Paper)
        {
            Coordinate(corner[0]);
            Coordinate(corner[1]);
        }
        foreach (var value in description.IconArea)
            Coordinate(value);
        WriteVarint(body, (uint)lines.Length);
        foreach (var line in lines)
        {
            foreach (var value in line)
                Coordinate(value);
        }
        foreach (var rules in new[] { description.Show, description.Success })
        {
            for (var line = 0; line < lines.Length; line++)
                WriteVarint(body, Mask(rules.FirstOrDefault(r => r.Line == line)));
        }
        foreach (var step in SampleOrder.Compute(lines.Length, Conditions(description.Success)))
            WriteVarint(body, (uint)step);

        var packed = new List<byte> { Version };
        packed.AddRange(Deflate([.. body]));
        var checksum = SHA256.HashData([.. packed]).AsSpan(0, ChecksumLength).ToArray();
        packed.AddRange(checksum);
        error = null;
        return Base64Url([.. packed]);
    }

    /// <summary>The level description a code holds (named <paramref name="name"/>); nothing and a sentence naming the fault when the code is damaged or holds no level the game may build.</summary>
    public static LevelDescription? Decode(string? code, string name, out LevelCodeFault? fault)
    {
        var text = (code ?? "").Trim();
        if (text.Length == 0)
            return Fail(LevelCodeFaultKind.Damaged, "the code is empty", out fault);
        if (text.Length > MaxCodeLength)
            return Fail(LevelCodeFaultKind.Hostile, string.Create(CultureInfo.InvariantCulture, $"the code is {text.Length} characters long; a level code has at most {MaxCodeLength}"), out fault);
        if (text.Length % 4 == 1 && text.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
            return Fail(LevelCodeFaultKind.Damaged, "the code is damaged: a character is missing or one too many was added", out fault);
        if (FromBase64Url(text) is not { } bytes)
            return Fail(LevelCodeFaultKind.Damaged, "the code holds characters that are not part of a level code", out fault);
        if (bytes.Length < 1 + 2 + ChecksumLength)
            return Fail(LevelCodeFaultKind.Damaged, "the code is too short: part of it is missing", out fault);
        var kept = bytes.AsSpan(bytes.Length - ChecksumLength);
        var content = bytes.AsSpan(0, bytes.Length - ChecksumLength);
        if (!SHA256.HashData(content)[..ChecksumLength].AsSpan().SequenceEqual(kept))
            return Fail(LevelCodeFaultKind.Damaged, "the code is damaged: its checksum does not match (a character is missing or was changed)", out fault);
        if (content[0] != Version)
            return Fail(LevelCodeFaultKind.OtherVersion, string.Create(CultureInfo.InvariantCulture, $"the code is of version {content[0]}; this game reads version {Version}"), out fault);
        if (Inflate(content[1..]) is not { } body)
            return Fail(LevelCodeFaultKind.Hostile, string.Create(CultureInfo.InvariantCulture, $"the code's level does not unpack into at most {MaxBodyLength} bytes"), out fault);
        var reader = new LevelCodeReader(body);
        (var description, fault) = Read(reader, name);
        if (description is null && reader.PastEnd)
            fault = new LevelCodeFault(LevelCodeFaultKind.Hostile, "the code ends before the level it holds does");
        return description;
    }

    /// <summary>The icon's name in a code: the file name without ".png".</summary>
    public static string IconStem(string icon) => icon.EndsWith(IconEnding, StringComparison.Ordinal) ? icon[..^IconEnding.Length] : icon;

    private static (LevelDescription? Description, LevelCodeFault? Fault) Read(LevelCodeReader reader, string name)
    {
        static (LevelDescription?, LevelCodeFault?) Bad(string text) => (null, new LevelCodeFault(LevelCodeFaultKind.Hostile, text));
        if (reader.Byte() is not { } form || form > 1)
            return Bad("the code's level is of an unknown form");
        var unit = 0u;
        if (form == 0)
        {
            if (reader.Varint() is not { } step || !_units.Contains((int)step))
                return Bad("the code's level has no known coordinate step");
            unit = step;
        }
        if (reader.Varint() is not { } iconLength || iconLength is 0 or > MaxIconNameLength)
            return Bad(string.Create(CultureInfo.InvariantCulture, $"the code's icon name is missing or longer than {MaxIconNameLength} letters"));
        if (reader.Bytes((int)iconLength) is not { } iconBytes || !iconBytes.All(b => b is (>= (byte)'a' and <= (byte)'z') or (>= (byte)'0' and <= (byte)'9') or (byte)'-'))
            return Bad("the code's icon name holds characters an icon name never has");
        var icon = new string([.. iconBytes.Select(b => (char)b)]) + IconEnding;

        string? coordinateFault = null;
        double? Coordinate(string what)
        {
            double value;
            if (unit > 0)
            {
                if (reader.Varint() is not { } raw)
                {
                    coordinateFault = $"the code ends inside {what}";
                    return null;
                }
                var steps = Unzigzag(raw);
                if (Math.Abs((double)steps) > MaxCoordinate * unit)
                {
                    coordinateFault = string.Create(CultureInfo.InvariantCulture, $"{what} lies farther than {MaxCoordinate} units from the origin");
                    return null;
                }
                value = steps / (double)unit;
            }
            else
            {
                if (reader.Bytes(8) is not { } raw)
                {
                    coordinateFault = $"the code ends inside {what}";
                    return null;
                }
                value = BinaryPrimitives.ReadDoubleLittleEndian(raw);
                if (!double.IsFinite(value))
                {
                    coordinateFault = $"{what} is not a finite number";
                    return null;
                }
                if (Math.Abs(value) > MaxCoordinate)
                {
                    coordinateFault = string.Create(CultureInfo.InvariantCulture, $"{what} lies farther than {MaxCoordinate} units from the origin");
                    return null;
                }
            }
            return value + 0.0;
        }

        if (reader.Varint() is not { } cornerCount || cornerCount < 3 || cornerCount > MaxCorners)
            return Bad(string.Create(CultureInfo.InvariantCulture, $"the code's sheet has {(reader.Failed ? "no" : reader.Last.ToString(CultureInfo.InvariantCulture))} corners; a sheet has 3 to {MaxCorners}"));
        var paper = new double[cornerCount][];
        for (var i = 0; i < cornerCount; i++)
        {
            var what = string.Create(CultureInfo.InvariantCulture, $"corner {i} of the sheet");
            if (Coordinate(what) is not { } x || Coordinate(what) is not { } y)
                return Bad(coordinateFault!);
            paper[i] = [x, y];
        }
        var area = new double[4];
        for (var i = 0; i < 4; i++)
        {
            if (Coordinate("the picture's square") is not { } value)
                return Bad(coordinateFault!);
            area[i] = value;
        }
        if (!(area[2] > area[0] && area[3] > area[1]))
            return Bad("the code's picture square has no area");
        if (reader.Varint() is not { } lineCount || lineCount < 1 || lineCount > MaxLines)
            return Bad(string.Create(CultureInfo.InvariantCulture, $"the code's level has {(reader.Failed ? "no" : reader.Last.ToString(CultureInfo.InvariantCulture))} fold lines; a level has 1 to {MaxLines}"));
        var lines = new double[lineCount][];
        for (var i = 0; i < lineCount; i++)
        {
            var what = string.Create(CultureInfo.InvariantCulture, $"an end of fold line {i}");
            lines[i] = new double[4];
            for (var k = 0; k < 4; k++)
            {
                if (Coordinate(what) is not { } value)
                    return Bad(coordinateFault!);
                lines[i][k] = value;
            }
        }
        var lists = new List<OrderRule>[2];
        for (var list = 0; list < 2; list++)
        {
            lists[list] = [];
            for (var line = 0; line < lineCount; line++)
            {
                if (reader.Varint() is not { } mask || mask >= 1u << (int)lineCount || (mask & (1u << line)) != 0)
                    return Bad(string.Create(CultureInfo.InvariantCulture, $"the {(list == 0 ? "show" : "success")} condition of line {line} names lines the level does not have"));
                if (mask != 0)
                    lists[list].Add(new OrderRule { Line = line, After = [.. Enumerable.Range(0, (int)lineCount).Where(k => (mask & (1u << k)) != 0)] });
            }
        }
        var order = new List<int>();
        for (var step = 0; step < lineCount; step++)
        {
            if (reader.Varint() is not { } line || line >= lineCount)
                return Bad(string.Create(CultureInfo.InvariantCulture, $"step {step + 1} of the code's sample order names a line the level does not have"));
            order.Add((int)line);
        }
        if (!reader.AtEnd)
            return Bad("the code holds more than a level");
        var description = new LevelDescription
        {
            Name = name,
            Icon = icon,
            Paper = paper,
            IconArea = area,
            Lines = lines,
            Show = lists[0],
            Success = lists[1],
        };
        if (!order.SequenceEqual(SampleOrder.Compute((int)lineCount, Conditions(description.Success))))
            return Bad("the code's sample order does not follow its success conditions");
        return (description, null);
    }

    /// <summary>Why a description cannot be written as a code, or nothing.</summary>
    private static string? Check(LevelDescription description)
    {
        if (description.Paper is null || description.Paper.Length is < 3 or > MaxCorners || description.Paper.Any(c => c is not { Length: 2 }))
            return string.Create(CultureInfo.InvariantCulture, $"a code's sheet has 3 to {MaxCorners} corners, each [x, y]");
        if (description.Lines is null || description.Lines.Length is < 1 or > MaxLines || description.Lines.Any(l => l is not { Length: 4 }))
            return string.Create(CultureInfo.InvariantCulture, $"a code holds 1 to {MaxLines} fold lines, each [x1, y1, x2, y2]");
        if (description.IconArea is not { Length: 4 } area || !(area[2] > area[0] && area[3] > area[1]))
            return "the picture's square must be [x0, y0, x1, y1] with x1 > x0 and y1 > y0";
        var stem = IconStem(description.Icon ?? "");
        if (stem.Length is 0 or > MaxIconNameLength || !stem.All(c => c is (>= 'a' and <= 'z') or (>= '0' and <= '9') or '-'))
            return $"the icon '{description.Icon}' has a name a code cannot hold (lower-case letters, digits and dashes, then .png)";
        var coordinates = description.Paper.SelectMany(c => c).Concat(area).Concat(description.Lines.SelectMany(l => l));
        if (coordinates.Any(c => !double.IsFinite(c) || Math.Abs(c) > MaxCoordinate))
            return string.Create(CultureInfo.InvariantCulture, $"every coordinate of a code is a number within {MaxCoordinate} of the origin");
        foreach (var (rules, what) in new[] { (description.Show, "show"), (description.Success, "success") })
        {
            foreach (var rule in rules ?? [])
            {
                if (rule.Line < 0 || rule.Line >= description.Lines.Length || rule.After.Any(a => a < 0 || a >= description.Lines.Length || a == rule.Line))
                    return $"a {what} rule names a line the level does not have";
                if (rules!.Count(r => r.Line == rule.Line) > 1)
                    return $"line {rule.Line} has more than one {what} rule; a code holds one per line";
            }
        }
        if (SampleOrder.Compute(description.Lines.Length, Conditions(description.Success)).Count < description.Lines.Length)
            return "the success rules can never all be met";
        return null;
    }

    private static List<LevelFileCondition> Conditions(IEnumerable<OrderRule>? rules)
        => [.. (rules ?? []).Select(r => new LevelFileCondition { LineIndex = r.Line, RequireFoldedLineIndex = [.. r.After] })];

    private static uint Mask(OrderRule? rule) => rule is null ? 0 : rule.After.Aggregate(0u, (mask, line) => mask | (1u << line));

    private static LevelDescription? Fail(LevelCodeFaultKind kind, string text, out LevelCodeFault? fault)
    {
        fault = new LevelCodeFault(kind, text);
        return null;
    }

    private static void WriteVarint(List<byte> bytes, uint value)
    {
        while (value >= 0x80)
        {
            bytes.Add((byte)(value | 0x80));
            value >>= 7;
        }
        bytes.Add((byte)value);
    }

    private static uint Zigzag(int value) => (uint)((value << 1) ^ (value >> 31));

    private static long Unzigzag(uint value) => (long)(value >> 1) ^ -(long)(value & 1);

    private static byte[] Deflate(byte[] body)
    {
        using var output = new MemoryStream();
        using (var deflate = new DeflateStream(output, CompressionLevel.SmallestSize, leaveOpen: true))
            deflate.Write(body);
        return output.ToArray();
    }

    /// <summary>The inflated body, or nothing when it is not deflate data or unpacks past <see cref="MaxBodyLength"/>.</summary>
    private static byte[]? Inflate(ReadOnlySpan<byte> packed)
    {
        try
        {
            using var input = new MemoryStream(packed.ToArray());
            using var inflate = new DeflateStream(input, CompressionMode.Decompress);
            var buffer = new byte[MaxBodyLength + 1];
            var length = 0;
            int read;
            while (length < buffer.Length && (read = inflate.Read(buffer, length, buffer.Length - length)) > 0)
                length += read;
            return length > MaxBodyLength ? null : buffer[..length];
        }
        catch (InvalidDataException)
        {
            return null;
        }
    }

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static byte[]? FromBase64Url(string text)
    {
        if (!text.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_') || text.Length % 4 == 1)
            return null;
        var padded = text.Replace('-', '+').Replace('_', '/') + new string('=', (4 - (text.Length % 4)) % 4);
        try
        {
            return Convert.FromBase64String(padded);
        }
        catch (FormatException)
        {
            return null;
        }
    }
}
