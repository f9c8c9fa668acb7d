using System.Diagnostics;

namespace Window.Tests.Audio;

/// <summary>
/// Records the null sink's monitor with parec in the sink's own format (16-bit stereo at <see cref="Rate"/>;
/// parec's conversion to other rates lost samples) and keeps the left channel.
/// </summary>
sealed class SinkRecording : IDisposable
{
    public const int Rate = 44100;

    readonly Process _parec;
    readonly MemoryStream _bytes = new();
    readonly Task _copy;

    public SinkRecording()
    {
        _parec = Process.Start(new ProcessStartInfo("parec", $"--device=auto_null.monitor --format=s16le --rate={Rate} --channels=2 --raw --latency-msec=500")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        _copy = _parec.StandardOutput.BaseStream.CopyToAsync(_bytes);
        Thread.Sleep(300);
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
        var bytes = _bytes.ToArray();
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
