using System.Globalization;
using System.Numerics;
using System.Text;

namespace Core.Util;

/// <summary>Process-wide identifiers and small digest, time, text and geometry helpers.</summary>
public static partial class Utils
{
    /// <summary>1970-01-01 00:00:00 with no time-zone kind: times are counted in local wall-clock seconds.</summary>
    public static readonly DateTime startTime = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    static int genID = 1000000;

    /// <summary>The next connection number: 1000000 first, then one more on every call.</summary>
    public static int GenID() => Interlocked.Increment(ref genID) - 1;

    /// <summary>MD5 of the UTF-8 bytes, as 32 upper-case hexadecimal digits.</summary>
    public static string MD5(string toCryString) =>
        Convert.ToHexString(System.Security.Cryptography.MD5.HashData(Encoding.UTF8.GetBytes(toCryString)));

    /// <summary>Whole seconds from <see cref="startTime"/> to the local wall-clock time now.</summary>
    public static long GetTimeSeconds() => (long)(DateTime.Now - startTime).TotalSeconds;

    public static DateTime GetDateObject(long second) => startTime.AddSeconds(second);

    /// <summary>The date rendered in the current culture's general date with short time.</summary>
    public static string GetDateStringBySecond(long second)
    {
        var format = CultureInfo.CurrentCulture.DateTimeFormat;
        return GetDateObject(second).ToString(format.GetAllDateTimePatterns('g')[0], format);
    }

    public static bool StringContainUpper(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return text.AsSpan().ContainsAnyInRange('A', 'Z');
    }

    /// <summary>The part of <paramref name="scenePath"/> between its last "/" and its last ".".</summary>
    public static string? GetFileNameByPath(string? scenePath)
    {
        if (string.IsNullOrEmpty(scenePath))
            return null;
        var start = scenePath.LastIndexOf('/') + 1;
        var end = scenePath.LastIndexOf('.');
        if (end < start)
            throw new ArgumentException($"No extension after the last '/' in \"{scenePath}\".", nameof(scenePath));
        return scenePath[start..end];
    }

    /// <summary>Ground speed between two points (heights ignored), or −1 when no time has passed.</summary>
    public static float CalculateActorSpeed(Vector3 from, Vector3 to, float deltaTime)
    {
        if (deltaTime <= 0)
            return -1;
        from.Y = 0;
        to.Y = 0;
        return Vector3.Distance(from, to) / deltaTime;
    }

    /// <summary>The point on the segment from <paramref name="p1"/> to <paramref name="p2"/> that lies <paramref name="reduceDistance"/> short of p2.</summary>
    public static Vector3 GetLerp(Vector3 p1, Vector3 p2, float reduceDistance)
    {
        var distance = Vector3.Distance(p1, p2);
        if (distance == 0)
            return p1;
        var t = Math.Clamp((distance - reduceDistance) / distance, 0f, 1f);
        return Vector3.Lerp(p1, p2, t);
    }
}
