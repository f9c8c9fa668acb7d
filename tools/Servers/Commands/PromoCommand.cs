/*
 * Defines the promo subcommand and keeps a PromotionServer running until cancellation. RunAsync
 * first gathers what the server needs, the optional API key and the certificate from the data
 * folder, so a failure in either ends the command before anything listens.
 */
using System.CommandLine;
using System.Net;
using Tools.Servers.Promo;

namespace Tools.Servers.Commands;

/// <summary><c>promo [--host A] [--port N] [--data DIR] [--api-key-file FILE]</c>: runs the sample promotion service until Ctrl+C.</summary>
public static class PromoCommand
{
    public static Command Create()
    {
        var host = ServerOptions.Host(PromotionServer.DefaultEndpoint.Address);
        var port = ServerOptions.Port(PromotionServer.DefaultEndpoint.Port);
        var data = new Option<string>("--data")
        {
            Description = "The service's folder: its certificate (made on first use; hosts pin promo.crt) and the sample video.",
            HelpName = "DIR",
            DefaultValueFactory = _ => "build/promo",
        };
        var keyFile = new Option<string?>("--api-key-file") { Description = "A file holding the API key requests must carry; without it any key is taken.", HelpName = "FILE" };
        var command = new Command("promo", "Run the sample cross-promotion service over HTTPS until Ctrl+C.") { host, port, data, keyFile };
        command.SetAction((parse, cancel) => RunAsync(new IPEndPoint(parse.GetValue(host)!, parse.GetValue(port)), parse.GetValue(data)!, parse.GetValue(keyFile), cancel));
        return command;
    }

    static async Task<int> RunAsync(IPEndPoint endpoint, string folder, string? keyFile, CancellationToken cancel)
    {
        // Trimming drops the line break an editor leaves at the end of the file, which would
        // otherwise count as part of the key. Without a key file the server gets null.
        string? apiKey = keyFile is null ? null : (await File.ReadAllTextAsync(keyFile, cancel)).Trim();
        // Declared before the server and so disposed after it, since using declarations unwind in
        // reverse; the certificate stays usable while the server shuts down.
        using var certificate = PromoCertificate.LoadOrCreate(folder);
        await using var server = new PromotionServer(endpoint, certificate, folder, apiKey, log: Console.Out);
        server.Start();
        // The fingerprint is a hash of the encoded certificate, so a pinned copy can be compared
        // with the one in use.
        Console.WriteLine($"promotion service on {server.ApiAddress}; certificate {Path.Combine(folder, PromoCertificate.CertificateFile)} (SHA-256 {certificate.GetCertHashString(System.Security.Cryptography.HashAlgorithmName.SHA256)}); Ctrl+C stops it");
        await Task.Delay(Timeout.Infinite, cancel).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
        return 0;
    }
}
