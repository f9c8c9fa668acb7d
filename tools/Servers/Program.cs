using System.CommandLine;
using Tools.Servers.Commands;

// Each service is one command; a new one joins with one line here.
var root = new RootCommand("Servers: the sample servers the game talks to, for development and tests.")
{
    GameCommand.Create(),
    DescriptorCommand.Create(),
    CollectCommand.Create(),
    PromoCommand.Create(),
};
var parse = root.Parse(args);
if (parse.Errors.Count > 0 || args.Length == 0)
{
    foreach (var error in parse.Errors)
        Console.Error.WriteLine("Servers: " + error.Message);
    Console.Error.WriteLine("usage: Servers <game|descriptor|collect|promo> [options]; --help lists them");
    return 2;
}
return await parse.InvokeAsync();
