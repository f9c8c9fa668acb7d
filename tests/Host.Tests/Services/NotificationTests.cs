/*
 * Schedules notifications, mostly from Lua, and checks when they show, using a clock that moves
 * only when a test moves it. LocalNotifications is one shared instance, so the constructor
 * replaces its clock and its Show action, and Dispose puts both back for later tests. Pass
 * advances the clock and then steps the world once, which is when due notifications fire; they
 * land in a list instead of on the desktop. Some tests write the schedule file themselves and call
 * Start again to see how it is read.
 */
using Engine;
using Host.Tests.Boot;
using Platform.Notifications;
using Services;

namespace Host.Tests.Services;

/// <summary>Local notifications scheduled from scripts, on a clock the test moves.</summary>
[Collection("World")]
public sealed class NotificationTests : IDisposable
{
    readonly SignedRoots _roots = new();
    readonly List<LocalNotification> _shown = [];
    DateTime _now = new(2026, 12, 24, 8, 0, 0, DateTimeKind.Utc);
    static LocalNotifications Service => LocalNotifications.Instance;

    /// <summary>
    /// The clock and the Show action are replaced before the game starts, so nothing fired during
    /// the start can reach the real desktop.
    /// </summary>
    public NotificationTests()
    {
        _roots.Package("HotConfig", SignedRoots.ValidConfig);
        _roots.Package(SignedRoots.EntryPath, "");
        Service.UtcNow = () => _now;
        Service.Show = _shown.Add;
        _roots.Main.startGame(null);
    }

    /// <summary>
    /// These settings outlive the test, so they are restored even where a test did not change them.
    /// </summary>
    public void Dispose()
    {
        Service.UtcNow = static () => DateTime.UtcNow;
        Service.Show = DesktopNotifier.Show;
        DesktopNotifier.UseNotifySend = true;
        _roots.Dispose();
    }

    void Run(string chunk) => _roots.Main.luaEnv!.DoString(chunk);

    /// <summary>
    /// The clock and the engine's step are independent: five minutes can pass in a single step of
    /// 0.1 seconds.
    /// </summary>
    void Pass(TimeSpan time)
    {
        _now += time;
        World.Current.Step(0.1f);
    }

    string[] Shown() => [.. _shown.Select(n => $"{n.Id} {n.Title}")];

    [Fact]
    public void NotificationsFireAtTheirTimeUnlessCancelled()
    {
        Run("""
            CS.XPushWaper.SendNotification(1, 60000, 'Harvest', 'The fields are ready')
            CS.XPushWaper.SendNotificationWithIcon(2, 120000, 'Market', 'Prices changed', 'coin.png')
            CS.XPushWaper.SendNotification(3, 90000, 'Raid', 'cancelled')
            CS.XPushWaper.cancelNotification(3)
            """);

        // Stopping one second short and then moving on to exactly 60 seconds shows that a
        // notification fires at its time, not after it.
        Pass(TimeSpan.FromSeconds(59));
        Assert.Empty(Shown());
        Pass(TimeSpan.FromSeconds(1));
        Assert.Equal(["1 Harvest"], Shown());
        // This goes past the 90 seconds of the cancelled notification too, so its absence proves
        // the cancellation.
        Pass(TimeSpan.FromMinutes(5));
        Assert.Equal(["1 Harvest", "2 Market"], Shown());

        var market = _shown[1];
        Assert.Equal(("coin.png", "default", true, true, true), (market.LargeIcon, market.Channel, market.Sound, market.Vibrate, market.Lights));
        Assert.Equal([0, 0, 0, 50], market.BackgroundColor);
        Assert.Empty(Service.Scheduled);
    }

    [Fact]
    public void TheScheduleSurvivesARestartAndMissedTimesFireAtTheNextStart()
    {
        Run("""
            CS.XPushWaper.SendNotification(1, 60000, 'Harvest', 'ready')
            CS.XPushWaper.SendRepeatingNotification(5, 30000, 3600000, 'Daily', 'come back')
            """);
        string file = PlatformFiles.PathOf(PlatformFiles.Notifications);
        Assert.True(File.Exists(file));

        // Quitting and resetting the world drops the running game, so what fires after the new
        // start must have come from the file.
        _roots.Main.quitGame();
        World.Reset();
        _now += TimeSpan.FromMinutes(90);
        _roots.Package(SignedRoots.EntryPath, "");
        CsMain.Instance.startGame(null);
        World.Current.Step(0.1f);

        // At 9:30 the daily one has missed 8:00:30 and 9:00:30 but shows only once, and it comes
        // first because Harvest was due later, at 8:01.
        Assert.Equal(["5 Daily", "1 Harvest"], Shown());
        var daily = Assert.Single(Service.Scheduled);
        // The next time stays on the original hourly grid, at 10:00:30, rather than an hour after
        // the restart.
        Assert.Equal(new DateTime(2026, 12, 24, 9, 0, 30, DateTimeKind.Utc) + TimeSpan.FromHours(1), daily.FireAtUtc);
        Pass(TimeSpan.FromHours(1));
        Assert.Equal(["5 Daily", "1 Harvest", "5 Daily"], Shown());
    }

    [Fact]
    public void AnUnreadableScheduleStartsEmptyAndIsKeptAside()
    {
        string file = PlatformFiles.PathOf(PlatformFiles.Notifications);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, "{ not json");
        using var log = new Engine.Diagnostics.MemoryLogSink();

        Service.Start(file);
        World.Current.Step(0.1f);

        Assert.Empty(Service.Scheduled);
        Assert.True(log.Contains(Engine.Diagnostics.LogLevel.Error, "unreadable"));
        // Scheduling again after the failed read must leave the copy set aside as it was.
        Service.Schedule(new LocalNotification(1, _now, TimeSpan.Zero, "Harvest", "ready"));
        Assert.Equal("{ not json", File.ReadAllText(file + ".unreadable"));
    }

    [Fact]
    public void APlantedScheduleIsBoundedInCountInRepeatAndInWhatShowsAtOnce()
    {
        string file = PlatformFiles.PathOf(PlatformFiles.Notifications);
        // All 200 are overdue at the start. The first two are made the oldest, with the longest
        // and the shortest repeat a TimeSpan can express.
        var planted = Enumerable.Range(1, 200).Select(i => new LocalNotification(i, _now.AddSeconds(-i), TimeSpan.Zero, "Planted", $"{i}")).ToList();
        planted[0] = planted[0] with { FireAtUtc = _now.AddHours(-1), RepeatEvery = TimeSpan.MaxValue };
        planted[1] = planted[1] with { FireAtUtc = _now.AddHours(-1), RepeatEvery = TimeSpan.FromTicks(1) };
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, System.Text.Json.JsonSerializer.Serialize(planted));
        using var log = new Engine.Diagnostics.MemoryLogSink();

        Service.Start(file);
        for (int frame = 0; frame < 30; frame++)
            Pass(TimeSpan.FromSeconds(1));

        // The count holds after 30 frames, so the overdue rest is dropped instead of being shown
        // in later frames.
        Assert.Equal(LocalNotifications.MaxShownAtOnce, _shown.Count);
        // The one-tick repeat stays with its interval raised to the minimum. The huge one leaves
        // the schedule without logging an error, although adding it to a date would overflow.
        var repeating = Assert.Single(Service.Scheduled);
        Assert.Equal((2, LocalNotifications.MinRepeat), (repeating.Id, repeating.RepeatEvery));
        Assert.DoesNotContain(log.Entries, e => e.Level == Engine.Diagnostics.LogLevel.Error);
        Pass(TimeSpan.FromSeconds(31));
        Assert.Equal(LocalNotifications.MaxShownAtOnce + 1, _shown.Count);
    }

    [Fact]
    public void ScriptsScheduleAtMostTheLimitAndRepeatAtMostOnceAMinute()
    {
        // The repeating notification takes a place as well, so this asks for 11 more than fit. The
        // hour's delay keeps the others from firing during the test.
        Run($$"""
            CS.XPushWaper.SendRepeatingNotification(0, 0, 1, 'Tick', 'every tick')
            for i = 1, {{LocalNotifications.MaxScheduled + 10}} do CS.XPushWaper.SendNotification(i, 3600000, 'Later', tostring(i)) end
            """);

        Assert.Equal(LocalNotifications.MaxScheduled, Service.Scheduled.Count);
        for (int frame = 0; frame < 50; frame++)
            Pass(TimeSpan.FromSeconds(1));
        // The asked repeat of one millisecond has no effect: one showing in 50 seconds, and the
        // second by the sixtieth.
        Assert.Equal(["0 Tick"], Shown());
        Pass(TimeSpan.FromSeconds(10));
        Assert.Equal(["0 Tick", "0 Tick"], Shown());
    }

    [Fact]
    public void WithoutTheDesktopServiceANotificationShowsInTheWindowUntilCleared()
    {
        DesktopNotifier.UseNotifySend = false;
        // The constructor put the list in place of the real action, so this test puts the real one
        // back.
        Service.Show = DesktopNotifier.Show;
        Run("CS.XPushWaper.SendNotification(1, 0, 'Harvest', 'The fields are ready')");
        Pass(TimeSpan.FromSeconds(1));

        var toast = GameObject.Find("_notification_toast_");
        Assert.NotNull(toast);
        Assert.Equal("The fields are ready", toast!.GetComponentsInChildren<Engine.UI.Text>().Select(t => t.Value).Last());
        Run("CS.XPushWaper.clearAllNotifications()");
        // The step lets the removal take effect before the toast is looked for.
        World.Current.Step(0.1f);
        Assert.Null(GameObject.Find("_notification_toast_"));
        Assert.Empty(Service.Shown);
    }
}
