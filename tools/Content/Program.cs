using Tools.Content;

const string Usage = """
    usage: townhost-content <command> [options]
      keygen [--keys DIR]                           make the signing key pair unless one exists; print the public key
      build [--content DIR] [--out DIR] [--keys DIR]  sign the content's Lua modules into the packaged root
      publish [--out DIR] [--site DIR] [--dir NAME] [--version N] [--min-version V] [--ship yes]
                                                    publish the packaged content as a version under SITE/NAME/android_res/;
                                                    the version is N, else the published one (+1 when the content changed);
                                                    the package gets the same record when it has none, or with --ship yes
      serve [--site DIR] [--port N] [--drop-after BYTES] [--corrupt TEXT] [--fail TEXT] [--delay MS]
                                                    serve the published tree on 127.0.0.1; faults apply to content files
                                                    (drop, corrupt: paths containing TEXT) or to any request (fail: 500, delay)
    defaults: --keys keys, --content content, --out build/packaged, --site build/site, --dir town, --min-version 0.0.0 (any application), --port 8080
    """;

if (args.Length == 0 || args[0] is "-h" or "--help")
{
    Console.Error.WriteLine(Usage);
    return args.Length == 0 ? 2 : 0;
}

try
{
    var options = CommandLine.Parse(args[1..],
        ["--keys", "--content", "--out", "--site", "--dir", "--version", "--min-version", "--ship", "--port", "--drop-after", "--corrupt", "--fail", "--delay"]);
    var keys = new KeyStore(options.GetValueOrDefault("--keys", "keys"));
    switch (args[0])
    {
        case "keygen":
            string publicKey = keys.CreateIfMissing(out bool created);
            Console.Error.WriteLine(created ? $"made a signing key at {keys.PrivateKeyPath}" : $"a signing key exists at {keys.PrivateKeyPath}");
            Console.WriteLine(publicKey);
            return 0;
        case "build":
            using (var key = keys.Load())
            {
                var builder = new ContentBuilder(options.GetValueOrDefault("--content", "content"), options.GetValueOrDefault("--out", "build/packaged"), key);
                Console.Error.WriteLine($"built {builder.Build()} files");
            }
            return 0;
        case "publish":
            var publisher = new ContentPublisher(options.GetValueOrDefault("--out", "build/packaged"), options.GetValueOrDefault("--site", "build/site"), options.GetValueOrDefault("--dir", "town"));
            int version = publisher.Publish(
                options.TryGetValue("--version", out string? number) ? Number(number, "--version") : null,
                options.GetValueOrDefault("--min-version", "0.0.0"),
                options.GetValueOrDefault("--ship", "no") == "yes");
            Console.Error.WriteLine($"published version {version} at {publisher.ResourceFolder}");
            if (publisher.OutsideDiscardedFolders is { Count: > 0 } outside)
            {
                Console.Error.WriteLine($"warning: {outside.Count} content files lie outside the folders a new package discards ({string.Join(", ", HotUpdate.DownloadedContent.Folders)}): "
                    + string.Join(", ", outside.Take(5)) + (outside.Count > 5 ? ", ..." : ""));
                Console.Error.WriteLine("warning: a new package removes them only while the player's version list names them; a file a later version drops stays in the player's data folder");
            }
            return 0;
        case "serve":
            var faults = new ServerFaults
            {
                DropAfterBytes = options.TryGetValue("--drop-after", out string? drop) ? Number(drop, "--drop-after") : null,
                CorruptMatch = options.GetValueOrDefault("--corrupt"),
                FailMatch = options.GetValueOrDefault("--fail"),
                Delay = TimeSpan.FromMilliseconds(options.TryGetValue("--delay", out string? delay) ? Number(delay, "--delay") : 0),
            };
            await new ContentServer(options.GetValueOrDefault("--site", "build/site"), Number(options.GetValueOrDefault("--port", "8080"), "--port"), faults).RunAsync();
            return 0;
        default:
            Console.Error.WriteLine($"unknown command '{args[0]}'");
            Console.Error.WriteLine(Usage);
            return 2;
    }
}
catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException or InvalidDataException)
{
    Console.Error.WriteLine("townhost-content: " + e.Message);
    return 1;
}

static int Number(string text, string option) =>
    int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int value)
        ? value
        : throw new ArgumentException($"option '{option}' needs a whole number, not '{text}'");
