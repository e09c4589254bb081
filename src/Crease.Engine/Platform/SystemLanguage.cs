/*
 * Turns the device's locale into one of a fixed set of numbered languages. FromEnvironment picks a
 * locale name from the process environment or the UI culture and hands it to FromLocale, which
 * cuts the name down to its language part and looks that up in a static table. Chinese and the
 * C/POSIX locales are decided in code before the table is consulted. Names that match nothing give
 * Unknown rather than an exception.
 */
namespace Crease.Engine;

/// <summary>The device's language, numbered as the game's language list expects.</summary>
public enum SystemLanguage
{
#pragma warning disable CS1591 // the member names are the languages
    /// <summary>
    /// The numbers are explicit because the game's list depends on them, so reordering or
    /// renumbering changes which language a number means. Zero is Afrikaans, so a default value
    /// does not mean Unknown, which is 42.
    /// </summary>
    Afrikaans = 0, Arabic = 1, Basque = 2, Belarusian = 3, Bulgarian = 4, Catalan = 5, Chinese = 6, Czech = 7,
    Danish = 8, Dutch = 9, English = 10, Estonian = 11, Faroese = 12, Finnish = 13, French = 14, German = 15,
    Greek = 16, Hebrew = 17, Hungarian = 18, Icelandic = 19, Indonesian = 20, Italian = 21, Japanese = 22,
    Korean = 23, Latvian = 24, Lithuanian = 25, Norwegian = 26, Polish = 27, Portuguese = 28, Romanian = 29,
    Russian = 30, SerboCroatian = 31, Slovak = 32, Slovenian = 33, Spanish = 34, Swedish = 35, Thai = 36,
    Turkish = 37, Ukrainian = 38, Vietnamese = 39, ChineseSimplified = 40, ChineseTraditional = 41, Unknown = 42,
#pragma warning restore CS1591
}

/// <summary>Maps locale names ("vi_VN.UTF-8", "zh-Hant", "fr-CA") to <see cref="SystemLanguage"/>.</summary>
public static class SystemLanguageDetector
{
    /// <summary>
    /// Keys are bare language codes matched without regard to case. Several codes may share a
    /// language, such as "he" and "iw", or "no", "nb" and "nn". "zh" is absent because FromLocale
    /// settles it before the lookup.
    /// </summary>
    private static readonly Dictionary<string, SystemLanguage> _byCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = SystemLanguage.Afrikaans, ["ar"] = SystemLanguage.Arabic, ["eu"] = SystemLanguage.Basque,
        ["be"] = SystemLanguage.Belarusian, ["bg"] = SystemLanguage.Bulgarian, ["ca"] = SystemLanguage.Catalan,
        ["cs"] = SystemLanguage.Czech, ["da"] = SystemLanguage.Danish, ["nl"] = SystemLanguage.Dutch,
        ["en"] = SystemLanguage.English, ["et"] = SystemLanguage.Estonian, ["fo"] = SystemLanguage.Faroese,
        ["fi"] = SystemLanguage.Finnish, ["fr"] = SystemLanguage.French, ["de"] = SystemLanguage.German,
        ["el"] = SystemLanguage.Greek, ["he"] = SystemLanguage.Hebrew, ["iw"] = SystemLanguage.Hebrew,
        ["hu"] = SystemLanguage.Hungarian, ["is"] = SystemLanguage.Icelandic, ["id"] = SystemLanguage.Indonesian,
        ["in"] = SystemLanguage.Indonesian, ["it"] = SystemLanguage.Italian, ["ja"] = SystemLanguage.Japanese,
        ["ko"] = SystemLanguage.Korean, ["lv"] = SystemLanguage.Latvian, ["lt"] = SystemLanguage.Lithuanian,
        ["no"] = SystemLanguage.Norwegian, ["nb"] = SystemLanguage.Norwegian, ["nn"] = SystemLanguage.Norwegian,
        ["pl"] = SystemLanguage.Polish, ["pt"] = SystemLanguage.Portuguese, ["ro"] = SystemLanguage.Romanian,
        ["ru"] = SystemLanguage.Russian, ["sh"] = SystemLanguage.SerboCroatian, ["sr"] = SystemLanguage.SerboCroatian,
        ["hr"] = SystemLanguage.SerboCroatian, ["bs"] = SystemLanguage.SerboCroatian, ["sk"] = SystemLanguage.Slovak,
        ["sl"] = SystemLanguage.Slovenian, ["es"] = SystemLanguage.Spanish, ["sv"] = SystemLanguage.Swedish,
        ["th"] = SystemLanguage.Thai, ["tr"] = SystemLanguage.Turkish, ["uk"] = SystemLanguage.Ukrainian,
        ["vi"] = SystemLanguage.Vietnamese,
    };

    /// <summary>The language of a locale name; <see cref="SystemLanguage.Unknown"/> when it names none.</summary>
    public static SystemLanguage FromLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale))
            return SystemLanguage.Unknown;
        // Drops the encoding and modifier, then unifies the separators: "vi_VN.UTF-8" becomes
        // "vi-VN", whose first part "vi" is the key.
        var name = locale.Split('.', '@')[0].Replace('_', '-');
        var parts = name.Split('-', StringSplitOptions.RemoveEmptyEntries);
        // A name made only of separators or a suffix, such as "_" or ".UTF-8", leaves no parts, so
        // parts[0] would throw.
        if (parts.Length == 0)
            return SystemLanguage.Unknown;
        if (parts[0].Equals("zh", StringComparison.OrdinalIgnoreCase))
        {
            if (parts.Length == 1)
                return SystemLanguage.Chinese;
            // Only the part right after "zh" decides: "zh-Hant-HK" is read as HANT and
            // "zh-Hans-HK" as HANS, and whatever is not listed below, such as CN, counts as
            // simplified.
            var rest = parts[1].ToUpperInvariant();
            return rest is "HANT" or "TW" or "HK" or "MO" ? SystemLanguage.ChineseTraditional : SystemLanguage.ChineseSimplified;
        }
        // These name the default POSIX locale rather than a language; the match is case-sensitive,
        // and "C.UTF-8" arrives here as "C".
        if (parts[0] is "C" or "POSIX")
            return SystemLanguage.English;
        return _byCode.TryGetValue(parts[0], out var language) ? language : SystemLanguage.Unknown;
    }

    /// <summary>The operating system's language: LC_ALL, LC_MESSAGES, LANG, then the current UI culture.</summary>
    public static SystemLanguage FromEnvironment()
    {
        foreach (var variable in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = Environment.GetEnvironmentVariable(variable);
            // The first non-empty variable settles the answer, even when it maps to Unknown; later
            // ones are not tried.
            if (!string.IsNullOrEmpty(value))
                return FromLocale(value);
        }
        var culture = System.Globalization.CultureInfo.CurrentUICulture.Name;
        // The invariant culture has an empty name, which FromLocale would report as Unknown.
        return string.IsNullOrEmpty(culture) ? SystemLanguage.English : FromLocale(culture);
    }
}
