using Engine;
using Platform.Notifications;

namespace Services;

/// <summary>The scripts' local notifications.</summary>
public static class XPushWaper
{
    /// <summary>Schedules notification <paramref name="id"/> to show <paramref name="title"/> and <paramref name="message"/> once, <paramref name="delayMs"/> milliseconds from now.</summary>
    public static void SendNotification(int id, int delayMs, string title, string message) =>
        Schedule(id, delayMs, 0, title, message, null);

    /// <summary>As <see cref="SendNotification"/>, with the named icon.</summary>
    public static void SendNotificationWithIcon(int id, int delayMs, string title, string message, string icon) =>
        Schedule(id, delayMs, 0, title, message, icon);

    /// <summary>Schedules notification <paramref name="id"/> after <paramref name="delayMs"/> and then every <paramref name="timeoutMs"/>; a period of 0 or less shows it once.</summary>
    public static void SendRepeatingNotification(int id, int delayMs, int timeoutMs, string title, string message) =>
        Schedule(id, delayMs, Math.Max(0, timeoutMs), title, message, null);

    /// <summary>Cancels notification <paramref name="id"/> if it has not been shown.</summary>
    public static void cancelNotification(int id) => LocalNotifications.Instance.Cancel(id);

    /// <summary>Removes the notifications already shown.</summary>
    public static void clearAllNotifications() => LocalNotifications.Instance.ClearShown();

    /// <summary>Does nothing here: the phones' second clearing call has no desktop counterpart.</summary>
    public static void clearAllNotifications2()
    {
    }

    /// <summary>
    /// The due time is the service's own clock plus the delay, with negatives raised to 0: 1500 is
    /// due in 1.5 seconds, -500 at once. Null texts become empty, and an empty icon becomes null.
    /// </summary>
    static void Schedule(int id, int delayMs, int repeatMs, string title, string message, string? icon)
    {
        var service = LocalNotifications.Instance;
        service.Schedule(new LocalNotification(id, service.UtcNow().AddMilliseconds(Math.Max(0, delayMs)),
            TimeSpan.FromMilliseconds(repeatMs), title ?? "", message ?? "", string.IsNullOrEmpty(icon) ? null : icon));
    }
}
