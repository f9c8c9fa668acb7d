namespace HotUpdate;

/// <summary>The keys of the update screen's message table; every language set fills all nine.</summary>
public static class MessageKey
{
    /// <summary>Second line after completion.</summary>
    public const string zzcsh = nameof(zzcsh);

    /// <summary>Version check started.</summary>
    public const string jcbb = nameof(jcbb);

    /// <summary>Download about to start.</summary>
    public const string zbgx = nameof(zbgx);

    /// <summary>Prefix of the download line.</summary>
    public const string ksgx = nameof(ksgx);

    /// <summary>Update complete.</summary>
    public const string gxwc = nameof(gxwc);

    /// <summary>Version record not fetched.</summary>
    public const string jcwl = nameof(jcwl);

    /// <summary>Maintenance.</summary>
    public const string whz = nameof(whz);

    /// <summary>Application too old.</summary>
    public const string azzx = nameof(azzx);

    /// <summary>Alert text for the store link.</summary>
    public const string djtz = nameof(djtz);

    public static IReadOnlyList<string> All { get; } = [zzcsh, jcbb, zbgx, ksgx, gxwc, jcwl, whz, azzx, djtz];
}
