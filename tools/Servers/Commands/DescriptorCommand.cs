/*
 * Defines the descriptor subcommand, whose action writes the descriptor bytes to the given path
 * and replaces a file already there.
 */
using System.CommandLine;
using Tools.Servers.Protocol;

namespace Tools.Servers.Commands;

/// <summary><c>descriptor OUT</c>: writes the FileDescriptorSet of town.proto to the file OUT.</summary>
public static class DescriptorCommand
{
    public static Command Create()
    {
        var output = new Argument<string>("OUT") { Description = "The file to write." };
        var command = new Command("descriptor", "Write the FileDescriptorSet of town.proto, for the scripts' pb module.") { output };
        command.SetAction(parse =>
        {
            // The full path gives a bare name such as `town.pb` a folder part, the current
            // directory, for the next line to create.
            var path = Path.GetFullPath(parse.GetValue(output)!);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, TownDescriptor.SetBytes());
            Console.WriteLine($"wrote {path}");
        });
        return command;
    }
}
