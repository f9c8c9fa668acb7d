namespace LuaBinding.Modules.Pb;

/// <summary>A loaded enum type.</summary>
internal sealed class PbEnumType
{
    readonly Dictionary<string, int> _numbers = new(StringComparer.Ordinal);
    readonly Dictionary<int, string> _names = [];

    public PbEnumType(string fullName, IEnumerable<(string Name, int Number)> values)
    {
        FullName = fullName;
        Values = [.. values];
        foreach (var (name, number) in Values)
        {
            DefaultName ??= name;
            _numbers.TryAdd(name, number);
            // With aliases, a number reads back as its first name.
            _names.TryAdd(number, name);
        }
    }

    /// <summary>The full name with a leading ".".</summary>
    public string FullName { get; }

    public string Name => FullName[(FullName.LastIndexOf('.') + 1)..];

    /// <summary>The values in the order of the schema.</summary>
    public IReadOnlyList<(string Name, int Number)> Values { get; }

    /// <summary>The first value's name, the default of a field of this type.</summary>
    public string? DefaultName { get; }

    public int? Number(string name) => _numbers.TryGetValue(name, out int number) ? number : null;

    public string? NameOf(int number) => _names.GetValueOrDefault(number);
}
