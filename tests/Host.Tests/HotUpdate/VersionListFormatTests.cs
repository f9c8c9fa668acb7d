/*
 * Pins the formats and rules the updater relies on to decide what to download: the byte-number
 * text, application version order, the cache-busting query, digest matching, the list's JSON form
 * and the comparison of two lists. Most cases call static helpers or plain data objects. The last
 * one uses the shared UpdateMgr instance, so it resets the world before and after.
 */
using HotUpdate;

namespace Host.Tests.HotUpdate;

[Collection("World")]
public sealed class VersionListFormatTests
{
    /// <summary>
    /// A character outside ASCII is written as 63, the code of a question mark.
    /// </summary>
    [Theory]
    [InlineData("abc", "97 98 99")]
    [InlineData("", "")]
    [InlineData("é|1", "63 124 49")]
    [InlineData("\t\n{", "9 10 123")]
    public void ByteTextWritesAsciiCodesSeparatedBySingleSpaces(string text, string bin) =>
        Assert.Equal(bin, UpdateMgr.stringTobin(text));

    /// <summary>
    /// Each piece must parse as a byte. An empty piece, from empty text or a doubled space, is a
    /// format error, while 256 and -1 are numbers out of range.
    /// </summary>
    [Theory]
    [InlineData("", typeof(FormatException))]
    [InlineData("97  98", typeof(FormatException))]
    [InlineData("97 x", typeof(FormatException))]
    [InlineData("97 256", typeof(OverflowException))]
    [InlineData("-1", typeof(OverflowException))]
    public void BadByteTextIsAFormatOrOverflowError(string bin, Type error) =>
        Assert.Throws(error, () => UpdateMgr.binToString(bin));

    [Fact]
    public void ByteTextReadsBackAndCodesAbove127BecomeQuestionMarks()
    {
        Assert.Equal("1.0|7|d|game", UpdateMgr.binToString(UpdateMgr.stringTobin("1.0|7|d|game")));
        // 200 fits in a byte, so it parses, but it is no ASCII code and decodes to a question
        // mark.
        Assert.Equal("a?", UpdateMgr.binToString("97 200"));
    }

    /// <summary>
    /// True means the local version is older. Components compare as numbers, so 10 beats 9, and
    /// they may exceed an int. Missing ones count as zero and a fifth is ignored. A minimum with
    /// letters or a sign never makes the local version older: "+2" read as 2 would have given true.
    /// </summary>
    [Theory]
    [InlineData("1.2.3.45", "1.2.4", true)]
    [InlineData("1.2.10", "1.2.9.99", false)]
    [InlineData("1.2.3", "1.2.3.0", false)]
    [InlineData("1.2.3.4.1", "1.2.3.4.9", false)]
    [InlineData("1.0.0.1", "x.y", false)]
    [InlineData("1.0", "1.0.0.1", true)]
    [InlineData("1.0.0.1", "99999999999.1", true)]
    [InlineData("99999999999.1", "99999999998.9", false)]
    [InlineData("1.000000000000000000000002", "1.3", true)]
    [InlineData("1.0.0.1", "-5", false)]
    [InlineData("1.0.0.1", "+2", false)]
    public void ApplicationVersionsCompareByFourNumericComponents(string local, string minimum, bool older) =>
        Assert.Equal(older, UpdateMgr.compareAppVersion(local, minimum));

    [Fact]
    public void TheCacheBustingQueryPutsTheMinuteWhereTheMonthWouldBe()
    {
        // The fields are year, minute, day, hour on a 12-hour clock, minute and second: 21:05:07
        // on 3 March gives 05, 03, 09, 05, 07, and midnight gives hour 12.
        Assert.Equal("?v=20210503090507", UpdateMgr.getUrlTimeVersion(new DateTime(2021, 3, 3, 21, 5, 7)));
        Assert.Equal("?v=20260023120000", UpdateMgr.getUrlTimeVersion(new DateTime(2026, 12, 23, 0, 0, 0)));
    }

    /// <summary>
    /// The first value is the MD5 of "abc"; upper case, a digit too few or too many, and empty text
    /// must all fail.
    /// </summary>
    [Theory]
    [InlineData("900150983cd24fb0d6963f7d28e17f72", true)]
    [InlineData("900150983CD24FB0D6963F7D28E17F72", false)]
    [InlineData("900150983cd24fb0d6963f7d28e17f7", false)]
    [InlineData("900150983cd24fb0d6963f7d28e17f720", false)]
    [InlineData("", false)]
    public void ADigestMatchesAnEntryOnlyAsItsExactLowerCaseText(string m, bool matches) =>
        Assert.Equal(matches, new VersionItem { n = "abc", m = m }.IsDigestOf(System.Security.Cryptography.MD5.HashData("abc"u8)));

    [Fact]
    public void TheJsonFormIsCompactWithMembersInOrderAndReadsLeniently()
    {
        var list = new VersionList { version_list = [new VersionItem { n = "a/b.lu", m = "0f", s = 1234 }] };
        Assert.Equal("""{"version_list":[{"n":"a/b.lu","m":"0f","s":1234}]}""", list.ToJson());

        // Member order and unknown members do not matter, a missing digest reads as empty text,
        // and a null entry is dropped.
        var read = VersionList.FromJson("""{ "version_list" : [ { "s": 5, "x": true, "n": "c" }, null ], "other": 1 }""");
        var item = Assert.Single(read.version_list);
        Assert.Equal(("c", "", 5), (item.n, item.m, item.s));
    }

    [Fact]
    public void ComparisonSelectsNewAndChangedFilesAndKeepsLocalOnesTheServerDropped()
    {
        Engine.World.Reset();
        try
        {
            var mgr = UpdateMgr.Instance;
            // "a" appears twice and the later digest wins. It equals the server's, so "a" is not
            // selected, though it keeps its first place in the key order.
            List<VersionItem> local =
            [
                new() { n = "a", m = "1" },
                new() { n = "b", m = "2" },
                new() { n = "gone", m = "3" },
                new() { n = "a", m = "1x" },
            ];
            List<VersionItem> remote =
            [
                new() { n = "a", m = "1x" },
                new() { n = "b", m = "2" },
                new() { n = "B", m = "2" },
                new() { n = "c", m = "ABC" },
            ];
            // Only the case of the digest differs from the server's, which is enough to select
            // "c". Names are case-sensitive too, so "B" counts as new beside "b".
            local.Add(new VersionItem { n = "c", m = "abc" });

            var selected = mgr.compare_version_list(remote, local);

            Assert.Equal(["B", "c"], selected.ConvertAll(i => i.n));
            // The new list starts from the local files: "gone" stays although the server dropped
            // it, and "B" is not in it after the comparison alone.
            Assert.Equal(["a", "b", "gone", "c"], mgr.newVersionList.Keys);
            Assert.Equal("1x", mgr.newVersionList["a"].m);
        }
        finally
        {
            Engine.World.Reset();
        }
    }
}
