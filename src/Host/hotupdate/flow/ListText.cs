using System.Text.Json;
using Engine.Diagnostics;

namespace HotUpdate.Flow;

/// <summary>Version lists read from the byte text they are stored and served in.</summary>
static class ListText
{
    /// <summary>A stored list; a missing or unreadable one is empty.</summary>
    public static VersionList ReadStored(string text, string context)
    {
        if (text.Length == 0)
            return new VersionList();
        try
        {
            return VersionList.FromJson(ByteText.Decode(text));
        }
        catch (Exception e) when (e is FormatException or OverflowException or JsonException)
        {
            EngineLog.Warning(context + " unreadable local version list, read as empty: " + e.Message);
            return new VersionList();
        }
    }

    /// <summary>The JSON of a fetched list; text that is not byte text is logged and read as empty.</summary>
    public static string DecodeFetched(string text)
    {
        try
        {
            return ByteText.Decode(text);
        }
        catch (FormatException)
        {
            EngineLog.Info("vjbin格式化错误Unable to parse ");
        }
        catch (OverflowException)
        {
            EngineLog.Info("vjbin溢出OverflowException");
        }
        return "";
    }
}
