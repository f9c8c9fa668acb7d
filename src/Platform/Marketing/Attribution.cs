using Engine;
using Engine.Diagnostics;
using Platform.Analytics;

namespace Platform.Marketing;

/// <summary>
/// Desktop stand-in of the attribution service: it keeps its settings, gives the install an
/// identifier when it first starts, kept in the persistent settings for later runs, and records events
/// in the analytics event log. Called on the main thread.
/// </summary>
public sealed class Attribution
{
    public const string InstallIdKey = "attribution.installId";

    /// <summary>The process's service.</summary>
    public static Attribution Instance { get; } = new();

    string? _installId;

    public bool HasKey { get; private set; }

    public bool IsDebug { get; private set; }

    public string AppId { get; private set; } = "";

    /// <summary>The scene object that receives the service's callbacks, by name.</summary>
    public string CallbackObjectName { get; private set; } = "";

    public bool IsStarted => _installId is not null;

    public void SetKey(string key)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        HasKey = true;
        EngineLog.Info("[Attribution SetKey]");
    }

    public void SetDebug(bool debug)
    {
        IsDebug = debug;
        EngineLog.Info($"[Attribution SetDebug] {debug}");
    }

    public void SetAppId(string appId)
    {
        ArgumentException.ThrowIfNullOrEmpty(appId);
        AppId = appId;
        EngineLog.Info($"[Attribution SetAppId] {appId}");
    }

    /// <summary>Starts the service with <paramref name="key"/>; its callbacks go to the scene object <paramref name="callbackObjectName"/>.</summary>
    public void Init(string key, string callbackObjectName)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        ArgumentNullException.ThrowIfNull(callbackObjectName);
        HasKey = true;
        CallbackObjectName = callbackObjectName;
        _installId ??= StoredInstallId();
        EngineLog.Info($"[Attribution Init] app: {AppId}, callbacks: {callbackObjectName}");
    }

    static string StoredInstallId()
    {
        string id = PersistentSettings.GetString(InstallIdKey);
        if (!Guid.TryParse(id, out _))
        {
            id = Guid.NewGuid().ToString("D");
            PersistentSettings.SetString(InstallIdKey, id);
        }
        return id;
    }

    /// <summary>The service's identifier of this install; null until the service has started.</summary>
    public string? GetAttributionId() => _installId;

    /// <summary>Records an event with its values; before the start there is no key to send under, so it is dropped.</summary>
    public void LogEvent(string eventName, IReadOnlyDictionary<string, string> values)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        ArgumentNullException.ThrowIfNull(values);
        if (!IsStarted)
            return;
        EngineLog.Info($"[Attribution LogEvent] {eventName} ({values.Count} values)");
        AnalyticsEventLog.Shared.Write("attribution", eventName, values.ToDictionary(p => p.Key, p => (string?)p.Value));
    }
}
