namespace LuaBinding.Modules.RapidJson;

enum JsonKind { Null, False, True, Integer, Float, String, Array, Object }

/// <summary>One value of a document's tree; objects keep their members in order, repeated names included.</summary>
sealed class JsonNode
{
    public JsonKind Kind { get; private set; }

    public long Integer { get; private set; }

    public double Float { get; private set; }

    public byte[] Text { get; private set; } = [];

    List<JsonNode>? _items;
    List<KeyValuePair<byte[], JsonNode>>? _members;

    public List<JsonNode> Items => _items ??= [];

    public List<KeyValuePair<byte[], JsonNode>> Members => _members ??= [];

    public static JsonNode Null() => new();

    public static JsonNode Bool(bool value) => new() { Kind = value ? JsonKind.True : JsonKind.False };

    public static JsonNode Of(long value) => new() { Kind = JsonKind.Integer, Integer = value };

    public static JsonNode Of(double value) => new() { Kind = JsonKind.Float, Float = value };

    public static JsonNode String(byte[] text) => new() { Kind = JsonKind.String, Text = text };

    public static JsonNode Container(bool array) => new() { Kind = array ? JsonKind.Array : JsonKind.Object };

    /// <summary>Takes the value of <paramref name="other"/> in place, so that whoever holds this node sees it.</summary>
    public void Assign(JsonNode other)
    {
        Kind = other.Kind;
        Integer = other.Integer;
        Float = other.Float;
        Text = other.Text;
        _items = other._items;
        _members = other._members;
    }

    /// <summary>The value of the first member named <paramref name="name"/>, or null.</summary>
    public JsonNode? Member(ReadOnlySpan<byte> name)
    {
        foreach (var (key, value) in _members ?? [])
        {
            if (name.SequenceEqual(key))
                return value;
        }
        return null;
    }
}

/// <summary>Builds a <see cref="JsonNode"/> tree from what a reader reads.</summary>
sealed class JsonTreeBuilder : IJsonSink
{
    readonly List<JsonNode> _open = [];
    readonly List<byte[]> _keys = [];

    /// <summary>The tree of <paramref name="json"/>.</summary>
    /// <exception cref="JsonParseException">The text is not one well-formed JSON value.</exception>
    public static JsonNode Read(ReadOnlySpan<byte> json)
    {
        var builder = new JsonTreeBuilder();
        JsonReader<JsonTreeBuilder>.Read(json, builder);
        return builder._open[0];
    }

    public bool Start(bool array)
    {
        _open.Add(JsonNode.Container(array));
        return true;
    }

    public void End()
    {
    }

    public void Null() => _open.Add(JsonNode.Null());

    public void Bool(bool value) => _open.Add(JsonNode.Bool(value));

    public void Integer(long value) => _open.Add(JsonNode.Of(value));

    public void Float(double value) => _open.Add(JsonNode.Of(value));

    public void String(byte[] text) => _open.Add(JsonNode.String(text));

    public void Key(byte[] name) => _keys.Add(name);

    public void Member()
    {
        var value = Pop();
        _open[^1].Members.Add(new(_keys[^1], value));
        _keys.RemoveAt(_keys.Count - 1);
    }

    public void Element(long index)
    {
        var value = Pop();
        _open[^1].Items.Add(value);
    }

    JsonNode Pop()
    {
        var value = _open[^1];
        _open.RemoveAt(_open.Count - 1);
        return value;
    }
}
