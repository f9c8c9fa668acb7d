using System.Globalization;
using Engine.Diagnostics;
using Host;

namespace HotUpdate.Flow;

/// <summary>
/// A valid version record: the decoded text, the minimum application version, the list version, the
/// digest that names the list and the game word.
/// </summary>
sealed record VersionRecord(string All, string MinVersion, int Version, string ListDigest, string Game)
{
    /// <summary>The record a fetched text holds, or null, logged, for one that counts as a failed attempt.</summary>
    public static VersionRecord? Read(string text, UpdateLog log)
    {
        log.RecordText(text);
        if (text.Length > UpdateMgr.MaxVersionRecordLength)
        {
            log.RecordTooLong(text.Length);
            return null;
        }
        try
        {
            string decoded = ByteText.Decode(text);
            log.RecordDecoded(decoded);
            var fields = decoded.Split('|');
            if (fields.Length != 4 || !string.Equals(fields[3], HostSettings.Current.GameWord, StringComparison.Ordinal))
                return null;
            return new VersionRecord(decoded, fields[0], int.Parse(fields[1], NumberStyles.Integer, CultureInfo.InvariantCulture), fields[2], fields[3]);
        }
        catch (FormatException)
        {
            log.RecordNotANumber();
        }
        catch (OverflowException)
        {
            log.RecordOverflow();
        }
        return null;
    }

    /// <summary>The list version of a stored record; -1 for a missing or unreadable one.</summary>
    public static int StoredVersion(string text)
    {
        if (text.Length == 0)
            return -1;
        try
        {
            var fields = ByteText.Decode(text).Split('|');
            return fields.Length == 4 ? int.Parse(fields[1], NumberStyles.Integer, CultureInfo.InvariantCulture) : -1;
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            EngineLog.Warning("[UpdateMgr LocalVersion] unreadable local version record: " + e.Message);
            return -1;
        }
    }
}
