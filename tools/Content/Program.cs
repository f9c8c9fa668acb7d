/*
 * Parses the command line, runs the subcommand it names and turns the outcome into an exit code: 2
 * for an empty or unparsable line, 1 for a failure caught below, otherwise the command's own
 * result.
 */
using System.CommandLine;
using Tools.Content;

var root = new RootCommand("townhost-content: signs, publishes and serves the game's content.")
{
    ContentCommands.Keygen(),
    ContentCommands.Build(),
    ContentCommands.Publish(),
    ContentCommands.Serve(),
    ContentCommands.Reference(),
};
var parse = root.Parse(args);
if (parse.Errors.Count > 0 || args.Length == 0)
{
    foreach (var error in parse.Errors)
        Console.Error.WriteLine("townhost-content: " + error.Message);
    Console.Error.WriteLine("usage: townhost-content <keygen|build|publish|serve|reference> [options]; --help lists them");
    return 2;
}
try
{
    // With the library's own handler on, exceptions would not reach the catch below.
    return await parse.InvokeAsync(new InvocationConfiguration { EnableDefaultExceptionHandler = false });
}
catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException or InvalidDataException)
{
    Console.Error.WriteLine("townhost-content: " + e.Message);
    return 1;
}
