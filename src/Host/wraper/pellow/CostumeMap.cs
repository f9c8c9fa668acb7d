using Engine;

namespace Pellow;

/// <summary>Finds a costume by its picture's name, through a cache built on the first lookup.</summary>
public class CostumeMap : Behaviour
{
    public costume_table[] map = [];
    public Dictionary<string, costume_table>? cache_info;

    /// <exception cref="InvalidOperationException">The first lookup finds the map empty ("服装map为空").</exception>
    /// <exception cref="ArgumentException">Two costumes' pictures share a name; the entries before the second stay cached.</exception>
    public costume_table? GetCostumeByName(string name)
    {
        if (cache_info is null)
        {
            cache_info = [];
            if (map is not { Length: > 0 })
                throw new InvalidOperationException("服装map为空");
            foreach (var costume in map)
                cache_info.Add(costume.sprite?.Name ?? "", costume);
        }
        return cache_info.GetValueOrDefault(name);
    }
}
