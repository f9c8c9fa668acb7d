using System.Collections.Concurrent;
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tools.Servers.Http;

namespace Tools.Servers.Promo;

/// <summary>
/// The sample promotion service over HTTPS: POST "api/sdk/v3/" + "appLaunch", "adList", "display" and
/// "click" in the game's JSON, and GET "videos/…" for the advert videos. A request whose "info"
/// carries another API key than the service's is answered with code 403. Tests can line up
/// replies of their own for an operation with <see cref="ScriptReply"/>.
/// </summary>
public sealed class PromotionServer : IAsyncDisposable
{
    public const string ApiPath = "/api/sdk/v3/";
    public static readonly IPEndPoint DefaultEndpoint = new(IPAddress.Loopback, 8443);

    readonly LoopbackHttpServer _http;
    readonly string? _apiKey;
    readonly IReadOnlyList<PromoSite> _sites;
    readonly byte[] _video;
    readonly string _videoHash;
    readonly ConcurrentDictionary<string, ConcurrentQueue<HttpReply>> _scripted = new();
    readonly ConcurrentQueue<(string Operation, JsonNode? Body)> _requests = new();
    readonly TextWriter _log;

    /// <param name="apiKey">The key requests must carry; null takes any.</param>
    public PromotionServer(IPEndPoint endpoint, X509Certificate2 certificate, string dataFolder, string? apiKey, IReadOnlyList<PromoSite>? sites = null, TextWriter? log = null)
    {
        _apiKey = apiKey;
        _sites = sites ?? [PromoSite.TownPlaza];
        _log = log ?? TextWriter.Null;
        // Served from memory, so that every reply is the video the hash was taken of.
        _video = File.ReadAllBytes(SampleVideo.Ensure(Path.Combine(dataFolder, "videos")));
        _videoHash = Convert.ToHexStringLower(MD5.HashData(_video));
        _http = new LoopbackHttpServer(endpoint, certificate, HandleAsync, _log);
    }

    public string BaseAddress => _http.BaseAddress;

    public string ApiAddress => BaseAddress + ApiPath;

    public string VideoHash => _videoHash;

    public string VideoUrl => BaseAddress + "/videos/" + SampleVideo.FileName;

    /// <summary>The operations received so far with their bodies, in arrival order.</summary>
    public IReadOnlyList<(string Operation, JsonNode? Body)> Requests => [.. _requests];

    public int Count(string operation) => _requests.Count(r => r.Operation == operation);

    public void Start() => _http.Start();

    /// <summary>The next request of <paramref name="operation"/> (or "video") gets <paramref name="reply"/> instead of the service's own answer.</summary>
    public void ScriptReply(string operation, HttpReply reply) => _scripted.GetOrAdd(operation, _ => new()).Enqueue(reply);

    Task<HttpReply> HandleAsync(HttpExchangeRequest request)
    {
        if (request.Method == "GET" && request.Path == "/videos/" + SampleVideo.FileName)
        {
            _requests.Enqueue(("video", null));
            return Task.FromResult(Scripted("video") ?? new HttpReply(200, "video/mp4", _video));
        }
        if (request.Method != "POST" || !request.Path.StartsWith(ApiPath, StringComparison.Ordinal))
            return Task.FromResult(HttpReply.Text(404, "not found"));
        string operation = request.Path[ApiPath.Length..];
        JsonNode? body;
        try
        {
            body = JsonNode.Parse(request.Body);
        }
        catch (JsonException)
        {
            return Task.FromResult(HttpReply.Json("""{"code":400,"msg":"the body is not JSON"}"""));
        }
        _requests.Enqueue((operation, body));
        if (Scripted(operation) is { } scripted)
            return Task.FromResult(scripted);
        if (_apiKey is not null && Text(Member(body, "info"), "apiKey") != _apiKey)
            return Task.FromResult(HttpReply.Json("""{"code":403,"msg":"unknown api key"}"""));
        return Task.FromResult(operation switch
        {
            "appLaunch" => Reply(new JsonArray([.. _sites.Select(s => (JsonNode)s.Name)])),
            "adList" => AdList(Text(body, "site")),
            "display" or "click" => Reply(null),
            _ => HttpReply.Json("""{"code":404,"msg":"unknown operation"}"""),
        });
    }

    static JsonNode? Member(JsonNode? node, string name) => node is JsonObject fields ? fields[name] : null;

    // A member of another type than text reads as missing.
    static string? Text(JsonNode? node, string name) =>
        Member(node, name) is JsonValue value && value.TryGetValue(out string? text) ? text : null;

    HttpReply? Scripted(string operation) => _scripted.TryGetValue(operation, out var queue) && queue.TryDequeue(out var reply) ? reply : null;

    HttpReply AdList(string? siteName)
    {
        var site = _sites.FirstOrDefault(s => s.Name == siteName);
        if (site is null)
            return HttpReply.Json("""{"code":1,"msg":"no advert for this site","data":null}""");
        return Reply(new JsonObject
        {
            ["siteId"] = site.SiteId,
            ["adsetId"] = site.AdsetId.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["frequencyDuration"] = site.FrequencyDuration,
            ["frequencyLimit"] = site.FrequencyLimit,
            ["material"] = new JsonObject
            {
                ["adId"] = site.AdId,
                ["videoUrl"] = VideoUrl,
                ["videoHash"] = site.VideoId ?? _videoHash,
                ["url"] = site.StoreUrl,
                ["title"] = site.Title,
                ["description"] = site.Description,
            },
        });
    }

    static HttpReply Reply(JsonNode? data) => HttpReply.Json(new JsonObject { ["code"] = 0, ["msg"] = "ok", ["data"] = data }.ToJsonString());

    public ValueTask DisposeAsync() => _http.DisposeAsync();
}
