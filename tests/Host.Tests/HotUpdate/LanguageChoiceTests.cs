/*
 * Pins down how the update screen picks its language and what it then says. A stored text is
 * parsed to an index, a culture name is mapped to a device language, and the choice prefers a
 * valid stored index over the device. The tests take these steps one by one and then chained, and
 * also check that the message sets are complete and exact.
 */
using HotUpdate;

namespace Host.Tests.HotUpdate;

public class LanguageChoiceTests
{
    [Fact]
    public void EverySetHasAllNineMessagesAndItsOwnIndex()
    {
        // The sets must stand in index order from 1 to 20. Zero stays free, because parsing uses
        // it for "nothing stored".
        Assert.Equal(Enumerable.Range(1, 20), LanguageSets.All.Select(s => s.Index));
        foreach (var set in LanguageSets.All)
        {
            // Both sides are sorted because the order of the keys does not matter, only that none
            // is missing or extra.
            Assert.Equal(MessageKey.All.Order(StringComparer.Ordinal), set.Messages.Keys.Order(StringComparer.Ordinal));
            Assert.All(set.Messages.Values, text => Assert.False(string.IsNullOrWhiteSpace(text)));
            Assert.Same(set, LanguageSets.ByIndex(set.Index));
        }
    }

    /// <summary>
    /// Escapes make visible what is easily lost in an editor: sets 6 and 7 differ here only in
    /// three dots against the single ellipsis character, and the Arabic text is stored in
    /// presentation forms.
    /// </summary>
    [Theory]
    [InlineData(1, MessageKey.gxwc, "Update complete. Launching game.")]
    [InlineData(2, MessageKey.whz, "维护中，请等待")]
    [InlineData(3, MessageKey.jcbb, "正在確認遊戲版本...")]
    [InlineData(6, MessageKey.zzcsh, "Iniciando...")]
    [InlineData(7, MessageKey.zzcsh, "Iniciando\u2026")]
    [InlineData(8, MessageKey.ksgx, "...\uFE9A\uFEF3\uFEAA\uFEA4\uFE98\uFEDF\uFE8D \u064D\uFEAD\uFE8E\uFE9F")]
    [InlineData(12, MessageKey.gxwc, "Cập nhật hoàn tất. Đang khởi chạy trò chơi.")]
    [InlineData(13, MessageKey.zzcsh, "Spiel wird gestartet\u2026")]
    [InlineData(14, MessageKey.jcbb, "\u0E01\u0E33\u0E25\u0E31\u0E07\u0E15\u0E23\u0E27\u0E08\u0E2A\u0E2D\u0E1A\u0E40\u0E27\u0E2D\u0E23\u0E4C\u0E0A\u0E31\u0E48\u0E19\u0E40\u0E01\u0E21")]
    [InlineData(16, MessageKey.ksgx, "Обновление\u2026")]
    public void TextsAreExact(int index, string key, string expected) =>
        Assert.Equal(expected, LanguageSets.ByIndex(index)[key]);

    [Fact]
    public void ArabicTextsAreAlreadyShaped()
    {
        // Base letters (U+0621–U+064A) would be drawn unjoined: only presentation forms may appear.
        var arabic = LanguageSets.ByIndex(8);
        Assert.All(arabic.Messages.Values, text =>
            Assert.DoesNotContain(text, c => c is >= '\u0621' and <= '\u064A'));
    }

    /// <summary>
    /// Zero leaves the choice to the device. An index out of range does not: 21 and -3 on a German
    /// device give set 1, not the German set 13.
    /// </summary>
    [Theory]
    [InlineData(13, DeviceLanguage.Japanese, 13)]
    [InlineData(13, DeviceLanguage.Other, 13)]
    [InlineData(0, DeviceLanguage.Portuguese, 9)]
    [InlineData(10, DeviceLanguage.Portuguese, 10)]
    [InlineData(0, DeviceLanguage.Other, 1)]
    [InlineData(0, DeviceLanguage.Chinese, 2)]
    [InlineData(0, DeviceLanguage.ChineseTraditional, 3)]
    [InlineData(0, DeviceLanguage.Polish, 20)]
    [InlineData(19, DeviceLanguage.German, 19)]
    [InlineData(21, DeviceLanguage.German, 1)]
    [InlineData(-3, DeviceLanguage.German, 1)]
    public void StoredIndexWinsOverDeviceLanguage(int stored, DeviceLanguage device, int expected) =>
        Assert.Equal(expected, LanguageChoice.Choose(stored, device).Index);

    [Fact]
    public void EveryDeviceLanguageChoosesTheSetOfItsName()
    {
        // Walking the whole enum means that a newly added device language fails here until it has
        // a set of its name.
        foreach (var device in Enum.GetValues<DeviceLanguage>())
        {
            var set = LanguageChoice.ForDevice(device);
            var expected = device switch
            {
                DeviceLanguage.Other => "English",
                DeviceLanguage.Chinese or DeviceLanguage.ChineseSimplified => "Simplified Chinese",
                DeviceLanguage.ChineseTraditional => "Traditional Chinese",
                DeviceLanguage.Spanish or DeviceLanguage.Portuguese => device + ", first set",
                _ => device.ToString(),
            };
            Assert.Equal(expected, set.Name);
        }
    }

    /// <summary>
    /// Both - and _ separate the parts, an encoding suffix is ignored and case does not matter. For
    /// Chinese the script or region decides: TW and HK give Traditional, CN gives Simplified, and
    /// bare zh stays plain Chinese. Unknown, empty and null names give Other.
    /// </summary>
    [Theory]
    [InlineData("pt-BR", DeviceLanguage.Portuguese)]
    [InlineData("pt_PT.UTF-8", DeviceLanguage.Portuguese)]
    [InlineData("zh", DeviceLanguage.Chinese)]
    [InlineData("zh-Hans", DeviceLanguage.ChineseSimplified)]
    [InlineData("zh-CN", DeviceLanguage.ChineseSimplified)]
    [InlineData("zh-TW", DeviceLanguage.ChineseTraditional)]
    [InlineData("zh-Hant-HK", DeviceLanguage.ChineseTraditional)]
    [InlineData("zh_HK.UTF-8", DeviceLanguage.ChineseTraditional)]
    [InlineData("ar", DeviceLanguage.Arabic)]
    [InlineData("ja-JP", DeviceLanguage.Japanese)]
    [InlineData("DE", DeviceLanguage.German)]
    [InlineData("in-ID", DeviceLanguage.Indonesian)]
    [InlineData("nl-NL", DeviceLanguage.Other)]
    [InlineData("ms-MY", DeviceLanguage.Other)]
    [InlineData("C", DeviceLanguage.Other)]
    [InlineData("", DeviceLanguage.Other)]
    [InlineData(null, DeviceLanguage.Other)]
    [InlineData("-_.", DeviceLanguage.Other)]
    public void CultureNamesGiveTheirDeviceLanguage(string? name, DeviceLanguage expected) =>
        Assert.Equal(expected, DeviceLanguages.FromCultureName(name));

    /// <summary>
    /// Surrounding white space is accepted, but 13.5 is rejected as a whole rather than cut to 13,
    /// and a number too large for an int gives 0 instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("13", 13)]
    [InlineData(" 10\n", 10)]
    [InlineData("0", 0)]
    [InlineData("German", 0)]
    [InlineData("13.5", 0)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    [InlineData("99999999999999999999", 0)]
    public void StoredTextParsesAsDecimalIndexOrZero(string? text, int expected) =>
        Assert.Equal(expected, StoredLanguage.Parse(text));

    [Fact]
    public void StoredGermanBeatsAnyDeviceWhileUnreadableTextFallsBackToTheDevice()
    {
        Assert.Equal("Wartungspause. Bitte warten...", LanguageChoice.Choose(StoredLanguage.Parse("13"), "ja-JP")[MessageKey.whz]);
        // The word does not parse and becomes 0, so the Japanese device decides. In the next line
        // nl-BE has no set of its own and ends at English.
        Assert.Equal("ゲームバージョンを確認中", LanguageChoice.Choose(StoredLanguage.Parse("deutsch"), "ja-JP")[MessageKey.jcbb]);
        Assert.Equal("Checking game version", LanguageChoice.Choose(0, "nl-BE")[MessageKey.jcbb]);
    }

    [Fact]
    public void CopyToFillsTheMessageTable()
    {
        // The stale entry shows that existing keys are overwritten; a count of 9 shows that the
        // other eight are added.
        var table = new Dictionary<string, string> { [MessageKey.ksgx] = "stale" };
        LanguageSets.ByIndex(5).CopyTo(table);
        Assert.Equal(9, table.Count);
        Assert.Equal("업데이트 중...", table[MessageKey.ksgx]);
    }
}
