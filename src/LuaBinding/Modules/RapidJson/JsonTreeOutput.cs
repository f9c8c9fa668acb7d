using System.Runtime.CompilerServices;
using KeraLua;

namespace LuaBinding.Modules.RapidJson;

/// <summary>Gives a document's tree out as JSON text, in member order, or as the Lua values decode makes.</summary>
internal static class JsonTreeOutput
{
    /// <summary>The text of <paramref name="node"/>, floats in rapidjson's shortest form ("3.0" stays "3.0").</summary>
    /// <exception cref="ModuleException">The tree nests deeper than the encoder's ceiling.</exception>
    public static byte[] Text(JsonNode node, bool pretty)
    {
        var writer = JsonTextWriter.Rent(pretty);
        try
        {
            Write(writer, node, 0);
            return writer.Written.ToArray();
        }
        finally
        {
            JsonTextWriter.Return(writer);
        }
    }

    /// <summary>Pushes <paramref name="node"/> as a Lua value, tables marked as object or array.</summary>
    /// <exception cref="ModuleException">The tree nests deeper than the encoder's ceiling.</exception>
    public static void Push(Lua state, JsonNode node)
    {
        int top = state.GetTop();
        try
        {
            JsonDecoder.PushMetatables(state);
            Push(new JsonDecoder(state, top + 1), node, 0);
            state.Remove(top + 1);
            state.Remove(top + 1);
        }
        catch
        {
            state.SetTop(top);
            throw;
        }
    }

    static void Enter(int depth)
    {
        if (depth > JsonEncoder.DepthCeiling)
            throw new ModuleException("nested too depth");
        if (!RuntimeHelpers.TryEnsureSufficientExecutionStack())
            throw new ModuleException("stack overflow");
    }

    static void Write(JsonTextWriter writer, JsonNode node, int depth)
    {
        switch (node.Kind)
        {
            case JsonKind.Null: writer.Null(); break;
            case JsonKind.True: writer.Bool(true); break;
            case JsonKind.False: writer.Bool(false); break;
            case JsonKind.Integer: writer.Number(node.Integer); break;
            case JsonKind.Float: writer.Number(JsonNumberText.Shortest(node.Float)); break;
            case JsonKind.String: writer.String(node.Text); break;
            case JsonKind.Array:
                Enter(depth + 1);
                writer.StartArray();
                foreach (var item in node.Items)
                    Write(writer, item, depth + 1);
                writer.EndArray();
                break;
            default:
                Enter(depth + 1);
                writer.StartObject();
                foreach (var (key, value) in node.Members)
                {
                    writer.Key(key);
                    Write(writer, value, depth + 1);
                }
                writer.EndObject();
                break;
        }
    }

    static void Push<TSink>(TSink sink, JsonNode node, int depth) where TSink : IJsonSink
    {
        switch (node.Kind)
        {
            case JsonKind.Null: sink.Null(); break;
            case JsonKind.True: sink.Bool(true); break;
            case JsonKind.False: sink.Bool(false); break;
            case JsonKind.Integer: sink.Integer(node.Integer); break;
            case JsonKind.Float: sink.Float(node.Float); break;
            case JsonKind.String: sink.String(node.Text); break;
            case JsonKind.Array:
                Enter(depth + 1);
                if (!sink.Start(array: true))
                    throw new ModuleException("stack overflow");
                for (int i = 0; i < node.Items.Count; i++)
                {
                    Push(sink, node.Items[i], depth + 1);
                    sink.Element(i + 1);
                }
                sink.End();
                break;
            default:
                Enter(depth + 1);
                if (!sink.Start(array: false))
                    throw new ModuleException("stack overflow");
                foreach (var (key, value) in node.Members)
                {
                    sink.Key(key);
                    Push(sink, value, depth + 1);
                    sink.Member();
                }
                sink.End();
                break;
        }
    }
}
