using System.Collections.Concurrent;
using System.ComponentModel;
using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Diagnostics;
using Engine.UI;
using Platform.Advertising;

namespace Platform.Notifications;

/// <summary>
/// Shows a notification on the desktop through notify-send where it works, otherwise as a toast at
/// the top of the window. The texts go to notify-send as separate arguments, never through a shell.
/// </summary>
public static class DesktopNotifier
{
    const float ToastSeconds = 4;
    static readonly ConcurrentQueue<LocalNotification> s_toastQueue = new();
    static volatile bool s_notifySendFailed;

    /// <summary>Whether notify-send is tried first; false shows every notification in the window.</summary>
    public static bool UseNotifySend { get; set; } = true;

    public static void Show(LocalNotification notification)
    {
        if (!UseNotifySend || s_notifySendFailed || !TryNotifySend(notification))
            Toast.Show(notification);
    }

    public static void ClearToasts() => Toast.ClearAll();

    /// <summary>Shows in the window what notify-send could not show; the frame tick calls this.</summary>
    internal static void ShowQueuedToasts()
    {
        while (s_toastQueue.TryDequeue(out var queued))
            Toast.Show(queued);
    }

    static bool TryNotifySend(LocalNotification notification)
    {
        var start = new ProcessStartInfo("notify-send") { UseShellExecute = false, RedirectStandardError = true };
        start.ArgumentList.Add("--app-name=TownHost");
        if (!string.IsNullOrEmpty(notification.LargeIcon))
        {
            start.ArgumentList.Add("--icon");
            start.ArgumentList.Add(notification.LargeIcon);
        }
        start.ArgumentList.Add("--");
        start.ArgumentList.Add(notification.Title);
        start.ArgumentList.Add(notification.Message);
        Process? process;
        try
        {
            process = Process.Start(start);
        }
        catch (Win32Exception)
        {
            s_notifySendFailed = true;
            return false;
        }
        if (process is null)
            return false;
        // Without a notification daemon notify-send fails; the notification then shows in the window.
        _ = WatchAsync(process, notification);
        return true;
    }

    static async System.Threading.Tasks.Task WatchAsync(Process process, LocalNotification notification)
    {
        using (process)
        {
            var error = await process.StandardError.ReadToEndAsync().ConfigureAwait(false);
            await process.WaitForExitAsync().ConfigureAwait(false);
            if (process.ExitCode == 0)
                return;
            if (!s_notifySendFailed)
                EngineLog.Warning($"[DesktopNotifier] notify-send failed ({error.Trim()}); notifications show in the window");
            s_notifySendFailed = true;
            s_toastQueue.Enqueue(notification);
        }
    }

    /// <summary>The in-window toasts: a strip at the top of the window for a few seconds each.</summary>
    sealed class Toast : Behaviour
    {
        static readonly List<Toast> s_live = [];
        float _left = ToastSeconds;

        public static void Show(LocalNotification notification)
        {
            var canvas = AdCanvas.Create("_notification_toast_", 31500);
            var panel = AdCanvas.Place("Panel", canvas.Transform, new Vector2(0.5f, 1), new Vector2(520, 84), new Vector2(0, -12 - 92 * s_live.Count));
            AdCanvas.Panel(panel, Color.FromBytes(0x20, 0x24, 0x30, 235));
            Label(AdCanvas.Place("Title", panel, new Vector2(0.5f, 1), new Vector2(490, 34), new Vector2(0, -6)), notification.Title, 22);
            Label(AdCanvas.Place("Message", panel, new Vector2(0.5f, 1), new Vector2(490, 36), new Vector2(0, -40)), notification.Message, 18);
            s_live.Add(canvas.GameObject.AddComponent<Toast>());
        }

        public static void ClearAll()
        {
            foreach (var toast in s_live.ToArray())
                toast.Close();
        }

        protected override void Update()
        {
            _left -= Time.UnscaledDeltaTime;
            if (_left <= 0)
                Close();
        }

        void Close()
        {
            s_live.Remove(this);
            if (!IsDestroyed)
                Destroy(GameObject);
        }

        static void Label(RectTransform rect, string value, int size) => AdCanvas.Label(rect, value, size, Color.White, TextAnchor.MiddleLeft);
    }
}
