using System.Runtime.CompilerServices;
using KeraLua;

namespace LuaBinding.Modules.RapidJson;

/// <summary>Gives a document's tree out as JSON text, in member order, or as the Lua values decode makes.</summary>
static class JsonTreeOutput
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
    /// <param name="order">Where a table is that gets, for each object pushed, the list of its names in document order; 0 for none.</param>
    /// <exception cref="ModuleException">The tree nests deeper than the encoder's ceiling.</exception>
    public static void Push(Lua state, JsonNode node, int order = 0)
    {
        int top = state.GetTop();
        JsonDecoder.PushMetatables(state);
        new Pusher(state, new JsonDecoder(state, top + 1), order).Push(node, 0);
        state.Remove(top + 1);
        state.Remove(top + 1);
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

    readonly record struct Pusher(Lua State, JsonDecoder Sink, int Order)
    {
        public void Push(JsonNode node, int depth)
        {
            switch (node.Kind)
            {
                case JsonKind.Null: Sink.Null(); break;
                case JsonKind.True: Sink.Bool(true); break;
                case JsonKind.False: Sink.Bool(false); break;
                case JsonKind.Integer: Sink.Integer(node.Integer); break;
                case JsonKind.Float: Sink.Float(node.Float); break;
                case JsonKind.String: Sink.String(node.Text); break;
                case JsonKind.Array:
                    Start(depth, array: true);
                    for (int i = 0; i < node.Items.Count; i++)
                    {
                        Push(node.Items[i], depth + 1);
                        Sink.Element(i + 1);
                    }
                    Sink.End();
                    break;
                default:
                    Start(depth, array: false);
                    if (Order != 0)
                        PushNames(node);
                    foreach (var (key, value) in node.Members)
                    {
                        Sink.Key(key);
                        Push(value, depth + 1);
                        Sink.Member();
                    }
                    Sink.End();
                    break;
            }
        }

        void Start(int depth, bool array)
        {
            Enter(depth + 1);
            if (!Sink.Start(array))
                throw new ModuleException("stack overflow");
        }

        /// <summary>Sets order[object] to the object's names, for the object on top of the stack.</summary>
        void PushNames(JsonNode node)
        {
            State.PushCopy(-1);
            State.CreateTable(node.Members.Count, 0);
            for (int i = 0; i < node.Members.Count; i++)
            {
                State.PushBuffer(node.Members[i].Key);
                State.RawSetInteger(-2, i + 1);
            }
            State.RawSet(Order);
        }
    }
}
