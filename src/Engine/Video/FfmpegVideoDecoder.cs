using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;

namespace Engine;

/// <summary>
/// Decodes a video file through the system's ffmpeg in a background process: RGBA frames of a fixed
/// size at the video's own pace, looping when asked. The latest frame waits in <see cref="TryTakeFrame"/>
/// for the main thread; frames the main thread did not take in time are skipped.
/// </summary>
public sealed class FfmpegVideoDecoder : IDisposable
{
    readonly Process _process;
    readonly int _frameBytes;
    readonly Lock _gate = new();
    byte[]? _latest;
    volatile bool _ended;
    string _error = "";

    FfmpegVideoDecoder(Process process, int width, int height)
    {
        _process = process;
        Width = width;
        Height = height;
        _frameBytes = width * height * 4;
        _ = System.Threading.Tasks.Task.Run(ReadFrames);
        _ = System.Threading.Tasks.Task.Run(async () => _error = await process.StandardError.ReadToEndAsync().ConfigureAwait(false));
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>True once the video ended (without looping) or ffmpeg stopped.</summary>
    public bool Ended => _ended;

    /// <summary>What ffmpeg wrote about a failure, once it has ended.</summary>
    public string Error => _ended ? _error.Trim() : "";

    /// <summary>
    /// Starts decoding the local file <paramref name="file"/> scaled to <paramref name="width"/> × <paramref name="height"/>;
    /// null when ffmpeg cannot be started. ffmpeg opens files only, so a name such as "http://…" is a missing file.
    /// </summary>
    public static FfmpegVideoDecoder? Start(string file, int width, int height, bool loop)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        var start = new ProcessStartInfo("ffmpeg") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
        string size = width.ToString(CultureInfo.InvariantCulture) + ":" + height.ToString(CultureInfo.InvariantCulture);
        foreach (var argument in (string[])["-nostdin", "-loglevel", "error", .. loop ? (string[])["-stream_loop", "-1"] : [], "-re",
            "-protocol_whitelist", "file", "-i", "file:" + Path.GetFullPath(file),
            "-an", "-vf", "scale=" + size, "-pix_fmt", "rgba", "-f", "rawvideo", "pipe:1"])
            start.ArgumentList.Add(argument);
        try
        {
            var process = Process.Start(start);
            return process is null ? null : new FfmpegVideoDecoder(process, width, height);
        }
        catch (Win32Exception)
        {
            return null;
        }
    }

    /// <summary>Whether ffmpeg can be found on this system.</summary>
    public static bool IsAvailable => s_available.Value;

    static readonly Lazy<bool> s_available = new(() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(folder => File.Exists(Path.Combine(folder, "ffmpeg"))));

    /// <summary>The newest frame decoded since the last call, top row first.</summary>
    public bool TryTakeFrame(out byte[] frame)
    {
        lock (_gate)
        {
            frame = _latest!;
            _latest = null;
            return frame is not null;
        }
    }

    void ReadFrames()
    {
        try
        {
            var output = _process.StandardOutput.BaseStream;
            while (true)
            {
                var frame = new byte[_frameBytes];
                output.ReadExactly(frame);
                lock (_gate)
                    _latest = frame;
            }
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or ObjectDisposedException or InvalidOperationException)
        {
        }
        finally
        {
            _ended = true;
        }
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
                _process.Kill();
        }
        catch (InvalidOperationException)
        {
        }
        _process.Dispose();
    }
}
