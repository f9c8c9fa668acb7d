using Google.Protobuf.Reflection;
using FieldLabel = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Label;
using FieldPresence = Google.Protobuf.Reflection.FeatureSet.Types.FieldPresence;
using FieldType = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;
using RepeatedFieldEncoding = Google.Protobuf.Reflection.FeatureSet.Types.RepeatedFieldEncoding;

namespace LuaBinding.Modules.Pb;

/// <summary>Turns the file descriptors of one load into message and enum types, resolving type names against them and the schema.</summary>
sealed class PbSchemaBuilder(PbSchema schema)
{
    readonly Dictionary<string, PbMessageType> _messages = new(StringComparer.Ordinal);
    readonly Dictionary<string, PbEnumType> _enums = new(StringComparer.Ordinal);
    readonly List<(PbField Field, string Scope)> _unresolved = [];
    readonly List<(string Extendee, string Scope, PbField Field)> _extensions = [];

    public IEnumerable<PbMessageType> Messages => _messages.Values;

    /// <summary>The <c>extend</c> fields of this load, each with the full name of the message it extends.</summary>
    public IEnumerable<(string Extendee, PbField Field)> Extensions => _extensions.Select(e => (e.Extendee, e.Field));

    public IEnumerable<PbEnumType> Enums => _enums.Values;

    public void Add(FileDescriptorProto file)
    {
        var syntax = new FileSyntax(file.Syntax, file.Options?.Features);
        string scope = string.IsNullOrEmpty(file.Package) ? "" : "." + file.Package;
        foreach (var type in file.EnumType)
            AddEnum(scope, type);
        foreach (var type in file.MessageType)
            AddMessage(scope, type, syntax);
        AddExtensions(scope, file.Extension, syntax);
    }

    /// <summary>Gives every relative type name its full name and every unset field type its kind.</summary>
    public void Resolve()
    {
        foreach (var (field, scope) in _unresolved)
        {
            field.TypeName = FullTypeName(field.TypeName!, scope);
            ResolveKind(field);
        }
        for (int i = 0; i < _extensions.Count; i++)
        {
            var (extendee, scope, field) = _extensions[i];
            _extensions[i] = (FullTypeName(extendee, scope), scope, field);
        }
    }

    /// <summary>Sets the type of a field whose schema gave only a type name, once that type is known.</summary>
    public void ResolveKind(PbField field)
    {
        if (field.Type != 0 || field.TypeName is null)
            return;
        if (_messages.ContainsKey(field.TypeName!) || schema.Message(field.TypeName) is not null)
            field.Type = FieldType.Message;
        else if (_enums.ContainsKey(field.TypeName!) || schema.Enum(field.TypeName) is not null)
            field.Type = FieldType.Enum;
    }

    void AddEnum(string scope, EnumDescriptorProto type)
    {
        string fullName = Qualify(scope, type.Name);
        _enums[fullName] = new PbEnumType(fullName, type.Value.Select(v => (v.Name, v.Number)));
    }

    void AddMessage(string scope, DescriptorProto type, FileSyntax syntax)
    {
        string fullName = Qualify(scope, type.Name);
        foreach (var nested in type.EnumType)
            AddEnum(fullName, nested);
        foreach (var nested in type.NestedType)
            AddMessage(fullName, nested, syntax);
        AddExtensions(fullName, type.Extension, syntax);

        var fields = new List<PbField>(type.Field.Count);
        var numbers = new HashSet<int>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var proto in type.Field)
        {
            if (proto.Number < 1 || proto.Number > 536870911 || !numbers.Add(proto.Number))
                throw new ModuleException($"field '{proto.Name}' of '{fullName}' has an invalid or repeated number {proto.Number}");
            if (string.IsNullOrEmpty(proto.Name) || !names.Add(proto.Name))
                throw new ModuleException($"'{fullName}' has an empty or repeated field name '{proto.Name}'");
            var field = CreateField(proto, type, fullName, syntax);
            if (field.TypeName is not null)
                _unresolved.Add((field, fullName));
            fields.Add(field);
        }
        _messages[fullName] = new PbMessageType(fullName, type.Options?.MapEntry == true, syntax.Syntax is "proto3" or "editions", fields);
    }

    void AddExtensions(string scope, IEnumerable<FieldDescriptorProto> extensions, FileSyntax syntax)
    {
        foreach (var proto in extensions)
        {
            if (string.IsNullOrEmpty(proto.Extendee) || string.IsNullOrEmpty(proto.Name) || proto.Number is < 1 or > 536870911)
                throw new ModuleException($"extension '{proto.Name}' in '{scope}' has no extendee, no name or an invalid number");
            var field = CreateField(proto, new DescriptorProto(), scope, syntax, Qualify(scope, proto.Name));
            if (field.TypeName is not null)
                _unresolved.Add((field, scope));
            _extensions.Add((proto.Extendee, scope, field));
        }
    }

    static PbField CreateField(FieldDescriptorProto proto, DescriptorProto owner, string ownerName, FileSyntax syntax, string? extensionName = null)
    {
        bool repeated = proto.Label == FieldLabel.Repeated;
        bool inOneof = proto.HasOneofIndex && !proto.Proto3Optional;
        if (inOneof && proto.OneofIndex >= owner.OneofDecl.Count)
            throw new ModuleException($"field '{proto.Name}' of '{ownerName}' names a missing oneof");
        // An unset type reads as TYPE_DOUBLE, the first value of the enum; only a type name is given then.
        var type = proto.HasType ? proto.Type : 0;
        return new PbField(proto.Name, proto.Number, type, string.IsNullOrEmpty(proto.TypeName) ? null : proto.TypeName)
        {
            IsRepeated = repeated,
            IsPacked = repeated && PbWire.IsPackable(type) && syntax.IsPacked(proto.Options),
            HasPresence = !repeated && (type is FieldType.Message or FieldType.Group or 0 || proto.HasOneofIndex || syntax.HasPresence(proto.Options)),
            DefaultText = proto.HasDefaultValue ? proto.DefaultValue : null,
            OneofName = inOneof ? owner.OneofDecl[proto.OneofIndex].Name : null,
            OneofIndex = inOneof ? proto.OneofIndex + 1 : 0,
            ExtensionName = extensionName,
        };
    }

    /// <summary>The full name of <paramref name="name"/> as seen from inside <paramref name="scope"/>: innermost enclosing scope first.</summary>
    string FullTypeName(string name, string scope)
    {
        if (name.StartsWith('.'))
            return name;
        for (string current = scope; ; current = current[..current.LastIndexOf('.')])
        {
            string candidate = Qualify(current, name);
            if (_messages.ContainsKey(candidate) || _enums.ContainsKey(candidate) || schema.Contains(candidate))
                return candidate;
            if (current.Length == 0)
                return candidate;
        }
    }

    static string Qualify(string scope, string name) => scope + "." + name;

    /// <summary>The presence and packing rules of one file: proto2, proto3, or an edition with its file- and field-level features.</summary>
    readonly record struct FileSyntax(string Syntax, FeatureSet? Features)
    {
        public bool HasPresence(FieldOptions? options) => Syntax switch
        {
            "proto3" => false,
            "editions" => (options?.Features?.HasFieldPresence == true ? options.Features.FieldPresence
                : Features?.HasFieldPresence == true ? Features.FieldPresence : FieldPresence.Explicit) != FieldPresence.Implicit,
            _ => true,
        };

        public bool IsPacked(FieldOptions? options)
        {
            if (options?.HasPacked == true)
                return options.Packed;
            return Syntax switch
            {
                "proto3" => true,
                "editions" => (options?.Features?.HasRepeatedFieldEncoding == true ? options.Features.RepeatedFieldEncoding
                    : Features?.HasRepeatedFieldEncoding == true ? Features.RepeatedFieldEncoding : RepeatedFieldEncoding.Packed) == RepeatedFieldEncoding.Packed,
                _ => false,
            };
        }
    }
}
