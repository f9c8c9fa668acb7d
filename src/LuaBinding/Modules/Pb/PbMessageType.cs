namespace LuaBinding.Modules.Pb;

/// <summary>A loaded message type.</summary>
sealed class PbMessageType
{
    readonly List<PbField> _declared;
    Dictionary<int, PbField> _byNumber = [];
    Dictionary<string, PbField> _byName = [];

    public PbMessageType(string fullName, bool isMapEntry, bool hasImplicitDefaults, IEnumerable<PbField> declaredFields)
    {
        FullName = fullName;
        IsMapEntry = isMapEntry;
        HasImplicitDefaults = hasImplicitDefaults;
        _declared = [.. declaredFields];
        Index();
    }

    /// <summary>The full name with a leading ".", for example ".game.Player".</summary>
    public string FullName { get; }

    public string Name => FullName[(FullName.LastIndexOf('.') + 1)..];

    /// <summary>The key/value entry message that a map field is made of.</summary>
    public bool IsMapEntry { get; }

    /// <summary>The type comes from a proto3 or editions file, whose decoded messages get defaults by default.</summary>
    public bool HasImplicitDefaults { get; }

    /// <summary>Fields in the order of the schema, extensions last.</summary>
    public IReadOnlyList<PbField> DeclaredFields => _declared;

    /// <summary>Fields by ascending number, the order in which they are written.</summary>
    public IReadOnlyList<PbField> FieldsByNumber { get; private set; } = [];

    public PbField? Field(int number) => _byNumber.GetValueOrDefault(number);

    public PbField? Field(string name) => _byName.GetValueOrDefault(name);

    /// <summary>
    /// Adds an extension field, replacing an extension of the same number or full name. A field of the
    /// message's own with that number stays and the extension is left out; where its name is taken, the
    /// extension goes by its full name.
    /// </summary>
    public void Extend(PbField field)
    {
        if (_declared.Contains(field))
            return;
        _declared.RemoveAll(f => f.ExtensionName is not null && (f.Number == field.Number || f.ExtensionName == field.ExtensionName));
        if (_byNumber.TryGetValue(field.Number, out var own) && own.ExtensionName is null)
        {
            Index();
            return;
        }
        field.NameInMessage(clashes: _declared.Any(f => f.Name == field.SchemaName));
        _declared.Add(field);
        Index();
    }

    public bool Remove(PbField field)
    {
        bool removed = _declared.Remove(field);
        Index();
        return removed;
    }

    void Index()
    {
        _byNumber = _declared.ToDictionary(f => f.Number);
        _byName = _declared.ToDictionary(f => f.Name, StringComparer.Ordinal);
        foreach (var field in _declared.Where(f => f.ExtensionName is not null))
            _byName.TryAdd(field.ExtensionName!, field);
        FieldsByNumber = [.. _declared.OrderBy(f => f.Number)];
    }
}
