namespace Core.Util;

/// <summary>Process-wide identifiers and small time and text helpers.</summary>
public static class Utils
{
    static int genID = 1000000;

    /// <summary>The next connection number: 1000000 first, then one more on every call.</summary>
    public static int GenID() => Interlocked.Increment(ref genID) - 1;
}
