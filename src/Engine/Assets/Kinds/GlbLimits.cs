using System.Buffers.Binary;
using System.Text.Json;

namespace Engine.Assets;

/// <summary>
/// Checks the JSON chunk of a binary glTF file before the glTF library reads it: the library walks node
/// trees by recursion and looks up each node's parent by a scan, so a deep chain ends the process and a
/// wide tree takes a time that grows with the square of its nodes; <see cref="AssetLimits"/> bounds both.
/// </summary>
static class GlbLimits
{
    const int MaxNodes = AssetLimits.ModelNodes;
    const int MaxDepth = AssetLimits.ModelDepth;
    const int MaxListLength = AssetLimits.ModelListLength;
    const int MaxJsonDepth = 64;
    const uint GlbMagic = 0x46546C67; // "glTF"
    const uint JsonChunk = 0x4E4F534A; // "JSON"

    /// <exception cref="AssetLoadException">The file is no glb, or its nodes break a limit or do not form trees.</exception>
    public static void Check(AssetReadContext context, ReadOnlySpan<byte> glb)
    {
        if (glb.Length < 20 || BinaryPrimitives.ReadUInt32LittleEndian(glb) != GlbMagic
            || BinaryPrimitives.ReadUInt32LittleEndian(glb[16..]) != JsonChunk)
            throw context.Error("", "not a readable glb model: no glb header with a JSON chunk");
        uint length = BinaryPrimitives.ReadUInt32LittleEndian(glb[12..]);
        if (length > glb.Length - 20)
            throw context.Error("", "not a readable glb model: the JSON chunk runs past the end of the file");

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(glb.Slice(20, (int)length).ToArray(), new JsonDocumentOptions { MaxDepth = MaxJsonDepth });
        }
        catch (JsonException e)
        {
            throw context.Error("", $"not a readable glb model: {e.Message}");
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw context.Error("", "not a readable glb model: the JSON chunk is not an object");
            foreach (var list in document.RootElement.EnumerateObject())
            {
                int limit = list.NameEquals("nodes") ? MaxNodes : MaxListLength;
                if (list.Value.ValueKind == JsonValueKind.Array && list.Value.GetArrayLength() > limit)
                    throw context.Error(list.Name, $"the model has {list.Value.GetArrayLength()} {list.Name}; a model may have at most {limit}");
            }
            if (document.RootElement.TryGetProperty("nodes", out var nodes) && nodes.ValueKind == JsonValueKind.Array)
                CheckTrees(context, nodes);
        }
    }

    // Every child index names a node, no node has two parents, and no path from a root is longer than MaxDepth.
    static void CheckTrees(AssetReadContext context, JsonElement nodes)
    {
        int count = nodes.GetArrayLength();
        var children = new List<int>[count];
        var parent = new int[count];
        Array.Fill(parent, -1);
        int i = 0;
        foreach (var node in nodes.EnumerateArray())
        {
            children[i] = [];
            if (node.ValueKind == JsonValueKind.Object && node.TryGetProperty("children", out var list) && list.ValueKind == JsonValueKind.Array)
            {
                foreach (var child in list.EnumerateArray())
                {
                    if (!child.TryGetInt32(out int c) || (uint)c >= (uint)count)
                        throw context.Error($"nodes[{i}].children", $"a child index names no node; the model has {count}");
                    if (parent[c] >= 0 || c == i)
                        throw context.Error($"nodes[{i}].children", $"node {c} has more than one parent");
                    parent[c] = i;
                    children[i].Add(c);
                }
            }
            i++;
        }

        var depth = new int[count];
        var pending = new Stack<int>();
        int reached = 0;
        for (int root = 0; root < count; root++)
        {
            if (parent[root] >= 0)
                continue;
            depth[root] = 1;
            pending.Push(root);
            while (pending.TryPop(out int node))
            {
                reached++;
                if (depth[node] > MaxDepth)
                    throw context.Error($"nodes[{node}]", $"the node tree is more than {MaxDepth} levels deep; a model may have at most {MaxDepth}");
                foreach (int child in children[node])
                {
                    depth[child] = depth[node] + 1;
                    pending.Push(child);
                }
            }
        }
        if (reached < count)
            throw context.Error("nodes", "some nodes are their own ancestors");
    }
}
