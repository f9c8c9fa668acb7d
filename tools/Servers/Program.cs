using Tools.Servers.Commands;

// Each command is one verb; a new service joins by adding its verb here.
var commands = new Dictionary<string, (string Usage, Func<IReadOnlyList<string>, Task<int>> Run)>(StringComparer.Ordinal)
{
    ["game"] = (GameCommand.Usage, GameCommand.RunAsync),
    ["descriptor"] = (DescriptorCommand.Usage, DescriptorCommand.RunAsync),
};

if (args.Length == 0 || !commands.TryGetValue(args[0], out var command))
{
    Console.Error.WriteLine("usage: Servers COMMAND [OPTIONS]");
    foreach (var (usage, _) in commands.Values)
        Console.Error.WriteLine("  " + usage);
    return 2;
}

try
{
    return await command.Run(args[1..]);
}
catch (UsageException e)
{
    Console.Error.WriteLine($"{e.Message}\nusage: {command.Usage}");
    return 2;
}
