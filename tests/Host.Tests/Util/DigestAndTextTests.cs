/*
 * Pins small helpers for digests, file names, letter case, speed, interpolation and dates with
 * fixed pairs of input and result. The tests share no state, but the date test changes the current
 * culture for a moment and must put it back.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Core.Util;

namespace Host.Tests.Util;

public class DigestAndTextTests
{
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("中文", "a7bac2239fcdcb3a067903d8077c4a07")]
    public void Md5FormsAgreeInDigitsAndDifferInCase(string text, string lower)
    {
        // The two helpers differ in case, so their results must not be compared with each other as
        // plain strings. The Chinese text also pins the encoding that is hashed.
        Assert.Equal(lower, Core.Resource.Utils.Md5(text));
        Assert.Equal(lower.ToUpperInvariant(), Utils.MD5(text));
    }

    [Fact]
    public void StreamMd5CoversTheRestOfTheStreamAndLeavesItAtTheEnd()
    {
        // Starting at position 2 skips "xx", so the digest must be that of "abc" alone.
        var stream = new MemoryStream(Encoding.ASCII.GetBytes("xxabc")) { Position = 2 };

        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", Core.Resource.Utils.Md5(stream));
        Assert.Equal(stream.Length, stream.Position);
    }

    [Theory]
    [InlineData("Assets/Scenes/Town.unity", "Town")]
    [InlineData("Town.unity", "Town")]
    [InlineData("a.b/c.d.e", "c.d")]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void FileNameByPathIsBetweenLastSlashAndLastDot(string? path, string? expected) =>
        Assert.Equal(expected, Utils.GetFileNameByPath(path));

    /// <summary>
    /// A dot before the last slash belongs to a folder, so "a.b/noextension" has no extension and
    /// raises, while null and empty paths give null.
    /// </summary>
    [Theory]
    [InlineData("a.b/noextension")]
    [InlineData("noextension")]
    public void FileNameByPathWithoutExtensionIsAnArgumentError(string path) =>
        Assert.Throws<ArgumentException>(() => Utils.GetFileNameByPath(path));

    [Theory]
    [InlineData("abc", false)]
    [InlineData("abC", true)]
    [InlineData("ÄÖ", false)]
    [InlineData("", false)]
    public void UpperCaseMeansAsciiUpperCase(string text, bool expected) =>
        Assert.Equal(expected, Utils.StringContainUpper(text));

    /// <summary>
    /// The distance from (0, 0) to (3, 4) on the ground is 5, and 5 / 2 = 2.5. A time of zero or
    /// less gives -1 instead of a division.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f)]
    [InlineData(-1f, -1f)]
    [InlineData(2f, 2.5f)]
    public void ActorSpeedIgnoresHeight(float deltaTime, float expected) =>
        Assert.Equal(expected, Utils.CalculateActorSpeed(new Vector3(0, 0, 0), new Vector3(3, 100, 4), deltaTime));

    /// <summary>
    /// The result lies reduce units before the end: 10 - 2 = 8. It stays between the two points, so
    /// 15 gives the start and -5 the end.
    /// </summary>
    [Theory]
    [InlineData(2f, 8f)]
    [InlineData(0f, 10f)]
    [InlineData(15f, 0f)]
    [InlineData(-5f, 10f)]
    public void LerpStopsShortOfTheEnd(float reduce, float expectedX) =>
        Assert.Equal(new Vector3(expectedX, 0, 0), Utils.GetLerp(Vector3.Zero, new Vector3(10, 0, 0), reduce));

    [Fact]
    public void LerpBetweenEqualPointsIsThatPoint() =>
        Assert.Equal(Vector3.One, Utils.GetLerp(Vector3.One, Vector3.One, 1));

    [Fact]
    public void DatesCountSecondsFromTheEpochInLocalWallClock()
    {
        Assert.Equal(new DateTime(2001, 9, 9, 1, 46, 40), Utils.GetDateObject(1_000_000_000));

        var now = Utils.GetTimeSeconds();
        // Taken after the helper's own reading, so it is the upper limit, with two seconds of
        // slack below.
        var expected = (long)(DateTime.Now - new DateTime(1970, 1, 1)).TotalSeconds;
        Assert.InRange(now, expected - 2, expected);

        var culture = CultureInfo.CurrentCulture;
        try
        {
            // The text follows the current culture, so the test fixes one and restores the old one
            // in the finally block.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
            var text = Utils.GetDateStringBySecond(1_000_000_000);
            Assert.StartsWith("9/9/2001 1:46", text);
            Assert.EndsWith("AM", text);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }
}
