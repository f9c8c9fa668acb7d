using Tools.Servers.Protocol;

namespace Tools.Servers.Commands;

/// <summary><c>descriptor OUT</c>: writes the FileDescriptorSet of town.proto to the file OUT.</summary>
public static class DescriptorCommand
{
    public const string Usage = "descriptor OUT";

    public static Task<int> RunAsync(IReadOnlyList<string> args)
    {
        var options = new CommandOptions(args, out var positional);
        options.EnsureAllRead();
        if (positional.Count != 1)
            throw new UsageException("descriptor takes one output file");
        var path = Path.GetFullPath(positional[0]);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, TownDescriptor.SetBytes());
        Console.WriteLine($"wrote {path}");
        return Task.FromResult(0);
    }
}
