namespace LuaBinding.Modules.RapidJson;

/// <summary>The value a <c>rapidjson.Document</c> holds, reached by JSON pointers as rapidjson's <c>Pointer</c> reaches it.</summary>
sealed class JsonTree
{
    /// <summary>
    /// Array indices a pointer may create lie below this, so that one pointer cannot fill the memory with
    /// nulls: each costs some 70 bytes, at most about 75 MB here.
    /// </summary>
    public const int MaxCreatedIndex = 1 << 20;

    public JsonNode Root { get; } = JsonNode.Null();

    /// <summary>The value at <paramref name="tokens"/>, or null when the tree has none there.</summary>
    public JsonNode? Find(IReadOnlyList<byte[]> tokens)
    {
        var node = Root;
        foreach (byte[] token in tokens)
        {
            JsonNode? next = node.Kind switch
            {
                JsonKind.Object => node.Member(token),
                JsonKind.Array => Index(token) is int i && i < node.Items.Count ? node.Items[i] : null,
                _ => null,
            };
            if (next is null)
                return null;
            node = next;
        }
        return node;
    }

    /// <summary>The value at <paramref name="tokens"/>, made on the way where missing as <c>Pointer::Create</c> makes it.</summary>
    /// <remarks>
    /// "-" appends to an array; an index pads an array with nulls; a token that is no index needs an object
    /// and one that is needs an array or object, and a value of another kind on the way becomes that.
    /// </remarks>
    /// <exception cref="ModuleException">An index would grow an array past <see cref="MaxCreatedIndex"/>.</exception>
    public JsonNode Create(IReadOnlyList<byte[]> tokens)
    {
        var node = Root;
        foreach (byte[] token in tokens)
        {
            if (node.Kind == JsonKind.Array && token is [(byte)'-'])
            {
                node.Items.Add(JsonNode.Null());
                node = node.Items[^1];
                continue;
            }
            int? index = Index(token);
            if (index is null && node.Kind != JsonKind.Object)
                node.Assign(JsonNode.Container(array: false));
            else if (index is not null && node.Kind is not (JsonKind.Array or JsonKind.Object))
                node.Assign(JsonNode.Container(array: true));

            if (node.Kind == JsonKind.Array)
            {
                int i = index!.Value;
                if (i >= MaxCreatedIndex)
                    throw new ModuleException($"array index {i} in JSON pointer is too large");
                while (node.Items.Count <= i)
                    node.Items.Add(JsonNode.Null());
                node = node.Items[i];
            }
            else
            {
                var member = node.Member(token);
                if (member is null)
                {
                    member = JsonNode.Null();
                    node.Members.Add(new(token, member));
                }
                node = member;
            }
        }
        return node;
    }

    /// <summary>The array index a token names: "0" or digits without a leading zero; null for any other token.</summary>
    static int? Index(byte[] token)
    {
        if (token.Length == 0 || token.Length > 9 || token[0] == '0' && token.Length > 1)
            return null;
        int value = 0;
        foreach (byte c in token)
        {
            if (c is < (byte)'0' or > (byte)'9')
                return null;
            value = value * 10 + (c - '0');
        }
        return value;
    }
}
