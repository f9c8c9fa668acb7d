namespace HotUpdate;

/// <summary>The nine messages of the update screen in one language.</summary>
public sealed class LanguageSet
{
    readonly Dictionary<string, string> _messages;

    public LanguageSet(int index, string name,
        string whz, string jcwl, string azzx, string djtz, string jcbb,
        string ksgx, string zbgx, string gxwc, string zzcsh)
    {
        Index = index;
        Name = name;
        _messages = new(StringComparer.Ordinal)
        {
            [MessageKey.whz] = whz,
            [MessageKey.jcwl] = jcwl,
            [MessageKey.azzx] = azzx,
            [MessageKey.djtz] = djtz,
            [MessageKey.jcbb] = jcbb,
            [MessageKey.ksgx] = ksgx,
            [MessageKey.zbgx] = zbgx,
            [MessageKey.gxwc] = gxwc,
            [MessageKey.zzcsh] = zzcsh,
        };
    }

    /// <summary>The stored language index that selects this set (1–20).</summary>
    public int Index { get; }

    public string Name { get; }

    public IReadOnlyDictionary<string, string> Messages => _messages;

    public string this[string key] => _messages[key];

    /// <summary>Adds the nine messages to <paramref name="table"/>, replacing earlier texts of the same keys.</summary>
    public void CopyTo(IDictionary<string, string> table)
    {
        foreach (var (key, text) in _messages)
            table[key] = text;
    }

    public override string ToString() => $"{Index} {Name}";
}
