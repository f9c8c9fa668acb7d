/*
 * Calls the bridge classes from Lua as game scripts do, and checks the answers, the log and the
 * analytics file. The entry script defines a Lua table "got" and a callback "note" that fills it;
 * Got reads that table back, and Events reads the lines of the event file. Boot must run before
 * Run, because the Lua environment comes with the started game. The services, settings and
 * constants used here are shared, so Dispose resets the sign-in state and the attribution id.
 */
using System.Text.Json;
using Engine;
using Engine.Diagnostics;
using Host.Tests.Boot;
using Platform.Analytics;
using Platform.Games;
using Platform.Native;
using Services;

namespace Host.Tests.Services;

/// <summary>Attribution, analytics, sign-in, leaderboards and native calls as scripts reach them.</summary>
[Collection("World")]
public sealed class PlatformBridgeTests : IDisposable
{
    readonly SignedRoots _roots = new();
    readonly MemoryLogSink _log = new();

    public PlatformBridgeTests()
    {
        // The salt is fixed here because the sign-in test computes the expected token from it.
        HostSettings.Current = HostSettings.Current with { GamesTokenSalt = "townsalts" };
        // note joins its arguments with spaces, so one call becomes one text and empty arguments
        // remain visible as extra spaces.
        _roots.Package(SignedRoots.EntryPath, "got = {} function note(...) got[#got + 1] = table.concat({...}, ' ') end");
    }

    /// <summary>
    /// Clears the failing sign-in, the signed-in player and the attribution id, which would
    /// otherwise carry over into the next test.
    /// </summary>
    public void Dispose()
    {
        GamesService.Instance.SignInFails = false;
        GamesService.Instance.SignOut();
        AppConst.flyerID = "--";
        _log.Dispose();
        _roots.Dispose();
    }

    /// <summary>
    /// Edits the valid configuration by text replacement. Replace changes nothing when the searched
    /// text is absent, so both patterns must match the wording of ValidConfig exactly.
    /// </summary>
    void Boot(string flyerId = "--", bool debug = false)
    {
        _roots.Package("HotConfig", SignedRoots.ValidConfig.Replace("f_id = \"--\"", $"f_id = \"{flyerId}\"").Replace("isDebug = false", $"isDebug = {(debug ? "true" : "false")}"));
        _roots.Main.startGame(null);
    }

    /// <summary>
    /// Gives the chunk's first return value, or null when it returns nothing.
    /// </summary>
    object? Run(string chunk) => _roots.Main.luaEnv!.DoString(chunk) is [var first, ..] ? first : null;

    /// <summary>
    /// Joins the notes with a bar on the Lua side and splits them here. No notes give an empty
    /// array; a note that contained a bar would come back as two.
    /// </summary>
    string[] Got() => ((string)Run("return table.concat(got, '|')")!).Split('|', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Each line of the file is one JSON event. A missing file counts as no events, so tests can
    /// ask before anything has been logged.
    /// </summary>
    JsonElement[] Events() => File.Exists(AnalyticsEventLog.Shared.FilePath)
        ? [.. File.ReadAllLines(AnalyticsEventLog.Shared.FilePath!).Select(l => JsonDocument.Parse(l).RootElement)]
        : [];

    [Fact]
    public void WithoutAnAttributionKeyNothingIsSent()
    {
        Boot(debug: true);
        Assert.Null(Run("return CS.XAFWaper.getAttributionId()"));
        Run("CS.XAFWaper.logRichAF('purchase', { item = 'sword' })");

        // The debug line proves that the call arrived, so the missing event is due to the missing
        // key.
        Assert.True(_log.Contains("a-f logRichAF: purchase"));
        Assert.DoesNotContain(Events(), e => e.GetProperty("service").GetString() == "attribution");
    }

    [Fact]
    public void AttributionEventsAreLoggedWithTheirValuesButNeverTheKey()
    {
        Boot(flyerId: "flyer-secret-key", debug: true);
        Assert.Matches("^[0-9a-f-]{36}$", (string)Run("return CS.XAFWaper.getAttributionId()")!);
        Run("CS.XAFWaper.logRichAF('purchase', { item = 'sword', price = 3 })");

        var sent = Assert.Single(Events(), e => e.GetProperty("service").GetString() == "attribution");
        Assert.Equal("purchase", sent.GetProperty("event").GetString());
        // The script passed the number 3, but values are stored as text.
        Assert.Equal("3", sent.GetProperty("values").GetProperty("price").GetString());
        Assert.True(_log.Contains("   a-f logRichAF: item sword"));
        // Both outputs are searched for the key: the log, which debug mode makes more talkative,
        // and the raw event file.
        Assert.DoesNotContain(_log.Entries, e => e.Message.Contains("flyer-secret-key", StringComparison.Ordinal));
        Assert.DoesNotContain("flyer-secret-key", File.ReadAllText(AnalyticsEventLog.Shared.FilePath!));
    }

    /// <summary>
    /// A null method means that no event may be added, either because the build is a debug one or
    /// because the event name is not known.
    /// </summary>
    [Theory]
    [InlineData("td_login_event", false, "u3d_call_android_td_event_login")]
    [InlineData("td_register_event", false, "u3d_call_android_td_event_register")]
    [InlineData("td_cust_event", false, "u3d_call_android_td_event_custom")]
    [InlineData("td_login_event", true, null)]
    [InlineData("td_other_event", false, null)]
    public void AnalyticsEventsReachTheActivityOutsideDebugBuilds(string eventName, bool debug, string? method)
    {
        Boot(debug: debug);
        // Starting the game may log events of its own, so only those added after this count are
        // judged.
        int before = Events().Length;
        Run($"CS.XTDWaper.logTD('{eventName}', '42')");

        var added = Events()[before..];
        if (method is null)
        {
            Assert.Empty(added);
            return;
        }
        var sent = Assert.Single(added);
        Assert.Equal(method, sent.GetProperty("event").GetString());
        Assert.Equal("42", sent.GetProperty("values").GetProperty("value").GetString());
    }

    [Fact]
    public void TheAccountTakesLevelAndServerOnlyOnceNamed()
    {
        Boot();
        // With no account named yet, the level is dropped and does not create one.
        Run("CS.XTDWaper.tdGASetLevel(3)");
        Assert.Null(_roots.Main.tdAccount);

        Run("CS.XTDWaper.tdGAAccount('player-7') CS.XTDWaper.tdGASetLevel(4) CS.XTDWaper.tdGASetServer('s1')");
        Assert.Equal((4, "s1"), (_roots.Main.tdAccount!.Level, _roots.Main.tdAccount.GameServer));
        // The account lives no longer than the Lua environment.
        LuaEnvSingleton.destroyEnv();
        Assert.Null(_roots.Main.tdAccount);
    }

    [Fact]
    public void SignInAnswersOnceWithSuccessThenAsAlreadySignedInWithTheSameToken()
    {
        Boot();
        Run("CS.XGoogleGameWaper.authenticateGoogle(note) CS.XGoogleGameWaper.authenticateGoogle(note)");

        // Read after signing in, as the expected answers and the token are built from it.
        var id = GamesService.Instance.UserId;
        var token = Core.Resource.Utils.Md5(id + "townsalts" + "com.tallowmere.brasscanyon");
        // The leading number is the result: 0 for a new sign-in, 1 when already signed in. The
        // other three fields must be the same both times.
        Assert.Equal([$"0 {id} {Environment.UserName} {token}", $"1 {id} {Environment.UserName} {token}"], Got());
        Assert.True(File.Exists(PlatformFiles.PathOf(PlatformFiles.SignIn)));
    }

    [Fact]
    public void AFailedSignInAnswersWithEmptyTexts()
    {
        GamesService.Instance.SignInFails = true;
        Boot(debug: true);
        Run("CS.XGoogleGameWaper.authenticateGoogle(note)");

        // Result 2 is followed by three empty texts, and joining the four with spaces leaves "2"
        // and three spaces.
        Assert.Equal(["2   "], Got());
        Assert.True(_log.Contains("google：Authentication failed."));
    }

    [Fact]
    public void LeaderboardsAndAchievementsNeedASignedInPlayerAndComeAsJson()
    {
        Boot();
        // A separate callback stores the JSON as it comes. The last argument of doLeaderboard
        // names it, so it has to be a global function.
        Run("function board(json) got[#got + 1] = json end");
        // Before sign-in both calls are ignored: the board callback is not run, and the score of
        // 50 is sent again later.
        Run("CS.XLeaderboardWaper.doLeaderboard('score', 'gold', 50, '')");
        Run("CS.XLeaderboardWaper.doLeaderboard('leaderboard', 'gold', 0, 'board')");
        Assert.Empty(Got());

        // The empty callback keeps the sign-in answer out of "got", so the indexes below count
        // only boards.
        Run("CS.XGoogleGameWaper.authenticateGoogle(function() end)");
        // Three calls lead to an answer: the silver board with no scores gives got[0], the gold
        // board got[1] and the achievements got[2]. The last call names a function that does not
        // exist, so it only logs an error.
        Run("CS.XLeaderboardWaper.doLeaderboard('leaderboard', 'silver', 0, 'board')");
        Run("CS.XLeaderboardWaper.doLeaderboard('score', 'gold', 50, '')");
        Run("CS.XLeaderboardWaper.doLeaderboard('progress', 'builder', 100, '')");
        Run("CS.XLeaderboardWaper.doLeaderboard('leaderboard', 'gold', 0, 'board')");
        Run("CS.XLeaderboardWaper.doLeaderboard('achievement', '', 0, 'board')");
        Run("CS.XLeaderboardWaper.doLeaderboard('achievement', '', 0, 'no_such_function')");

        var got = Got();
        Assert.Equal("[]", got[0]);
        var score = JsonDocument.Parse(got[1]).RootElement[0];
        // Names are compared in the order they are written, so reordering the properties fails the
        // test too.
        Assert.Equal(["Rank", "Value", "Category", "PlayerID", "Date"], score.EnumerateObject().Select(p => p.Name));
        Assert.Equal((1, "50", "gold"), (score.GetProperty("Rank").GetInt32(), score.GetProperty("Value").GetString(), score.GetProperty("Category").GetString()));
        var achievement = JsonDocument.Parse(got[2]).RootElement[0];
        Assert.Equal(["id", "lastReportedDate", "percentCompleted", "completed", "hidden"], achievement.EnumerateObject().Select(p => p.Name));
        // Percentage and flags are texts here, "True" rather than a JSON true, unlike the numeric
        // Rank above.
        Assert.Equal(("builder", "100", "True", "False"), (achievement.GetProperty("id").GetString(), achievement.GetProperty("percentCompleted").GetString(),
            achievement.GetProperty("completed").GetString(), achievement.GetProperty("hidden").GetString()));
        Assert.True(_log.Contains(LogLevel.Error, "no_such_function"));
    }

    [Fact]
    public void SocialVerificationAnswersTheFirstMessageOnly()
    {
        var answers = new List<string>();
        var social = SocialLoginManager.Instance;
        // The callback is used up by the first message, so the failure that follows adds no second
        // answer.
        social.authenticateAndVerify((ok, text) => answers.Add(ok + " " + text));
        social.IOSSocialVerifySuccess("verified");
        social.IOSSocialVerifyFail("late");
        // Signed out and with sign-in set to fail, the second call answers by itself, without a
        // message from outside.
        GamesService.Instance.SignOut();
        GamesService.Instance.SignInFails = true;
        social.authenticateAndVerify((ok, text) => answers.Add(ok + " " + text));

        Assert.Equal(["True verified", "False 授权失败"], answers);
    }

    [Fact]
    public void InstalledApplicationsAreFoundByEntrySchemeOrExecutableAndPathsAreRefused()
    {
        // Builds a small desktop in the test's own folder, with one application for each way of
        // being found: by entry name, by the scheme its entry handles, and by an executable file.
        string folder = Path.Combine(_roots.Writable, "desktop");
        string apps = Path.Combine(folder, "applications"), bin = Path.Combine(folder, "bin");
        Directory.CreateDirectory(apps);
        Directory.CreateDirectory(bin);
        File.WriteAllText(Path.Combine(apps, "com.example.town.desktop"), "[Desktop Entry]\nName=Town\n");
        File.WriteAllText(Path.Combine(apps, "chat.desktop"), "[Desktop Entry]\nName=Chat\nMimeType=text/plain;x-scheme-handler/chatapp;\n");
        File.WriteAllText(Path.Combine(bin, "mapviewer"), "#!/bin/sh\n");
        // Unix needs the execute bit for a file to count as executable; the call is not supported
        // on Windows.
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(Path.Combine(bin, "mapviewer"), UnixFileMode.UserRead | UnixFileMode.UserExecute);
        // Lies one level above the applications folder, so "../secret" would reach an existing
        // entry if names were simply joined to the path. That makes the refusal below meaningful.
        File.WriteAllText(Path.Combine(folder, "secret.desktop"), "");
        var previous = NativeActivity.Applications;
        // The lookup is shared, so the finally block restores it even when an assertion fails.
        NativeActivity.Applications = new InstalledApplications([apps], [bin]);
        try
        {
            Assert.True(CallNativeUtil.Instance.canOpenURL("com.example.town"));
            Assert.True(CallNativeUtil.Instance.canOpenURL("chatapp://room/1"));
            Assert.True(CallNativeUtil.Instance.canOpenURL("mapviewer"));
            Assert.False(CallNativeUtil.Instance.canOpenURL("other://x"));
            Assert.False(CallNativeUtil.Instance.canOpenURL("../secret"));
            Assert.False(CallNativeUtil.Instance.canOpenURL(""));
        }
        finally
        {
            NativeActivity.Applications = previous;
        }
        // The pattern has no end anchor: "en" and "en_US" both match, and more text may follow.
        Assert.Matches("^[a-z]{2,3}(_[A-Z]{2})?", CallNativeUtil.Instance.getLocaleInfo());
        Assert.Equal("", CallNativeUtil.Instance.getKeyChain());
    }
}
