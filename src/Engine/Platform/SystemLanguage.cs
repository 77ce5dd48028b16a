// The user's language as the OS reports it, by ISO 639-1 code ("nl", "nl-NL", "nl_NL.UTF-8" all read as Dutch).
namespace Jingluo.Engine;

/// <summary>
/// Unknown is the last member, not the zero value: default(SystemLanguage) is Afrikaans, so a
/// failed lookup has to name Unknown itself.
/// </summary>
public enum SystemLanguage
{
    Afrikaans, Arabic, Basque, Belarusian, Bulgarian, Catalan, Chinese, Czech, Danish, Dutch, English, Estonian,
    Faroese, Finnish, French, German, Greek, Hebrew, Hungarian, Icelandic, Indonesian, Italian, Japanese, Korean,
    Latvian, Lithuanian, Norwegian, Polish, Portuguese, Romanian, Russian, SerboCroatian, Slovak, Slovenian,
    Spanish, Swedish, Thai, Turkish, Ukrainian, Vietnamese, ChineseSimplified, ChineseTraditional, Hindi, Unknown,
}

public static class SystemLanguages
{
    /// <summary>
    /// Keys are bare language codes, matched in any case. Several codes may share a language: "iw"
    /// and "in" are older codes for "he" and "id", and "no", "nb" and "nn" all give Norwegian. "zh"
    /// is absent because FromCode settles Chinese by script or region.
    /// </summary>
    static readonly Dictionary<string, SystemLanguage> ByCode = new(StringComparer.OrdinalIgnoreCase)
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
        ["ru"] = SystemLanguage.Russian, ["sh"] = SystemLanguage.SerboCroatian, ["hr"] = SystemLanguage.SerboCroatian,
        ["sr"] = SystemLanguage.SerboCroatian, ["sk"] = SystemLanguage.Slovak, ["sl"] = SystemLanguage.Slovenian,
        ["es"] = SystemLanguage.Spanish, ["sv"] = SystemLanguage.Swedish, ["th"] = SystemLanguage.Thai,
        ["tr"] = SystemLanguage.Turkish, ["uk"] = SystemLanguage.Ukrainian, ["vi"] = SystemLanguage.Vietnamese,
        ["hi"] = SystemLanguage.Hindi,
    };

    /// <summary>The language of a locale name such as "es", "es-AR" or "es_AR.UTF-8"; Unknown when unrecognised.</summary>
    public static SystemLanguage FromCode(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return SystemLanguage.Unknown;
        var name = locale.Trim();
        // Drops the encoding and modifier of a POSIX locale name: "de_DE.UTF-8@euro" becomes
        // "de_DE".
        int cut = name.IndexOfAny(['.', '@']);
        if (cut >= 0) name = name[..cut];
        // Split returns at least one element, so parts[0] exists even when no separator is found.
        var parts = name.Split('-', '_');
        var lang = parts[0];
        if (lang.Equals("zh", StringComparison.OrdinalIgnoreCase))
        {
            // Subtags are upper-cased to match the literals below and put in a set, so their
            // position doesn't matter: "zh-Hant-TW" gives HANT and TW.
            var rest = parts.Skip(1).Select(p => p.ToUpperInvariant()).ToHashSet();
            // Tested before the simplified set, so "zh-Hant-CN" is Traditional although CN is in
            // the other list.
            if (rest.Overlaps(["HANT", "TW", "HK", "MO"])) return SystemLanguage.ChineseTraditional;
            if (rest.Overlaps(["HANS", "CN", "SG"])) return SystemLanguage.ChineseSimplified;
            // Reached by a plain "zh" or by subtags in neither list.
            return SystemLanguage.Chinese;
        }
        // The region plays no part here: "pt-BR" and "pt-PT" both look up "pt". A name such as "C"
        // has no entry and gives Unknown.
        return ByCode.TryGetValue(lang, out var l) ? l : SystemLanguage.Unknown;
    }
}
