using Google.Protobuf.Reflection;

namespace LuaBinding.Modules.Pb;

/// <summary>The message and enum types loaded into one Lua environment, by full name.</summary>
sealed class PbSchema
{
    readonly Dictionary<string, PbMessageType> _messages = new(StringComparer.Ordinal);
    readonly Dictionary<string, PbEnumType> _enums = new(StringComparer.Ordinal);
    readonly List<(string Extendee, PbField Field)> _extensions = [];
    readonly Dictionary<string, PbMessageType> _empty = new(StringComparer.Ordinal);

    /// <summary>Adds the types of a binary FileDescriptorSet, replacing types of the same names; all or nothing.</summary>
    /// <exception cref="Google.Protobuf.InvalidProtocolBufferException">The bytes are not a FileDescriptorSet.</exception>
    /// <exception cref="ModuleException">The set describes an invalid type.</exception>
    public void Load(byte[] descriptorSet)
    {
        var set = FileDescriptorSet.Parser.ParseFrom(descriptorSet);
        var staged = new PbSchemaBuilder(this);
        foreach (var file in set.File)
            staged.Add(file);
        staged.Resolve();
        foreach (var type in staged.Messages)
        {
            _enums.Remove(type.FullName);
            _messages[type.FullName] = type;
        }
        foreach (var type in staged.Enums)
        {
            _messages.Remove(type.FullName);
            _enums[type.FullName] = type;
        }
        // Fields of earlier loads that named a type only now loaded.
        foreach (var field in _messages.Values.SelectMany(m => m.DeclaredFields).Where(f => f.Type == 0))
            staged.ResolveKind(field);
        foreach (var extension in staged.Extensions)
        {
            _extensions.RemoveAll(e => e.Extendee == extension.Extendee
                && (e.Field.Number == extension.Field.Number || e.Field.ExtensionName == extension.Field.ExtensionName));
            _extensions.Add(extension);
        }
        // Extensions reach their message whichever of the two loads first, and again when it is reloaded.
        foreach (var (extendee, field) in _extensions)
            _messages.GetValueOrDefault(extendee)?.Extend(field);
    }

    /// <summary>Removes one field of a message type, extension or not.</summary>
    public bool RemoveField(PbMessageType type, PbField field)
    {
        _extensions.RemoveAll(e => e.Field == field);
        return type.Remove(field);
    }

    /// <summary>The message type named <paramref name="name"/>, with or without the leading ".".</summary>
    public PbMessageType? Message(string? name) => name is null ? null : _messages.GetValueOrDefault(FullName(name));

    /// <summary>The message type a field names, or a type without fields when it is not loaded: its values read and write as empty messages.</summary>
    public PbMessageType MessageOrEmpty(string name)
    {
        if (Message(name) is { } type)
            return type;
        if (!_empty.TryGetValue(name, out type))
            _empty[name] = type = new PbMessageType(name, isMapEntry: false, hasImplicitDefaults: false, []);
        return type;
    }

    public PbEnumType? Enum(string? name) => name is null ? null : _enums.GetValueOrDefault(FullName(name));

    public bool Contains(string fullName) => _messages.ContainsKey(fullName) || _enums.ContainsKey(fullName);

    /// <summary>Every loaded type in ordinal order of full name.</summary>
    public IEnumerable<(string FullName, string Name, string Kind)> Types() =>
        _messages.Values.Select(m => (m.FullName, m.Name, m.IsMapEntry ? "map" : "message"))
            .Concat(_enums.Values.Select(e => (e.FullName, e.Name, "enum")))
            .OrderBy(t => t.FullName, StringComparer.Ordinal);

    public void Clear()
    {
        _messages.Clear();
        _enums.Clear();
        _extensions.Clear();
    }

    public void Remove(string name)
    {
        _messages.Remove(FullName(name));
        _enums.Remove(FullName(name));
    }

    static string FullName(string name) => name.StartsWith('.') ? name : "." + name;
}
