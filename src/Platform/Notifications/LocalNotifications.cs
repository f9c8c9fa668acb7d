using System.Text.Json;
using Engine;
using Engine.Diagnostics;
using Engine.IO;

namespace Platform.Notifications;

/// <summary>
/// Desktop stand-in of the local-notification service. Scheduled notifications are kept in a file of
/// the data folder, so they survive a restart of the host; each frame the due ones are shown on the
/// desktop (<see cref="DesktopNotifier"/>), a repeating one is then scheduled for its next time, and
/// one whose time passed while the host was not running fires at the next start. As on phones, the
/// schedule holds at most <see cref="MaxScheduled"/> notifications and a repeat comes at most once a
/// minute; at most <see cref="MaxShownAtOnce"/> due ones are shown in one frame. Main thread only.
/// </summary>
public sealed class LocalNotifications
{
    public const int MaxScheduled = 64;
    public const int MaxShownAtOnce = 4;
    public static readonly TimeSpan MinRepeat = TimeSpan.FromMinutes(1);
    public static readonly TimeSpan MaxRepeat = TimeSpan.FromDays(366);

    /// <summary>Longest schedule file read.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    static readonly JsonSerializerOptions s_json = new() { WriteIndented = true };

    readonly Dictionary<int, LocalNotification> _scheduled = [];
    readonly List<LocalNotification> _shown = [];
    string? _file;

    /// <summary>The process's service.</summary>
    public static LocalNotifications Instance { get; } = new();

    /// <summary>Shows a notification that is due; replaceable for tests.</summary>
    public Action<LocalNotification> Show { get; set; } = DesktopNotifier.Show;

    /// <summary>The clock the schedule follows; replaceable for tests.</summary>
    public Func<DateTime> UtcNow { get; set; } = static () => DateTime.UtcNow;

    public IReadOnlyCollection<LocalNotification> Scheduled => _scheduled.Values;

    /// <summary>The notifications shown and not yet cleared.</summary>
    public IReadOnlyList<LocalNotification> Shown => _shown;

    /// <summary>Keeps the schedule in <paramref name="file"/> and loads what it holds; the frame tick then delivers.</summary>
    public void Start(string file)
    {
        _file = file;
        _scheduled.Clear();
        _shown.Clear();
        Load(file);
        NotificationPump.Ensure(this);
    }

    /// <summary>
    /// Schedules (or replaces) notification <paramref name="notification"/>.Id; a repeat shorter than
    /// <see cref="MinRepeat"/> comes every minute. False, with a warning, when the schedule is full or
    /// the repeat is longer than <see cref="MaxRepeat"/>.
    /// </summary>
    public bool Schedule(LocalNotification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        if (Admitted(notification, "Schedule") is not { } admitted)
            return false;
        if (_scheduled.Count >= MaxScheduled && !_scheduled.ContainsKey(notification.Id))
        {
            EngineLog.Warning($"[LocalNotifications Schedule] notification {notification.Id} refused: {MaxScheduled} are scheduled, the most there may be");
            return false;
        }
        _scheduled[notification.Id] = admitted;
        Save();
        NotificationPump.Ensure(this);
        return true;
    }

    // The notification as it is kept, its repeat raised to a minute; null (with a warning) for a repeat beyond MaxRepeat.
    static LocalNotification? Admitted(LocalNotification notification, string source)
    {
        if (notification.RepeatEvery < TimeSpan.Zero || notification.RepeatEvery > MaxRepeat)
        {
            EngineLog.Warning($"[LocalNotifications {source}] notification {notification.Id} refused: it repeats every {notification.RepeatEvery}; a repeat is at most {MaxRepeat.TotalDays} days");
            return null;
        }
        return notification.Repeats && notification.RepeatEvery < MinRepeat ? notification with { RepeatEvery = MinRepeat } : notification;
    }

    public void Cancel(int id)
    {
        if (_scheduled.Remove(id))
            Save();
    }

    /// <summary>Removes the shown notifications; the scheduled ones stay.</summary>
    public void ClearShown()
    {
        _shown.Clear();
        DesktopNotifier.ClearToasts();
    }

    /// <summary>Shows every notification whose time has come; the pump calls this once a frame.</summary>
    public void Deliver()
    {
        if (_scheduled.Count == 0)
            return;
        var now = UtcNow();
        var due = _scheduled.Values.Where(n => n.FireAtUtc <= now).OrderBy(n => n.FireAtUtc).ToArray();
        if (due.Length == 0)
            return;
        foreach (var notification in due)
        {
            if (notification.Repeats)
                _scheduled[notification.Id] = notification with { FireAtUtc = NextTime(notification, now) };
            else
                _scheduled.Remove(notification.Id);
        }
        if (due.Length > MaxShownAtOnce)
            EngineLog.Warning($"[LocalNotifications Deliver] {due.Length} notifications were due at once; the {MaxShownAtOnce} earliest are shown");
        foreach (var notification in due.Take(MaxShownAtOnce))
        {
            if (_shown.Count == MaxScheduled)
                _shown.RemoveAt(0);
            _shown.Add(notification);
            try
            {
                Show(notification);
            }
            catch (Exception e)
            {
                EngineLog.Error($"[LocalNotifications Deliver] ShowException: {e.Message}");
            }
        }
        Save();
    }

    // The next time after now on the notification's own rhythm: missed repeats are not shown one by one.
    static DateTime NextTime(LocalNotification notification, DateTime now)
    {
        long missed = (now - notification.FireAtUtc).Ticks / notification.RepeatEvery.Ticks + 1;
        return notification.FireAtUtc + TimeSpan.FromTicks(notification.RepeatEvery.Ticks * missed);
    }

    void Load(string file)
    {
        if (!File.Exists(file))
            return;
        try
        {
            var stored = JsonSerializer.Deserialize<List<LocalNotification>>(RegularFile.ReadAllText(file, MaxFileBytes), s_json) ?? [];
            foreach (var notification in stored.Where(n => n is not null).OrderBy(n => n.FireAtUtc))
            {
                if (_scheduled.Count == MaxScheduled)
                {
                    EngineLog.Warning($"[LocalNotifications Load] the schedule {file} holds more than {MaxScheduled} notifications; the earliest {MaxScheduled} are kept");
                    break;
                }
                if (Admitted(notification, "Load") is { } admitted)
                    _scheduled[admitted.Id] = admitted with { FireAtUtc = DateTime.SpecifyKind(admitted.FireAtUtc, DateTimeKind.Utc) };
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            UnreadableFile.KeepAside("LocalNotifications Load", file, $"the schedule {file} is unreadable and starts empty: {e.Message}");
        }
    }

    void Save()
    {
        if (_file is null)
            return;
        try
        {
            AtomicFile.WriteAllBytes(_file, JsonSerializer.SerializeToUtf8Bytes(_scheduled.Values.OrderBy(n => n.Id).ToList(), s_json));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"[LocalNotifications Save] SaveException: {e.Message}");
        }
    }
}
