using Core.Resource;

namespace HotUpdate.Flow;

/// <summary>
/// The files present on the writable root as an update goes: the local list's, then each that
/// arrives, in order. Saved as the local version list at checkpoints and at the end.
/// </summary>
sealed class PresentFiles
{
    readonly Dictionary<string, VersionItem> _items = new(StringComparer.Ordinal);
    readonly List<string> _order = [];
    readonly CheckpointedListFile _file = new(UpdateMgr.VersionListName);

    public IReadOnlyDictionary<string, VersionItem> Items => _items;

    /// <summary>The remote items to download: those the local list lacks or has with another digest. The present files become the local list's.</summary>
    public List<VersionItem> compare_version_list(List<VersionItem> r_list, List<VersionItem> l_list)
    {
        _items.Clear();
        _order.Clear();
        foreach (var item in l_list)
            Add(item);
        var selected = new List<VersionItem>();
        foreach (var item in r_list)
        {
            if (!_items.TryGetValue(item.n, out var local) || !string.Equals(item.m, local.m, StringComparison.Ordinal))
                selected.Add(item);
        }
        return selected;
    }

    public void Add(VersionItem item)
    {
        if (!_items.ContainsKey(item.n))
            _order.Add(item.n);
        _items[item.n] = item;
        _file.Changed(item.n);
    }

    /// <summary>Lays the list file out for an update that may enter any of <paramref name="updates"/>.</summary>
    public void BeginUpdate(IEnumerable<VersionItem> updates) => _file.Begin(updates);

    /// <summary>Saves the list at a checkpoint, rewriting what changed since the last one.</summary>
    public void Checkpoint() => _file.Save(_order, _items);

    /// <summary>Saves the whole list.</summary>
    public void Save()
    {
        _file.End();
        var list = new VersionList { version_list = [.. _order.Select(n => _items[n])] };
        FileUtil.Save(ByteText.Encode(list.ToJson()), UpdateMgr.VersionListName);
    }

    public void End() => _file.End();
}
