namespace Tools.Content;

static class CommandLine
{
    /// <summary>Reads "--name value" pairs; every name must be one of <paramref name="known"/>.</summary>
    /// <exception cref="ArgumentException">An unknown option or an option without a value.</exception>
    public static Dictionary<string, string> Parse(string[] args, IReadOnlyCollection<string> known)
    {
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Length; i += 2)
        {
            if (!known.Contains(args[i]))
                throw new ArgumentException($"unknown option '{args[i]}'");
            if (i + 1 >= args.Length)
                throw new ArgumentException($"option '{args[i]}' needs a value");
            options[args[i]] = args[i + 1];
        }
        return options;
    }
}
