using Host;
using LuaBinding;
using Platform.Marketing;

namespace Services;

/// <summary>The scripts' attribution bridge; with the attribution key "--" the service is off.</summary>
public static class XAFWaper
{
    static bool IsOff => AppConst.flyerID == "--";

    /// <summary>The install's attribution id, kept across starts; nil while the attribution service is off.</summary>
    public static string? getAttributionId() => IsOff ? null : Attribution.Instance.GetAttributionId();

    /// <summary>Sends <paramref name="eventName"/> with the text values of <paramref name="dicEvent"/>.</summary>
    public static void logRichAF(string eventName, LuaTableRef? dicEvent)
    {
        XDebug.Log("a-f logRichAF: " + eventName);
        if (dicEvent is null || IsOff)
            return;
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in dicEvent.GetEntries())
            values[key.ToString() ?? ""] = Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "";
        if (AppConst.isDebug)
        {
            foreach (var (key, value) in values)
                XDebug.Log("   a-f logRichAF: " + key + " " + value);
        }
        Attribution.Instance.LogEvent(eventName, values);
    }
}
