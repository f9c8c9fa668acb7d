/*
 * Builds the `--host` and `--port` options, each call making a new one with the caller's fallback
 * as default. Their parsers report bad text through AddError, which keeps the command's action
 * from running, so the null or 0 returned with an error is not used.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Net;

namespace Tools.Servers.Commands;

/// <summary>The options every server command shares: the address and port it listens on.</summary>
public static class ServerOptions
{
    public static Option<IPAddress> Host(IPAddress fallback) => new("--host")
    {
        Description = "The IP address to listen on.",
        HelpName = "A",
        DefaultValueFactory = _ => fallback,
        CustomParser = static result =>
        {
            string text = result.Tokens[0].Value;
            if (IPAddress.TryParse(text, out var address))
                return address;
            result.AddError($"--host must be an IP address, not \"{text}\"");
            return null;
        },
    };

    public static Option<int> Port(int fallback) => new("--port")
    {
        Description = "The port to listen on (0: any free port).",
        HelpName = "N",
        DefaultValueFactory = _ => fallback,
        CustomParser = static result =>
        {
            string text = result.Tokens[0].Value;
            // NumberStyles.None takes digits alone, so "-1" and "+80" fail to parse and no lower
            // bound is needed; 65536 parses but exceeds MaxPort, 65535.
            if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int port) && port <= IPEndPoint.MaxPort)
                return port;
            result.AddError($"--port must be a whole number from 0 to {IPEndPoint.MaxPort}, not \"{text}\"");
            return 0;
        },
    };
}
