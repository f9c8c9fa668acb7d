namespace HotUpdate;

/// <summary>Chooses the update screen's language set from the stored index and the device language.</summary>
public static class LanguageChoice
{
    /// <summary>Index 0 lets the device language choose; any other index names a set (unlisted ones give English).</summary>
    public static LanguageSet Choose(int storedIndex, DeviceLanguage device) =>
        storedIndex == 0 ? ForDevice(device) : LanguageSets.ByIndex(storedIndex);

    public static LanguageSet Choose(int storedIndex, string? deviceCultureName) =>
        Choose(storedIndex, DeviceLanguages.FromCultureName(deviceCultureName));

    /// <summary>The set a device language chooses; a language without its own set gets English.</summary>
    public static LanguageSet ForDevice(DeviceLanguage device) => LanguageSets.ByIndex(device switch
    {
        DeviceLanguage.Chinese or DeviceLanguage.ChineseSimplified => 2,
        DeviceLanguage.ChineseTraditional => 3,
        DeviceLanguage.Japanese => 4,
        DeviceLanguage.Korean => 5,
        DeviceLanguage.Spanish => 6,
        DeviceLanguage.Arabic => 8,
        DeviceLanguage.Portuguese => 9,
        DeviceLanguage.Turkish => 11,
        DeviceLanguage.Vietnamese => 12,
        DeviceLanguage.German => 13,
        DeviceLanguage.Thai => 14,
        DeviceLanguage.French => 15,
        DeviceLanguage.Russian => 16,
        DeviceLanguage.Italian => 17,
        DeviceLanguage.Indonesian => 18,
        DeviceLanguage.Polish => 20,
        _ => 1,
    });
}
