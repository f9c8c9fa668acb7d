using Engine;

namespace Platform.Notifications;

/// <summary>The frame tick of the notification service, on an object that survives scene loads.</summary>
sealed class NotificationPump : Behaviour
{
    LocalNotifications? _service;

    public static void Ensure(LocalNotifications service)
    {
        var existing = World.Current.FindObjectOfType<NotificationPump>();
        if (existing is not null)
        {
            existing._service = service;
            return;
        }
        var go = new GameObject("_notifications_");
        DontDestroyOnLoad(go);
        go.AddComponent<NotificationPump>()._service = service;
    }

    protected override void Update()
    {
        _service?.Deliver();
        DesktopNotifier.ShowQueuedToasts();
    }
}
