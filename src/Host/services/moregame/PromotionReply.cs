using System.Globalization;
using System.Text.Json;

namespace MoreGame;

/// <summary>
/// Reads the service's replies. A reply succeeds when "code" is the integer 0 and "data" is present
/// and not null. A reply that is not JSON, lacks a key that is read, or has a value of the wrong
/// type is malformed: <see cref="FormatException"/>.
/// </summary>
static class PromotionReply
{
    public static JsonDocument Parse(byte[] body)
    {
        try
        {
            return JsonDocument.Parse(body, new JsonDocumentOptions { MaxDepth = 16 });
        }
        catch (JsonException e)
        {
            throw new FormatException("the reply is not JSON: " + e.Message, e);
        }
    }

    public static bool Succeeded(JsonElement reply, out JsonElement data)
    {
        data = default;
        if (reply.ValueKind != JsonValueKind.Object)
            throw new FormatException("the reply is not a JSON object");
        var code = Member(reply, "code");
        if (code.ValueKind != JsonValueKind.Number || !code.TryGetInt32(out int value))
            throw new FormatException("\"code\" is not an integer");
        data = Member(reply, "data");
        return value == 0 && data.ValueKind != JsonValueKind.Null;
    }

    public static JsonElement Member(JsonElement node, string name) =>
        node.ValueKind == JsonValueKind.Object && node.TryGetProperty(name, out var value) ? value : throw new FormatException($"\"{name}\" is missing");

    /// <summary>A text member; numbers and strings are read through their text.</summary>
    public static string Text(JsonElement node, string name)
    {
        var value = Member(node, name);
        return value.ValueKind switch
        {
            JsonValueKind.String => value.GetString()!,
            JsonValueKind.Number => value.GetRawText(),
            _ => throw new FormatException($"\"{name}\" is not a text"),
        };
    }

    public static long Int64(JsonElement node, string name) =>
        long.TryParse(Text(node, name), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long value) ? value : throw new FormatException($"\"{name}\" is not a 64-bit integer");

    public static int Int32(JsonElement node, string name) =>
        int.TryParse(Text(node, name), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) ? value : throw new FormatException($"\"{name}\" is not a 32-bit integer");
}
