using Tools.Content;

const string Usage = """
    usage: townhost-content <command> [options]
      keygen [--keys DIR]                           make the signing key pair unless one exists; print the public key
      build [--content DIR] [--out DIR] [--keys DIR]  sign the content's Lua modules into the packaged root
    defaults: --keys keys, --content content, --out build/packaged
    """;

if (args.Length == 0 || args[0] is "-h" or "--help")
{
    Console.Error.WriteLine(Usage);
    return args.Length == 0 ? 2 : 0;
}

try
{
    var options = CommandLine.Parse(args[1..], ["--keys", "--content", "--out"]);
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
