using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using Engine.Diagnostics;
using Host;

namespace MoreGame;

/// <summary>
/// The cross-promotion module's HTTPS requests. With a pinned certificate set, the service must
/// present exactly that certificate; without one, the system's usual checks apply. Checks are never
/// switched off. Replies larger than the limits are refused, and a request ends with an error when
/// its whole reply has not arrived within its time: the settings' for a reply, <see cref="VideoTimeout"/>
/// for a video.
/// </summary>
static class PromotionHttp
{
    public const int MaxReplyBytes = 256 * 1024;
    public const int MaxVideoBytes = 64 * 1024 * 1024;
    public static readonly TimeSpan VideoTimeout = TimeSpan.FromMinutes(5);

    static (string? Pin, HttpClient Client)? s_client;

    /// <summary>The outcome of one request: the body, or what went wrong; <paramref name="TooLarge"/> for a reply refused for its size.</summary>
    public sealed record Result(byte[] Body, string? Error, bool TooLarge = false);

    public static Task<Result> PostJsonAsync(string url, string json, IReadOnlyDictionary<string, string> headers) =>
        SendAsync(() =>
        {
            var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = new ByteArrayContent(Encoding.UTF8.GetBytes(json)) };
            foreach (var (name, value) in headers)
            {
                if (!request.Headers.TryAddWithoutValidation(name, value))
                    request.Content.Headers.TryAddWithoutValidation(name, value);
            }
            return request;
        }, MaxReplyBytes, TimeSpan.FromSeconds(HostSettings.Current.CrossPromotionTimeoutSeconds));

    public static Task<Result> GetAsync(string url) => SendAsync(() => new HttpRequestMessage(HttpMethod.Get, url), MaxVideoBytes, VideoTimeout);

    static async Task<Result> SendAsync(Func<HttpRequestMessage> make, int limit, TimeSpan timeout)
    {
        using var deadline = new CancellationTokenSource(timeout);
        try
        {
            using var request = make();
            using var response = await Client().SendAsync(request, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
            if (response.Content.Headers.ContentLength > limit)
                return new Result([], $"the reply of {response.Content.Headers.ContentLength} bytes is larger than {limit}", TooLarge: true);
            await using var stream = await response.Content.ReadAsStreamAsync(deadline.Token).ConfigureAwait(false);
            var body = new MemoryStream();
            var buffer = new byte[16 * 1024];
            int read;
            while ((read = await stream.ReadAsync(buffer, deadline.Token).ConfigureAwait(false)) > 0)
            {
                if (body.Length + read > limit)
                    return new Result([], $"the reply is larger than {limit} bytes", TooLarge: true);
                body.Write(buffer, 0, read);
            }
            return response.IsSuccessStatusCode
                ? new Result(body.ToArray(), null)
                : new Result([], $"HTTP {(int)response.StatusCode} {response.ReasonPhrase}");
        }
        catch (OperationCanceledException) when (deadline.IsCancellationRequested)
        {
            return new Result([], $"the reply did not arrive whole within {timeout.TotalSeconds:0.###} s");
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or InvalidOperationException or UriFormatException)
        {
            return new Result([], e.InnerException is { } inner ? e.Message + " " + inner.Message : e.Message);
        }
    }

    static HttpClient Client()
    {
        string pin = HostSettings.Current.CrossPromotionCertificate;
        if (s_client is { } cached && cached.Pin == pin)
            return cached.Client;
        var handler = new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5), ConnectTimeout = TimeSpan.FromSeconds(10) };
        if (pin.Length > 0 && PinnedHash(pin) is { } hash)
            handler.SslOptions.RemoteCertificateValidationCallback = (_, certificate, _, _) =>
                certificate is not null && CryptographicOperations.FixedTimeEquals(certificate.GetCertHash(HashAlgorithmName.SHA256), hash);
        // Each request has its own deadline for the whole reply; the client's own time-out ends at the headers.
        var client = new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        s_client = (pin, client);
        return client;
    }

    /// <summary>The SHA-256 of the pinned certificate: a PEM file (relative to the packaged folder) or its hash in hexadecimal.</summary>
    static byte[]? PinnedHash(string pin)
    {
        if (pin.Length == 64 && pin.All(char.IsAsciiHexDigit))
            return Convert.FromHexString(pin);
        string path = Path.IsPathRooted(pin) ? pin : Path.Combine(Engine.Application.PackagedDataPath, pin);
        try
        {
            using var certificate = X509Certificate2.CreateFromPem(File.ReadAllText(path));
            return certificate.GetCertHash(HashAlgorithmName.SHA256);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException or ArgumentException)
        {
            // No certificate can match, so every request fails rather than trusting an unchecked one.
            EngineLog.Error($"[MoreGame] the pinned certificate {path} cannot be read: {e.Message}; no promotion request can succeed");
            return new byte[32];
        }
    }
}
