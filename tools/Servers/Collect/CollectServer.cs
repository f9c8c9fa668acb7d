/*
 * Collects events in memory and, when a file is named, on disk too. The HTTP server passes
 * requests to HandleAsync, which checks a whole body before it stores a line of it. Requests and
 * readers share the event list, so it is used only under _gate.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Tools.Servers.Http;

namespace Tools.Servers.Collect;

/// <summary>
/// The analytics collector: POST /collect takes JSON lines (one event a line) and appends them to a
/// file; GET /events gives back what was collected. A body with a line that is not a JSON object is refused whole.
/// </summary>
public sealed class CollectServer : IAsyncDisposable
{
    public static readonly IPEndPoint DefaultEndpoint = new(IPAddress.Loopback, 7300);

    readonly LoopbackHttpServer _http;
    readonly string? _file;
    readonly List<string> _events = [];
    readonly Lock _gate = new();

    public CollectServer(IPEndPoint endpoint, string? file, TextWriter? log = null)
    {
        _file = file;
        _http = new LoopbackHttpServer(endpoint, null, HandleAsync, log);
    }

    public string Url => _http.BaseAddress + "/collect";

    public IReadOnlyList<string> Events
    {
        get
        {
            // Copies under the lock, so a caller can walk the result while new requests add
            // events.
            lock (_gate)
                return [.. _events];
        }
    }

    public void Start() => _http.Start();

    Task<HttpReply> HandleAsync(HttpExchangeRequest request)
    {
        // Stored lines are JSON objects already, so joining them with commas gives a valid array,
        // "[]" when nothing was collected.
        if (request.Method == "GET" && request.Path == "/events")
            return Task.FromResult(HttpReply.Json("[" + string.Join(",", Events) + "]"));
        if (request.Method != "POST" || request.Path != "/collect")
            return Task.FromResult(HttpReply.Text(404, "not found"));
        // Trimming also takes off the '\r' of CRLF line ends. Blank lines drop out, so an empty
        // body adds no event and is still answered with 204.
        var lines = Encoding.UTF8.GetString(request.Body).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        foreach (var line in lines)
        {
            if (!IsJsonObject(line))
                return Task.FromResult(HttpReply.Text(400, "each line must be one JSON object"));
        }
        // List and file are extended under one lock, so both hold the events in the same order.
        lock (_gate)
        {
            _events.AddRange(lines);
            if (_file is not null)
                File.AppendAllLines(_file, lines);
        }
        return Task.FromResult(new HttpReply(204, "text/plain", []));
    }

    static bool IsJsonObject(string line)
    {
        try
        {
            // Parse takes exactly one value: `{} {}` throws like broken text, while `[1]` parses
            // but fails the kind check.
            using var document = JsonDocument.Parse(line);
            return document.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    public ValueTask DisposeAsync() => _http.DisposeAsync();
}
