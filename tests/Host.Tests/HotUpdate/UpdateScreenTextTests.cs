/*
 * Pins the exact strings and limits of the update screen's text helpers: the download line, the
 * bar's fill, its percentage and the version label. The helpers are called directly with plain
 * numbers, so no world or screen is needed.
 */
using System.Globalization;
using HotUpdate;

namespace Host.Tests.HotUpdate;

public class UpdateScreenTextTests
{
    /// <summary>
    /// A megabyte is 1,048,576 bytes, rounded to two decimals: 1,053,818 bytes is just under 1.005
    /// and reads 1.00, while one byte more reads 1.01.
    /// </summary>
    [Theory]
    [InlineData(1_572_864, 10_485_760, 3, 20, "Updating...1.50M／10.00M (3/20)")]
    [InlineData(0, 1, 0, 1, "Updating...0.00M／0.00M (0/1)")]
    [InlineData(5_242, 1_048_576_000, 1, 1234, "Updating...0.00M／1000.00M (1/1234)")]
    [InlineData(1_053_818, 1_053_819, 7, 7, "Updating...1.00M／1.01M (7/7)")]
    public void DownloadLineReadsMegabytesAndFileCounts(long size, long total, long num, long totalNum, string expected) =>
        Assert.Equal(expected, UpdateScreenText.DownloadLine("Updating...", size, total, num, totalNum));

    [Fact]
    public void DownloadLineIgnoresTheCurrentCulture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German writes a decimal comma, so a line formatted by the current culture would read
            // 1,50M.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal("Wird aktualisiert...1.50M／10.00M (3/20)",
                UpdateScreenText.DownloadLine(LanguageSets.ByIndex(13)[MessageKey.ksgx], 1_572_864, 10_485_760, 3, 20));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// 0.29 and 0.57 have no exact binary form, so bare truncation of the multiplied fraction could
    /// show 28% or 56%.
    /// </summary>
    [Theory]
    [InlineData(0, 100, "0%")]
    [InlineData(1, 3, "33%")]
    [InlineData(2, 3, "66%")]
    [InlineData(29, 100, "29%")]
    [InlineData(57, 100, "57%")]
    [InlineData(999, 1000, "99%")]
    [InlineData(100, 100, "100%")]
    [InlineData(150, 100, "100%")]
    [InlineData(-5, 100, "0%")]
    public void PercentIsTheLimitedFillRoundedDown(long done, long total, string expected) =>
        Assert.Equal(expected, UpdateScreenText.Percent(UpdateScreenText.Fill(done, total)));

    [Theory]
    [InlineData(1.7f, "100%")]
    [InlineData(-0.2f, "0%")]
    [InlineData(float.NaN, "0%")]
    public void PercentLimitsAFillOutsideTheBar(float fill, string expected) =>
        Assert.Equal(expected, UpdateScreenText.Percent(fill));

    [Fact]
    public void FillOfAnEmptyTotalIsZero()
    {
        // A zero total must give an empty bar instead of a division's infinity, and a huge count
        // must stop at a full one.
        Assert.Equal(0f, UpdateScreenText.Fill(10, 0));
        Assert.Equal(1f, UpdateScreenText.Fill(long.MaxValue, 1));
    }

    /// <summary>
    /// A missing build number still leaves the dot that joins it.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", "45", "V 1.2.3.45")]
    [InlineData("1.0", null, "V 1.0.")]
    public void VersionTextJoinsVersionAndBuildNumber(string version, string? build, string expected) =>
        Assert.Equal(expected, UpdateScreenText.Version(version, build));
}
