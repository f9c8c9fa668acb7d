/*
 * Maps a culture name to a language by its first subtag, after cutting any POSIX suffix and
 * splitting on "-" and "_". Only Chinese looks further, at the script or region subtags. Nothing
 * is stored and unknown input gives Other.
 */
namespace HotUpdate;

/// <summary>Turns a culture name into a <see cref="DeviceLanguage"/>.</summary>
public static class DeviceLanguages
{
    /// <summary>
    /// Reads a BCP-47 name ("pt-BR", "zh-Hant-TW"), a .NET name ("zh-CHT") or a POSIX locale
    /// ("de_DE.UTF-8"); anything without a language of its own here gives <see cref="DeviceLanguage.Other"/>.
    /// </summary>
    public static DeviceLanguage FromCultureName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name))
            return DeviceLanguage.Other;

        var tag = name.Trim();
        // "zh_TW.UTF-8" must become "zh_TW" first, or its last part would be "TW.UTF-8" and match
        // no region.
        var cut = tag.IndexOfAny(['.', '@']);
        if (cut >= 0)
            tag = tag[..cut];
        var parts = tag.Split(['-', '_'], StringSplitOptions.RemoveEmptyEntries);
        // A name such as "-" or ".UTF-8" is not blank yet leaves no parts to index.
        if (parts.Length == 0)
            return DeviceLanguage.Other;

        // Invariant casing matters: Turkish rules would lower "ID" to a dotless i and miss "id".
        return parts[0].ToLowerInvariant() switch
        {
            "en" => DeviceLanguage.English,
            "zh" => ChineseScript(parts),
            "ja" => DeviceLanguage.Japanese,
            "ko" => DeviceLanguage.Korean,
            "es" => DeviceLanguage.Spanish,
            "ar" => DeviceLanguage.Arabic,
            "pt" => DeviceLanguage.Portuguese,
            "tr" => DeviceLanguage.Turkish,
            "vi" => DeviceLanguage.Vietnamese,
            "de" => DeviceLanguage.German,
            "th" => DeviceLanguage.Thai,
            "fr" => DeviceLanguage.French,
            "ru" => DeviceLanguage.Russian,
            "it" => DeviceLanguage.Italian,
            "id" or "in" => DeviceLanguage.Indonesian,
            "pl" => DeviceLanguage.Polish,
            _ => DeviceLanguage.Other,
        };
    }

    static DeviceLanguage ChineseScript(string[] parts)
    {
        // The first recognised subtag wins, so the script decides before the region: "zh-Hans-HK"
        // is simplified although HK alone means traditional.
        foreach (var part in parts.AsSpan(1))
        {
            switch (part.ToUpperInvariant())
            {
                case "HANT" or "CHT" or "TW" or "HK" or "MO":
                    return DeviceLanguage.ChineseTraditional;
                case "HANS" or "CHS" or "CN" or "SG" or "MY":
                    return DeviceLanguage.ChineseSimplified;
            }
        }
        // Reached by a bare "zh" or when no subtag is recognised.
        return DeviceLanguage.Chinese;
    }
}
