using System.Collections.Concurrent;
using System.Text.RegularExpressions;

namespace LuaBinding.Modules.RapidJson;

/// <summary>The regular expressions of JSON Schema's <c>pattern</c> and <c>patternProperties</c>, ECMAScript flavoured and unanchored.</summary>
static class JsonSchemaPattern
{
    const int CacheLimit = 256;

    /// <summary>Schemas come with content; a pattern that backtracks without end gives up instead of stalling the frame.</summary>
    static readonly TimeSpan s_timeout = TimeSpan.FromMilliseconds(100);

    static readonly ConcurrentDictionary<string, Regex?> s_cache = new(StringComparer.Ordinal);

    /// <summary>Whether <paramref name="text"/> contains a match; true for a pattern that does not compile, which constrains nothing.</summary>
    public static bool Matches(string pattern, string text)
    {
        var regex = Compile(pattern);
        if (regex is null)
            return true;
        try
        {
            return regex.IsMatch(text);
        }
        catch (RegexMatchTimeoutException)
        {
            return false;
        }
    }

    static Regex? Compile(string pattern)
    {
        if (s_cache.TryGetValue(pattern, out var cached))
            return cached;
        Regex? regex;
        try
        {
            regex = new Regex(pattern, RegexOptions.ECMAScript | RegexOptions.CultureInvariant, s_timeout);
        }
        catch (ArgumentException)
        {
            regex = null;
        }
        if (s_cache.Count >= CacheLimit)
            s_cache.Clear();
        s_cache[pattern] = regex;
        return regex;
    }
}
