namespace Crease.Engine.Raylib;

/// <summary>The characters every font is loaded with: what the game's languages write with.</summary>
/// <remarks>
/// Latin with its extensions (western and central European languages, Turkish, Vietnamese with its stacked
/// accents), Cyrillic, general punctuation, currency signs and a few letter-like symbols. Scripts outside
/// these ranges (CJK, Arabic, Thai, ...) need a font and ranges of their own.
/// </remarks>
internal static class FontGlyphs
{
    private static readonly (int First, int Last)[] _ranges =
    [
        (0x0020, 0x007E), // Basic Latin
        (0x00A0, 0x024F), // Latin-1 Supplement, Latin Extended-A and -B (Ơ ơ Ư ư)
        (0x0300, 0x0323), // combining accents
        (0x0400, 0x052F), // Cyrillic and its supplement
        (0x1E00, 0x1EFF), // Latin Extended Additional (Vietnamese: ạ ả ấ ầ ẩ ẫ ậ ... ỹ)
        (0x2010, 0x205E), // punctuation: dashes, quotes, ellipsis
        (0x20A0, 0x20BF), // currency signs
        (0x2116, 0x2116), // numero sign
        (0x2122, 0x2122), // trade mark sign
    ];

    private static readonly Lazy<int[]> _codepoints = new(Build);

    /// <summary>The code points, ascending.</summary>
    public static int[] Codepoints => _codepoints.Value;

    private static int[] Build()
    {
        var list = new List<int>(1200);
        foreach (var (first, last) in _ranges)
        {
            for (var c = first; c <= last; c++)
                list.Add(c);
        }
        return [.. list];
    }
}
