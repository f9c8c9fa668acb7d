namespace LuaBinding.Modules.Pb;

/// <summary>A loaded message type.</summary>
internal sealed class PbMessageType(string fullName, bool isMapEntry, IReadOnlyList<PbField> declaredFields)
{
    readonly Dictionary<int, PbField> _byNumber = declaredFields.ToDictionary(f => f.Number);
    readonly Dictionary<string, PbField> _byName = declaredFields.ToDictionary(f => f.Name, StringComparer.Ordinal);

    /// <summary>The full name with a leading ".", for example ".game.Player".</summary>
    public string FullName { get; } = fullName;

    public string Name => FullName[(FullName.LastIndexOf('.') + 1)..];

    /// <summary>The key/value entry message that a map field is made of.</summary>
    public bool IsMapEntry { get; } = isMapEntry;

    /// <summary>Fields in the order of the schema.</summary>
    public IReadOnlyList<PbField> DeclaredFields { get; } = declaredFields;

    /// <summary>Fields by ascending number, the order in which they are written.</summary>
    public IReadOnlyList<PbField> FieldsByNumber { get; } = [.. declaredFields.OrderBy(f => f.Number)];

    public PbField? Field(int number) => _byNumber.GetValueOrDefault(number);

    public PbField? Field(string name) => _byName.GetValueOrDefault(name);
}
