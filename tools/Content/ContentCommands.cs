/*
 * Builds the tool's command objects: each factory method creates its options, puts them in a
 * command and sets an action that runs only when that command is invoked. The action captures the
 * same option instances it registered, reads their parsed values and hands them to the class that
 * does the work. The commands share no state in memory; they meet on disk through matching default
 * folders, so keygen, build, publish and serve run in that order without options. Progress and
 * warnings go to standard error, which leaves standard output to the public key that keygen
 * prints.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using HotUpdate;

namespace Tools.Content;

/// <summary>The content tool's commands, each with its options and what it runs.</summary>
static class ContentCommands
{
    /// <summary>The site folder and port the sample game's HotConfig.lua names, so the defaults serve it.</summary>
    public const string DefaultGameDirectory = "townhost";

    public const int DefaultPort = 8089;

    /// <summary>
    /// The default value factory makes an omitted option yield the fallback, which is why the
    /// actions can read these options with a null-forgiving operator.
    /// </summary>
    static Option<string> Folder(string name, string fallback, string description) =>
        new(name) { Description = description, HelpName = "DIR", DefaultValueFactory = _ => fallback };

    static Option<string> Keys() => Folder("--keys", "keys", "The folder of the signing key pair.");

    /// <summary>
    /// Build writes this folder and publish reads it, so both take the option from here to keep one
    /// default.
    /// </summary>
    static Option<string> Packaged() => Folder("--out", "build/packaged", "The packaged root the build writes.");

    static Option<string> Site() => Folder("--site", "build/site", "The folder a static web server serves.");

    /// <summary>
    /// Has no default value, so an omitted option reads as null and stays distinct from an explicit
    /// 0; each caller decides what null means.
    /// </summary>
    static Option<int?> WholeNumber(string name, string description) =>
        new(name) { Description = description, HelpName = "N", CustomParser = ParseWholeNumber };

    public static Command Keygen()
    {
        var keys = Keys();
        var command = new Command("keygen", "Make the signing key pair unless one exists; print the public key.") { keys };
        command.SetAction(parse =>
        {
            var store = new KeyStore(parse.GetValue(keys)!);
            string publicKey = store.CreateIfMissing(out bool created);
            Console.Error.WriteLine(created ? $"made a signing key at {store.PrivateKeyPath}" : $"a signing key exists at {store.PrivateKeyPath}");
            // The key goes out whether it was just made or already there, so running the command
            // again is a way to read it.
            Console.WriteLine(publicKey);
        });
        return command;
    }

    public static Command Build()
    {
        var content = Folder("--content", "content", "The content sources to sign.");
        var output = Packaged();
        var keys = Keys();
        var release = new Option<bool>("--release") { Description = "Build for players: development off, whatever the content's settings say." };
        var command = new Command("build", "Sign the content's Lua modules into the packaged root and pack its bundle folders (android/<group>/<bundle>/) into bundles.") { content, output, keys, release };
        command.SetAction(parse =>
        {
            var store = new KeyStore(parse.GetValue(keys)!);
            using var key = store.Load();
            // The key's path goes along with the key because a development build records it in the
            // packaged settings; with the release flag set, development is off and the path is not
            // written.
            var builder = new ContentBuilder(parse.GetValue(content)!, parse.GetValue(output)!, key, store.PrivateKeyPath, Console.Error, parse.GetValue(release));
            // The count covers the files that belong to the package, including those left
            // untouched because their content had not changed.
            Console.Error.WriteLine($"built {builder.Build()} files");
        });
        return command;
    }

    public static Command Publish()
    {
        var output = Packaged();
        var site = Site();
        var dir = new Option<string>("--dir") { Description = "The folder under the site.", HelpName = "NAME", DefaultValueFactory = _ => DefaultGameDirectory };
        var version = WholeNumber("--version", "The version number (default: the published one, +1 when the content changed).");
        var minVersion = new Option<string>("--min-version")
        {
            Description = "Applications older than this are asked to reinstall (0.0.0: any application).",
            HelpName = "V",
            DefaultValueFactory = _ => "0.0.0",
        };
        var ship = new Option<string>("--ship") { Description = "Also make this the version shipped in the package.", DefaultValueFactory = _ => "no" };
        // Any other value is a parse error, so the action's comparison with "yes" can treat
        // everything else as no. Even with no, a package that has no version record yet gets one.
        ship.AcceptOnlyFromAmong("yes", "no");
        var keys = Keys();
        var command = new Command("publish", "Publish the packaged content as a version under SITE/NAME/android_res/, its list signed with the key in --keys when the package checks signatures.")
        {
            output, site, dir, version, minVersion, ship, keys,
        };
        command.SetAction(parse =>
        {
            var store = new KeyStore(parse.GetValue(keys)!);
            // A missing key is not an error here: the publisher accepts null when the package's
            // settings hold no public key, and throws when they do.
            using var key = store.Exists ? store.Load() : null;
            var publisher = new ContentPublisher(parse.GetValue(output)!, parse.GetValue(site)!, parse.GetValue(dir)!, key);
            int published = publisher.Publish(parse.GetValue(version), parse.GetValue(minVersion)!, parse.GetValue(ship) == "yes");
            Console.Error.WriteLine($"published version {published} at {publisher.ResourceFolder}");
            // Publish fills this list, so it must be read after that call; before it the list is
            // empty.
            if (publisher.OutsideDiscardedFolders is { Count: > 0 } outside)
            {
                // The separator closes each folder name but the last, whose slash follows the
                // join: folders a and b print as "a/, b/". At most five files are named, so seven
                // files give five names and ", ...".
                Console.Error.WriteLine($"warning: {outside.Count} files are published outside the folders {string.Join("/, ", DownloadedContent.Folders)}/: "
                    + string.Join(", ", outside.Take(5)) + (outside.Count > 5 ? ", ..." : ""));
                Console.Error.WriteLine("warning: leave none of them out of a later version (keep a stub of one no longer needed), or move them into those folders: a player keeps the copy of a file a version leaves out, and the game loads it instead of the one a new package ships");
            }
        });
        return command;
    }

    public static Command Serve()
    {
        var site = Site();
        var port = WholeNumber("--port", $"The port on 127.0.0.1 (default: {DefaultPort}).");
        var dropAfter = WholeNumber("--drop-after", "Drop the connection of content files after this many bytes.");
        var corrupt = new Option<string?>("--corrupt") { Description = "Serve content files whose path contains TEXT with one byte changed.", HelpName = "TEXT" };
        var fail = new Option<string?>("--fail") { Description = "Answer requests whose path contains TEXT with status 500.", HelpName = "TEXT" };
        var delay = WholeNumber("--delay", "Wait this many milliseconds before every answer.");
        var command = new Command("serve", "Serve the published tree on 127.0.0.1, with optional faults.")
        {
            site, port, dropAfter, corrupt, fail, delay,
        };
        command.SetAction(async (parse, stop) =>
        {
            // An omitted option leaves its fault off, and a missing delay becomes zero, which the
            // server skips. A drop-after of 0 is still a fault: a non-empty content file is cut
            // before its first byte. Dropping and corrupting spare paths containing /v3/ or
            // /info/, while failing and delaying apply to them too.
            var faults = new ServerFaults
            {
                DropAfterBytes = parse.GetValue(dropAfter),
                CorruptMatch = parse.GetValue(corrupt),
                FailMatch = parse.GetValue(fail),
                Delay = TimeSpan.FromMilliseconds(parse.GetValue(delay) ?? 0),
            };
            // Awaiting here keeps the command running until the stop token is cancelled.
            await new ContentServer(parse.GetValue(site)!, parse.GetValue(port) ?? DefaultPort, faults).RunAsync(stop);
        });
        return command;
    }

    public static Command Reference()
    {
        var output = new Option<string>("--out") { Description = "The file to write.", HelpName = "FILE", DefaultValueFactory = _ => ScriptReferenceDocument.DefaultPath };
        var command = new Command("reference", "Write the scripting reference: every type and member scripts reach through CS.") { output };
        command.SetAction(parse =>
        {
            // Made absolute first because a bare file name has an empty directory part, which
            // CreateDirectory rejects.
            string path = Path.GetFullPath(parse.GetValue(output)!);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, ScriptReferenceDocument.Write());
            Console.Error.WriteLine($"wrote {path}");
        });
        return command;
    }

    /// <summary>
    /// Accepts digits only: NumberStyles.None refuses signs, spaces and separators, so "-1" and
    /// "1,000" fail, as does 2147483648, which overflows an int.
    /// </summary>
    static int? ParseWholeNumber(ArgumentResult result)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int value))
            return value;
        // The recorded error stops the command's action from running, so the null returned below
        // is not taken for an omitted option. The cast relies on this parser being attached to
        // options only, as WholeNumber does.
        result.AddError($"option '{((OptionResult)result.Parent!).Option.Name}' needs a whole number, not '{text}'");
        return null;
    }
}
