using System.Text.Json;
using System.Text.Json.Serialization;
using Platform.Advertising;

namespace Host;

/// <summary>The build's settings: keys, identifiers and switches that stay out of the code.</summary>
public sealed record HostSettings
{
    public const string FileName = "settings.json";
    public const int MaxUpdateDownloads = 32;

    static readonly JsonSerializerOptions s_json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectNullableAnnotations = true,
    };

    static readonly JsonSerializerOptions s_indented = new(s_json) { WriteIndented = true };

    /// <summary>The settings the host runs with.</summary>
    public static HostSettings Current { get; set; } = new();

    /// <summary>Base64 text of the 148-byte PUBLICKEYBLOB that checks module signatures.</summary>
    public string SignaturePublicKey { get; init; } = "";

    /// <summary>Devices whose host logging is always on.</summary>
    public IReadOnlyList<string> DeviceAllowList { get; init; } = [];

    /// <summary>Application identifier of the game-analytics service.</summary>
    public string AnalyticsAppId { get; init; } = "";

    /// <summary>API key of the cross-promotion service.</summary>
    public string CrossPromotionApiKey { get; init; } = "";

    /// <summary>Base address of the cross-promotion service, ending in "api/sdk/v3/"; empty leaves the module without slots.</summary>
    public string CrossPromotionUrl { get; init; } = "";

    /// <summary>
    /// The certificate the cross-promotion service must present: a PEM file (relative to the packaged
    /// folder) or its SHA-256 in hexadecimal; empty applies the system's usual certificate checks.
    /// </summary>
    public string CrossPromotionCertificate { get; init; } = "";

    /// <summary>Seconds a cross-promotion reply may take from the request to its last byte; a slower one fails.</summary>
    public double CrossPromotionTimeoutSeconds { get; init; } = 30;

    /// <summary>Application identifier given to the attribution service.</summary>
    public string ApplicationIdentifier { get; init; } = "";

    /// <summary>The game word the content server writes into this game's version record.</summary>
    public string GameWord { get; init; } = "";

    /// <summary>The salt of the games sign-in token: 9 lower-case letters.</summary>
    public string GamesTokenSalt { get; init; } = "";

    /// <summary>Where analytics and attribution events are also sent (the sample servers' collect command), or empty.</summary>
    public string AnalyticsCollectorUrl { get; init; } = "";

    /// <summary>What the advertising stand-in fails on purpose, for trying the scripts against failures.</summary>
    [JsonConverter(typeof(JsonStringEnumConverter<AdFailures>))]
    public AdFailures AdvertisingFailures { get; init; }

    /// <summary>A GET that receives nothing for this many seconds ends with status 403.</summary>
    public double HttpGetIdleTimeoutSeconds { get; init; } = 15;

    /// <summary>Files the hot update downloads at once; with 1 they go one at a time through the HTTP queue.</summary>
    public int UpdateDownloads { get; init; } = 1;

    /// <summary>Most bytes of the content server's version list the update reads; a longer list fails like an unreachable one.</summary>
    public long VersionListMaxBytes { get; init; } = 32 * 1024 * 1024;

    /// <summary>Most bytes of a response body the scripts' HTTP requests read; a longer one ends the request with an error.</summary>
    public long ScriptHttpMaxBodyBytes { get; init; } = 64 * 1024 * 1024;

    /// <summary>Most bytes a game-server message body may inflate to; a larger one ends the connection like an oversized frame.</summary>
    public long NetMessageMaxInflatedBytes { get; init; } = 4 * 1024 * 1024;

    /// <summary>Most message bytes waiting to be written to the game server; a peer that stops reading is closed with an error beyond it.</summary>
    public long NetSendQueueMaxBytes { get; init; } = 16 * 1024 * 1024;

    /// <summary>How long the reachability probe waits for an echo; a ping without one is never reported.</summary>
    public double PingTimeoutSeconds { get; init; } = 2;

    /// <summary>Development builds show script errors in the window and reload edited modules while the game runs.</summary>
    public bool Development { get; init; }

    /// <summary>Development builds: the content folder the modules were signed from, which errors name and live reload watches.</summary>
    public string ContentSource { get; init; } = "";

    /// <summary>Development builds: the private key file that live reload signs edited modules with.</summary>
    public string SigningKeyPath { get; init; } = "";

    /// <exception cref="InvalidDataException">The file is missing or not a valid settings file.</exception>
    public static HostSettings Load(string path)
    {
        try
        {
            using var stream = File.OpenRead(path);
            var settings = JsonSerializer.Deserialize<HostSettings>(stream, s_json) ?? throw new JsonException("the file holds null");
            // Out of range, every GET would fail at once or its time-out could not be formed and the HTTP queue would stall.
            if (!(settings.HttpGetIdleTimeoutSeconds >= 1 && settings.HttpGetIdleTimeoutSeconds < TimeSpan.MaxValue.TotalSeconds))
                throw new JsonException($"httpGetIdleTimeoutSeconds must be at least one second, not {settings.HttpGetIdleTimeoutSeconds}");
            if (!(settings.CrossPromotionTimeoutSeconds > 0 && settings.CrossPromotionTimeoutSeconds <= int.MaxValue / 1000))
                throw new JsonException($"crossPromotionTimeoutSeconds must be a positive number of seconds up to {int.MaxValue / 1000}, not {settings.CrossPromotionTimeoutSeconds}");
            if (settings.UpdateDownloads is < 1 or > MaxUpdateDownloads)
                throw new JsonException($"updateDownloads must be from 1 to {MaxUpdateDownloads}, not {settings.UpdateDownloads}");
            if (settings.VersionListMaxBytes <= 0)
                throw new JsonException($"versionListMaxBytes must be a positive number of bytes, not {settings.VersionListMaxBytes}");
            if (settings.ScriptHttpMaxBodyBytes <= 0)
                throw new JsonException($"scriptHttpMaxBodyBytes must be a positive number of bytes, not {settings.ScriptHttpMaxBodyBytes}");
            if (settings.NetMessageMaxInflatedBytes <= 0)
                throw new JsonException($"netMessageMaxInflatedBytes must be a positive number of bytes, not {settings.NetMessageMaxInflatedBytes}");
            if (settings.NetSendQueueMaxBytes <= 0)
                throw new JsonException($"netSendQueueMaxBytes must be a positive number of bytes, not {settings.NetSendQueueMaxBytes}");
            if (!(settings.PingTimeoutSeconds > 0 && settings.PingTimeoutSeconds <= int.MaxValue / 1000))
                throw new JsonException($"pingTimeoutSeconds must be a positive number of seconds up to {int.MaxValue / 1000}, not {settings.PingTimeoutSeconds}");
            return settings;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            throw new InvalidDataException($"Cannot read the settings file {path}: {e.Message}", e);
        }
    }

    public void Save(string path) => File.WriteAllText(path, JsonSerializer.Serialize(this, s_indented));
}
