namespace Engine;

/// <summary>
/// Named sorting layers in drawing order: renderers on a later layer draw over those on an earlier one,
/// whatever their order within the layer. "Default" always exists, with id 0.
/// </summary>
public static class SortingLayer
{
    public const string DefaultName = "Default";

    static readonly List<(int Id, string Name)> s_layers = [(0, DefaultName)];
    static int s_nextId = 1;

    public static IReadOnlyList<string> Names => [.. s_layers.Select(l => l.Name)];

    /// <summary>Adds a layer drawn after every existing one, or returns the id of the one with that name.</summary>
    public static int Add(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        int existing = NameToId(name);
        if (existing >= 0)
            return existing;
        int id = s_nextId++;
        s_layers.Add((id, name));
        return id;
    }

    /// <summary>The id of the named layer, or -1.</summary>
    public static int NameToId(string name) => s_layers.FindIndex(l => l.Name == name) is var i and >= 0 ? s_layers[i].Id : -1;

    public static string IdToName(int id) => s_layers.FirstOrDefault(l => l.Id == id).Name ?? "";

    /// <summary>The drawing position of a layer: 0 for the first; an unknown id sorts with "Default".</summary>
    public static int GetLayerValueFromId(int id) => s_layers.FindIndex(l => l.Id == id) is var i and >= 0 ? i : GetLayerValueFromId(0);
}
