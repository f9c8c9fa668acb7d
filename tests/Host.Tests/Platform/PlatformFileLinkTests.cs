/*
 * Checks that the sign-in, social, notification and analytics files are neither read nor written
 * through a symbolic link. Each test puts a link in the data folder that leads to a file in a
 * second temporary folder or to a device, runs the component on it, and then looks at the
 * component's state, the log and the outside file. The paths and links assume a Unix system.
 */
using Engine.Diagnostics;
using Platform.Analytics;
using Platform.Games;
using Platform.Notifications;

namespace Host.Tests.PlatformServices;

/// <summary>The platform's files in the data folder, each with a symbolic link put under its name.</summary>
[Collection("World")]
public sealed class PlatformFileLinkTests : IDisposable
{
    readonly string _data = Directory.CreateTempSubdirectory("platform-links-").FullName;
    /// <summary>
    /// Kept in a folder of its own, so a change to this file can only come from a followed link.
    /// </summary>
    readonly string _outside = Path.Combine(Directory.CreateTempSubdirectory("platform-outside-").FullName, "passwd");

    public void Dispose()
    {
        // A recursive delete removes the links themselves and not their targets, so the outside
        // folder needs its own delete.
        Directory.Delete(_data, recursive: true);
        Directory.Delete(Path.GetDirectoryName(_outside)!, recursive: true);
    }

    string LinkTo(string target, string name)
    {
        string link = Path.Combine(_data, name);
        File.CreateSymbolicLink(link, target);
        return link;
    }

    // What each reader would take from the outside file, were it to follow the link.
    public static TheoryData<string, string, bool> Readers => new()
    {
        { "sign-in", "desktop-" + Environment.UserName, false },
        { "sign-in", "", true },
        { "social", """{"Achievements":[],"Scores":[{"LeaderboardId":"board","UserId":"planted","Value":999,"Rank":1}]}""", false },
        { "social", "", true },
        { "notifications", """[{"Id":7,"FireAtUtc":"2030-01-01T00:00:00Z","RepeatEvery":"00:00:00","Title":"planted","Message":"x"}]""", false },
        { "notifications", "", true },
    };

    [Theory]
    [MemberData(nameof(Readers))]
    public void ReadersStartAfreshInsteadOfReadingThroughALinkToAFileOrADevice(string reader, string planted, bool toDevice)
    {
        File.WriteAllText(_outside, planted);
        // /dev/zero never ends, so a reader that followed the link and read to the end would never
        // finish. The outside file is then empty and only serves the last check.
        string link = LinkTo(toDevice ? "/dev/zero" : _outside, reader);
        using var log = new MemoryLogSink();

        switch (reader)
        {
            case "sign-in":
                var games = new GamesService { SignInFile = link };
                games.Initialize(GamesClientConfiguration.Default);
                // Activate is where a stored sign-in would be picked up, so the player must still
                // be signed out after it.
                games.Activate();
                Assert.False(games.IsAuthenticated);
                break;
            case "social":
                IReadOnlyList<LeaderboardScore>? scores = null;
                new LocalSocialService("desktop-player", link).LoadScores("board", s => scores = s);
                Assert.Empty(scores!);
                break;
            default:
                // Notifications live in one shared instance, so Start is given the link and the
                // schedule must then be empty.
                LocalNotifications.Instance.Start(link);
                Assert.Empty(LocalNotifications.Instance.Scheduled);
                break;
        }
        // Readers may report the link at either level; the test asks only that it is named.
        Assert.True(log.Contains(LogLevel.Warning, "is a symbolic link") || log.Contains(LogLevel.Error, "is a symbolic link"));
        Assert.Equal(planted, File.ReadAllText(_outside));
    }

    [Fact]
    public void WritersReplaceALinkOrRefuseItAndNeverWriteThroughIt()
    {
        File.WriteAllText(_outside, "root:x:0:0");
        // The two writers differ: sign-in replaces the link with a real file, while the analytics
        // log refuses to open it and reports an error.
        string signIn = LinkTo(_outside, "signed-in"), analytics = LinkTo(_outside, "events.log");
        var games = new GamesService { SignInFile = signIn };
        games.Initialize(GamesClientConfiguration.Default);
        games.Activate();
        // Opened after Activate, so the error checked below comes from the writers and not from
        // reading the sign-in link.
        using var log = new MemoryLogSink();

        games.Authenticate(_ => { });
        var events = new AnalyticsEventLog();
        events.Configure(analytics, null);
        events.Write("test", "planted");

        Assert.Equal("root:x:0:0", File.ReadAllText(_outside));
        // A null LinkTarget means that a plain file now stands where the link was.
        Assert.Null(new FileInfo(signIn).LinkTarget);
        Assert.Equal(games.UserId, File.ReadAllText(signIn));
        Assert.True(log.Contains(LogLevel.Error, "is a symbolic link"));
    }
}
