namespace Platform.Notifications;

/// <summary>
/// One scheduled notification: when it fires (UTC), how often it repeats (none when zero), and how
/// it looks and sounds. Colours are RGBA in 0–255 units.
/// </summary>
public sealed record LocalNotification(
    int Id,
    DateTime FireAtUtc,
    TimeSpan RepeatEvery,
    string Title,
    string Message,
    string? LargeIcon = null)
{
    public byte[] BackgroundColor { get; init; } = [0, 0, 0, 50];

    public bool Sound { get; init; } = true;

    public bool Vibrate { get; init; } = true;

    public bool Lights { get; init; } = true;

    public string SoundName { get; init; } = "default";

    public string Channel { get; init; } = "default";

    public bool Repeats => RepeatEvery > TimeSpan.Zero;
}
