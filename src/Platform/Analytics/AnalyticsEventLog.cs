using System.Text;
using System.Text.Json;
using System.Threading.Channels;
using Engine.Diagnostics;
using Engine.IO;

namespace Platform.Analytics;

/// <summary>
/// Where the desktop's analytics and attribution services put their events: one JSON object a line
/// in a file of the data folder and, when a collector address is set, each line POSTed to it in the
/// background. A collector that is down costs the lines sent meanwhile, never a frame: at most
/// <see cref="PendingLimit"/> lines wait, and one warning tells of the failure until a send succeeds.
/// </summary>
public sealed class AnalyticsEventLog
{
    public const int PendingLimit = 1000;

    static readonly HttpClient s_http = new() { Timeout = TimeSpan.FromSeconds(5) };

    readonly object _fileGate = new();
    readonly Channel<string> _pending = Channel.CreateBounded<string>(new BoundedChannelOptions(PendingLimit)
    {
        FullMode = BoundedChannelFullMode.DropWrite,
        SingleReader = true,
    });
    string? _path;
    Uri? _collector;
    Task? _sender;
    bool _warned;

    /// <summary>The process's log.</summary>
    public static AnalyticsEventLog Shared { get; } = new();

    public string? FilePath => _path;

    /// <summary>Writes to <paramref name="path"/> and, with a collector address, also sends there.</summary>
    public void Configure(string? path, string? collectorUrl)
    {
        _path = path;
        _collector = Uri.TryCreate(collectorUrl, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? uri
            : null;
        if (!string.IsNullOrEmpty(collectorUrl) && _collector is null)
            EngineLog.Warning($"[AnalyticsEventLog Configure] the collector address is not an http or https address: {collectorUrl}");
        if (_collector is not null)
            _sender ??= Task.Run(SendAsync);
    }

    /// <summary>Records one event of <paramref name="service"/> with its values.</summary>
    public void Write(string service, string eventName, IReadOnlyDictionary<string, string?>? values = null)
    {
        var line = JsonSerializer.Serialize(new EventRecord(DateTimeOffset.UtcNow, service, eventName, values ?? new Dictionary<string, string?>()), EventRecordContext.Options);
        if (_path is { } path)
            Append(path, line);
        if (_collector is not null)
            _pending.Writer.TryWrite(line);
    }

    void Append(string path, string line)
    {
        try
        {
            lock (_fileGate)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                RegularFile.AppendAllText(path, line + "\n");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"[AnalyticsEventLog Write] WriteException: {e.Message}");
        }
    }

    async Task SendAsync()
    {
        await foreach (var line in _pending.Reader.ReadAllAsync().ConfigureAwait(false))
        {
            if (_collector is not { } collector)
                continue;
            try
            {
                using var content = new StringContent(line + "\n", Encoding.UTF8, "application/x-ndjson");
                using var response = await s_http.PostAsync(collector, content).ConfigureAwait(false);
                response.EnsureSuccessStatusCode();
                _warned = false;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                if (!_warned)
                    EngineLog.Warning($"[AnalyticsEventLog Send] the collector {collector} did not take an event: {e.Message}");
                _warned = true;
            }
        }
    }

    sealed record EventRecord(DateTimeOffset Time, string Service, string Event, IReadOnlyDictionary<string, string?> Values);

    static class EventRecordContext
    {
        public static readonly JsonSerializerOptions Options = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };
    }
}
