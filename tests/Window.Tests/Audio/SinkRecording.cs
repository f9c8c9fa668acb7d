using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Window.Tests.Audio;

/// <summary>
/// Records what this process plays into the sound server with parec, from its own stream only (other
/// programs on the machine may play into the same sink), in 16-bit stereo at <see cref="Rate"/>, and
/// keeps the left channel.
/// </summary>
sealed partial class SinkRecording : IDisposable
{
    public const int Rate = 44100;

    static readonly TimeSpan s_startTimeout = TimeSpan.FromSeconds(10);

    readonly Process _parec;
    readonly MemoryStream _bytes = new();
    readonly Task _copy;
    readonly TaskCompletionSource _capturing = new(TaskCreationOptions.RunContinuationsAsynchronously);

    SinkRecording(int stream)
    {
        _parec = Process.Start(new ProcessStartInfo("parec", $"--monitor-stream={stream} --format=s16le --rate={Rate} --channels=2 --raw --latency-msec=50")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        _copy = CopyAsync(_parec.StandardOutput.BaseStream);
        if (!_capturing.Task.Wait(s_startTimeout))
            throw new TimeoutException($"parec recorded nothing of stream {stream} within {s_startTimeout.TotalSeconds} s");
    }

    /// <summary>Starts recording the stream this process opened on the sound server (the window's audio device).</summary>
    public static SinkRecording OfThisProcess()
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            if (OwnStream() is { } stream)
                return new SinkRecording(stream);
            if (clock.Elapsed > s_startTimeout)
                throw new TimeoutException("this process opened no stream on the sound server");
            Thread.Sleep(50);
        }
    }

    [GeneratedRegex(@"^Sink Input #(\d+)$")]
    private static partial Regex SinkInputHeading();

    static int? OwnStream()
    {
        using var pactl = Process.Start(new ProcessStartInfo("pactl", "list sink-inputs") { RedirectStandardOutput = true, RedirectStandardError = true })!;
        string listing = pactl.StandardOutput.ReadToEnd();
        pactl.WaitForExit();
        string ownId = $"application.process.id = \"{Environment.ProcessId}\"";
        int? current = null;
        foreach (string line in listing.Split('\n'))
        {
            if (SinkInputHeading().Match(line.Trim()) is { Success: true } heading)
                current = int.Parse(heading.Groups[1].Value);
            else if (current is not null && line.Trim() == ownId)
                return current;
        }
        return null;
    }

    async Task CopyAsync(Stream from)
    {
        var buffer = new byte[16384];
        int read;
        while ((read = await from.ReadAsync(buffer)) > 0)
        {
            lock (_bytes)
                _bytes.Write(buffer, 0, read);
            _capturing.TrySetResult();
        }
    }

    /// <summary>Stops recording; the samples, one a frame.</summary>
    public short[] Stop()
    {
        Thread.Sleep(200);
        // parec writes out what it holds only when interrupted; a kill loses it.
        using (var interrupt = Process.Start("kill", ["-INT", _parec.Id.ToString()]))
            interrupt.WaitForExit();
        if (!_parec.WaitForExit(TimeSpan.FromSeconds(5)))
            _parec.Kill();
        _copy.Wait(TimeSpan.FromSeconds(5));
        byte[] bytes;
        lock (_bytes)
            bytes = _bytes.ToArray();
        var samples = new short[bytes.Length / 4];
        for (int i = 0; i < samples.Length; i++)
            samples[i] = BitConverter.ToInt16(bytes, i * 4);
        return samples;
    }

    /// <summary>Seconds from the first to the last sample louder than <paramref name="threshold"/>; 0 for silence.</summary>
    public static double SoundingSeconds(short[] samples, int threshold = 1000)
    {
        int first = Array.FindIndex(samples, s => Math.Abs((int)s) > threshold);
        int last = Array.FindLastIndex(samples, s => Math.Abs((int)s) > threshold);
        return first < 0 ? 0 : (last - first) / (double)Rate;
    }

    /// <summary>Seconds after the last sample louder than <paramref name="threshold"/>.</summary>
    public static double TrailingSilenceSeconds(short[] samples, int threshold = 1000) =>
        (samples.Length - 1 - Array.FindLastIndex(samples, s => Math.Abs((int)s) > threshold)) / (double)Rate;

    /// <summary>The loudest sample in the seconds from <paramref name="from"/> to <paramref name="to"/> after the first loud one.</summary>
    public static int PeakBetween(short[] samples, double from, double to, int threshold = 1000)
    {
        int first = Array.FindIndex(samples, s => Math.Abs((int)s) > threshold);
        if (first < 0)
            return 0;
        int start = Math.Min(samples.Length, first + (int)(from * Rate)), end = Math.Min(samples.Length, first + (int)(to * Rate));
        int peak = 0;
        for (int i = start; i < end; i++)
            peak = Math.Max(peak, Math.Abs((int)samples[i]));
        return peak;
    }

    public void Dispose()
    {
        if (!_parec.HasExited)
            _parec.Kill();
        _parec.Dispose();
    }
}
