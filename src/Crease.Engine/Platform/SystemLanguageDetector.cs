/*
 * Turns a locale name, or the settings of the running process, into one language value.
 * FromEnvironment picks a single source and passes its text to FromLocale, which cuts the name
 * into subtags, settles Chinese and the C and POSIX locales itself and looks up the rest by
 * language code. Nothing is cached, so each call reads the environment afresh.
 */
namespace Crease.Engine;

/// <summary>Maps locale names ("vi_VN.UTF-8", "zh-Hant", "fr-CA") to <see cref="Language"/>.</summary>
public static class SystemLanguageDetector
{
    /// <summary>
    /// Keys match in any case, so "FR" finds "fr". Older codes such as "iw" and "in" sit beside
    /// "he" and "id" and give the same language.
    /// </summary>
    private static readonly Dictionary<string, Language> _byCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = Language.Afrikaans, ["ar"] = Language.Arabic, ["eu"] = Language.Basque,
        ["be"] = Language.Belarusian, ["bg"] = Language.Bulgarian, ["ca"] = Language.Catalan,
        ["cs"] = Language.Czech, ["da"] = Language.Danish, ["nl"] = Language.Dutch,
        ["en"] = Language.English, ["et"] = Language.Estonian, ["fo"] = Language.Faroese,
        ["fi"] = Language.Finnish, ["fr"] = Language.French, ["de"] = Language.German,
        ["el"] = Language.Greek, ["he"] = Language.Hebrew, ["iw"] = Language.Hebrew,
        ["hu"] = Language.Hungarian, ["is"] = Language.Icelandic, ["id"] = Language.Indonesian,
        ["in"] = Language.Indonesian, ["it"] = Language.Italian, ["ja"] = Language.Japanese,
        ["ko"] = Language.Korean, ["lv"] = Language.Latvian, ["lt"] = Language.Lithuanian,
        ["no"] = Language.Norwegian, ["nb"] = Language.Norwegian, ["nn"] = Language.Norwegian,
        ["pl"] = Language.Polish, ["pt"] = Language.Portuguese, ["ro"] = Language.Romanian,
        ["ru"] = Language.Russian, ["sh"] = Language.SerboCroatian, ["sr"] = Language.SerboCroatian,
        ["hr"] = Language.SerboCroatian, ["bs"] = Language.SerboCroatian, ["sk"] = Language.Slovak,
        ["sl"] = Language.Slovenian, ["es"] = Language.Spanish, ["sv"] = Language.Swedish,
        ["th"] = Language.Thai, ["tr"] = Language.Turkish, ["uk"] = Language.Ukrainian,
        ["vi"] = Language.Vietnamese,
    };

    /// <summary>The language of a locale name; <see cref="Language.Unknown"/> when it names none.</summary>
    public static Language FromLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale))
            return Language.Unknown;
        // "vi_VN.UTF-8" loses its encoding, becomes "vi-VN" and splits into "vi" and "VN".
        var name = locale.Split('.', '@')[0].Replace('_', '-');
        var parts = name.Split('-', StringSplitOptions.RemoveEmptyEntries);
        // A name such as ".UTF-8" or "_" leaves no parts, and parts[0] would throw.
        if (parts.Length == 0)
            return Language.Unknown;
        if (parts[0].Equals("zh", StringComparison.OrdinalIgnoreCase))
        {
            if (parts.Length == 1)
                return Language.Chinese;
            // Only the second subtag decides: "zh-Hant-HK" and "zh_TW" give traditional,
            // "zh-Hans-HK" and "zh_CN" simplified.
            var rest = parts[1].ToUpperInvariant();
            return rest is "HANT" or "TW" or "HK" or "MO" ? Language.ChineseTraditional : Language.ChineseSimplified;
        }
        // Compared with case, unlike the table; "C.UTF-8" arrives here as "C".
        if (parts[0] is "C" or "POSIX")
            return Language.English;
        return _byCode.TryGetValue(parts[0], out var language) ? language : Language.Unknown;
    }

    /// <summary>The operating system's language: LC_ALL, LC_MESSAGES, LANG, then the current UI culture.</summary>
    public static Language FromEnvironment()
    {
        foreach (var variable in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = Environment.GetEnvironmentVariable(variable);
            // The first variable with a value settles the result, even when its locale maps to
            // Unknown.
            if (!string.IsNullOrEmpty(value))
                return FromLocale(value);
        }
        var culture = System.Globalization.CultureInfo.CurrentUICulture.Name;
        // The invariant culture has an empty name and counts as English.
        return string.IsNullOrEmpty(culture) ? Language.English : FromLocale(culture);
    }
}
