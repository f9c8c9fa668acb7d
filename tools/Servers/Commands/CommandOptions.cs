/*
 * Splits arguments into `--name value` pairs and positional words, then gives out values by name
 * with a fallback and range checks. Integer and Number go through Text, which records the name as
 * read. EnsureAllRead compares given names with read ones, so call it after the command has asked
 * for its options.
 */
using System.Globalization;

namespace Tools.Servers.Commands;

/// <summary>The <c>--name value</c> options of one command; an option the command does not read is an error.</summary>
public sealed class CommandOptions
{
    readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    readonly HashSet<string> read = new(StringComparer.Ordinal);

    public CommandOptions(IReadOnlyList<string> args, out IReadOnlyList<string> positional)
    {
        var rest = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal))
            {
                rest.Add(args[i]);
                continue;
            }
            if (i + 1 >= args.Count)
                throw new UsageException($"option {args[i]} needs a value");
            // The next argument is the value whatever it looks like: `--min -5` gives "-5", and
            // `--out --port` sets out to "--port". A repeated option keeps its last value.
            values[args[i][2..]] = args[++i];
        }
        positional = rest;
    }

    public string Text(string name, string fallback)
    {
        read.Add(name);
        return values.GetValueOrDefault(name, fallback);
    }

    public int Integer(string name, int fallback, int min, int max)
    {
        // The fallback takes the same path as given text, so it must itself lie within min and
        // max.
        var text = Text(name, fallback.ToString(CultureInfo.InvariantCulture));
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) || value < min || value > max)
            throw new UsageException($"--{name} must be a whole number from {min} to {max}, not \"{text}\"");
        return value;
    }

    public double Number(string name, double fallback, double min)
    {
        var text = Text(name, fallback.ToString(CultureInfo.InvariantCulture));
        // `!(value >= min)` also refuses NaN, which parses as a number; `value < min` would let it
        // through.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !(value >= min))
            throw new UsageException($"--{name} must be a number of at least {min}, not \"{text}\"");
        return value;
    }

    /// <summary>Fails on any option given that the command never asked for.</summary>
    public void EnsureAllRead()
    {
        var unknown = values.Keys.Where(k => !read.Contains(k)).ToArray();
        if (unknown.Length > 0)
            throw new UsageException("unknown option --" + string.Join(", --", unknown));
    }
}

/// <summary>A command line the tool cannot carry out; its message is shown with the usage.</summary>
public sealed class UsageException(string message) : Exception(message);
