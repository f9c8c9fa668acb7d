using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Tools.Content;

/// <summary>Faults the development server injects, for trying the update flow by hand.</summary>
sealed record ServerFaults
{
    /// <summary>Content files whose connection is dropped after this many bytes.</summary>
    public long? DropAfterBytes { get; init; }

    /// <summary>Content files whose path contains this text are served with one byte changed.</summary>
    public string? CorruptMatch { get; init; }

    /// <summary>Requests whose path contains this text are answered with status 500.</summary>
    public string? FailMatch { get; init; }

    /// <summary>Wait before every answer.</summary>
    public TimeSpan Delay { get; init; }
}

/// <summary>Serves a published tree on 127.0.0.1 for development, with optional faults.</summary>
sealed class ContentServer(string siteFolder, int port, ServerFaults faults)
{
    /// <summary>Serves until <paramref name="stop"/> is cancelled (the command line cancels it on Ctrl+C and SIGTERM).</summary>
    public async Task RunAsync(CancellationToken stop)
    {
        string root = Path.GetFullPath(siteFolder);
        if (!Directory.Exists(root))
            throw new DirectoryNotFoundException($"No published tree at {root}; run publish first.");

        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls($"http://127.0.0.1:{port}");
        await using var app = builder.Build();
        app.Run(context => ServeAsync(context, root));
        Console.Error.WriteLine($"serving {root} at http://127.0.0.1:{port}/");
        await app.StartAsync(stop);
        await app.WaitForShutdownAsync(stop);
    }

    async Task ServeAsync(HttpContext context, string root)
    {
        string path = Uri.UnescapeDataString(context.Request.Path.Value ?? "/").TrimStart('/');
        if (faults.Delay > TimeSpan.Zero)
            await Task.Delay(faults.Delay, context.RequestAborted);
        if (faults.FailMatch is { } fail && path.Contains(fail, StringComparison.Ordinal))
        {
            context.Response.StatusCode = StatusCodes.Status500InternalServerError;
            return;
        }

        string full = Path.GetFullPath(Path.Combine(root, path));
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(full))
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }

        byte[] content = await File.ReadAllBytesAsync(full, context.RequestAborted);
        bool isRecord = path.Contains("/v3/", StringComparison.Ordinal) || path.Contains("/info/", StringComparison.Ordinal);
        if (!isRecord && faults.CorruptMatch is { } corrupt && path.Contains(corrupt, StringComparison.Ordinal) && content.Length > 0)
            content[content.Length / 2] ^= 0xFF;

        context.Response.ContentType = "application/octet-stream";
        context.Response.ContentLength = content.Length;
        if (!isRecord && faults.DropAfterBytes is { } drop && drop < content.Length)
        {
            await context.Response.Body.WriteAsync(content.AsMemory(0, (int)drop), context.RequestAborted);
            await context.Response.Body.FlushAsync(context.RequestAborted);
            context.Abort();
            return;
        }
        await context.Response.Body.WriteAsync(content, context.RequestAborted);
    }
}
