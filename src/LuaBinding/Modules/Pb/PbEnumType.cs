namespace LuaBinding.Modules.Pb;

/// <summary>A loaded enum type.</summary>
sealed class PbEnumType
{
    readonly Dictionary<string, int> _numbers = new(StringComparer.Ordinal);
    readonly Dictionary<int, string> _names = [];

    public PbEnumType(string fullName, IEnumerable<(string Name, int Number)> values)
    {
        FullName = fullName;
        Values = [.. values];
        foreach (var (name, number) in Values)
        {
            _numbers.TryAdd(name, number);
            // With aliases, a number reads back as its last name.
            _names[number] = name;
        }
        if (Values.Count > 0)
            DefaultName = _names[Values[0].Number];
    }

    /// <summary>The full name with a leading ".".</summary>
    public string FullName { get; }

    public string Name => FullName[(FullName.LastIndexOf('.') + 1)..];

    /// <summary>The values in the order of the schema.</summary>
    public IReadOnlyList<(string Name, int Number)> Values { get; }

    /// <summary>The name the first value's number reads back as, the default of a field of this type.</summary>
    public string? DefaultName { get; }

    public int? Number(string name) => _numbers.TryGetValue(name, out int number) ? number : null;

    public string? NameOf(int number) => _names.GetValueOrDefault(number);
}
