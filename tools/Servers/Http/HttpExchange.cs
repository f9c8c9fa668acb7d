namespace Tools.Servers.Http;

/// <summary>One request as the server read it.</summary>
public sealed record HttpExchangeRequest(string Method, string Path, IReadOnlyDictionary<string, string> Headers, byte[] Body);

/// <summary>The answer to one request.</summary>
public sealed record HttpReply(int Status, string ContentType, byte[] Body)
{
    /// <summary>When set, the body is written one byte at a time with this pause before each, as a slow peer would.</summary>
    public TimeSpan ByteInterval { get; init; }

    /// <summary>The length the header announces, when a test wants a reply cut short; the body's own length otherwise.</summary>
    public long? AnnouncedLength { get; init; }

    public static HttpReply Json(string json, int status = 200) => new(status, "application/json; charset=utf-8", System.Text.Encoding.UTF8.GetBytes(json));

    public static HttpReply Text(int status, string text) => new(status, "text/plain; charset=utf-8", System.Text.Encoding.UTF8.GetBytes(text));
}
