/*
 * Turns a .NET culture into one of a fixed set of device languages. Application.SystemLanguage
 * calls FromCulture with the current UI culture when the options name no language. Chinese is
 * settled first from the full culture name, since its two-letter code does not tell the scripts
 * apart; other languages are looked up by that code in a table, and a code the table lacks gives
 * Unknown. The table is filled once and only read afterwards.
 */
using System.Globalization;

namespace Engine;

/// <summary>The languages a device may be set to.</summary>
public enum SystemLanguage
{
    /// <summary>
    /// Values follow position, so this one is 0 and is what default(SystemLanguage) gives; an unset
    /// language therefore has to be a null, as in ApplicationOptions.Language. Inserting a member
    /// shifts the number of those after it.
    /// </summary>
    Afrikaans,
    Arabic,
    Basque,
    Belarusian,
    Bulgarian,
    Catalan,
    /// <summary>
    /// FromCulture does not return this value; it picks ChineseSimplified or ChineseTraditional.
    /// </summary>
    Chinese,
    Czech,
    Danish,
    Dutch,
    English,
    Estonian,
    Faroese,
    Finnish,
    French,
    German,
    Greek,
    Hebrew,
    Hungarian,
    Icelandic,
    Indonesian,
    Italian,
    Japanese,
    Korean,
    Latvian,
    Lithuanian,
    Norwegian,
    Polish,
    Portuguese,
    Romanian,
    Russian,
    SerboCroatian,
    Slovak,
    Slovenian,
    Spanish,
    Swedish,
    Thai,
    Turkish,
    Ukrainian,
    Vietnamese,
    ChineseSimplified,
    ChineseTraditional,
    Hindi,
    Unknown,
}

/// <summary>Maps cultures to device languages.</summary>
public static class SystemLanguages
{
    /// <summary>
    /// Several codes may share a language: "nb", "nn" and "no" give Norwegian, while "sr", "hr" and
    /// "bs" give SerboCroatian. "zh" is left out because FromCulture handles it before the lookup.
    /// </summary>
    static readonly Dictionary<string, SystemLanguage> s_byIsoCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = SystemLanguage.Afrikaans, ["ar"] = SystemLanguage.Arabic, ["eu"] = SystemLanguage.Basque,
        ["be"] = SystemLanguage.Belarusian, ["bg"] = SystemLanguage.Bulgarian, ["ca"] = SystemLanguage.Catalan,
        ["cs"] = SystemLanguage.Czech, ["da"] = SystemLanguage.Danish, ["nl"] = SystemLanguage.Dutch,
        ["en"] = SystemLanguage.English, ["et"] = SystemLanguage.Estonian, ["fo"] = SystemLanguage.Faroese,
        ["fi"] = SystemLanguage.Finnish, ["fr"] = SystemLanguage.French, ["de"] = SystemLanguage.German,
        ["el"] = SystemLanguage.Greek, ["he"] = SystemLanguage.Hebrew, ["hu"] = SystemLanguage.Hungarian,
        ["is"] = SystemLanguage.Icelandic, ["id"] = SystemLanguage.Indonesian, ["it"] = SystemLanguage.Italian,
        ["ja"] = SystemLanguage.Japanese, ["ko"] = SystemLanguage.Korean, ["lv"] = SystemLanguage.Latvian,
        ["lt"] = SystemLanguage.Lithuanian, ["nb"] = SystemLanguage.Norwegian, ["nn"] = SystemLanguage.Norwegian,
        ["no"] = SystemLanguage.Norwegian, ["pl"] = SystemLanguage.Polish, ["pt"] = SystemLanguage.Portuguese,
        ["ro"] = SystemLanguage.Romanian, ["ru"] = SystemLanguage.Russian, ["sr"] = SystemLanguage.SerboCroatian,
        ["hr"] = SystemLanguage.SerboCroatian, ["bs"] = SystemLanguage.SerboCroatian, ["sk"] = SystemLanguage.Slovak,
        ["sl"] = SystemLanguage.Slovenian, ["es"] = SystemLanguage.Spanish, ["sv"] = SystemLanguage.Swedish,
        ["th"] = SystemLanguage.Thai, ["tr"] = SystemLanguage.Turkish, ["uk"] = SystemLanguage.Ukrainian,
        ["vi"] = SystemLanguage.Vietnamese, ["hi"] = SystemLanguage.Hindi,
    };

    /// <summary>The language of <paramref name="culture"/>; Chinese is told apart by script or region.</summary>
    public static SystemLanguage FromCulture(CultureInfo culture)
    {
        // Simplified is the fallback: "zh-TW" gives ChineseTraditional, while "zh-CN" and a bare
        // "zh" give ChineseSimplified.
        if (culture.TwoLetterISOLanguageName == "zh")
            return IsTraditionalChinese(culture.Name) ? SystemLanguage.ChineseTraditional : SystemLanguage.ChineseSimplified;
        // The invariant culture's code is "iv", which has no entry, so it gives Unknown.
        return s_byIsoCode.GetValueOrDefault(culture.TwoLetterISOLanguageName, SystemLanguage.Unknown);
    }

    /// <summary>
    /// The script tag may stand mid-name, as in "zh-Hant-TW", hence Contains; the region endings
    /// catch names without a script, such as "zh-HK".
    /// </summary>
    static bool IsTraditionalChinese(string name) =>
        name.Contains("Hant", StringComparison.OrdinalIgnoreCase)
        || name.EndsWith("-TW", StringComparison.OrdinalIgnoreCase)
        || name.EndsWith("-HK", StringComparison.OrdinalIgnoreCase)
        || name.EndsWith("-MO", StringComparison.OrdinalIgnoreCase);
}
