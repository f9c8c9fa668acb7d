/*
 * Supplies the path of a short captioned test-pattern video, running ffmpeg only when the file
 * does not exist yet. Rendering goes to a partial file that is moved into place on success, so a
 * file at the final path is a finished one.
 */
using System.Diagnostics;

namespace Tools.Servers.Promo;

/// <summary>The promoted game's short video, made with the system's ffmpeg on first use.</summary>
public static class SampleVideo
{
    public const string FileName = "harbor-rush.mp4";

    /// <summary>The video's path, made when missing.</summary>
    /// <exception cref="InvalidOperationException">ffmpeg is missing or failed.</exception>
    public static string Ensure(string folder)
    {
        string path = Path.Combine(folder, FileName);
        if (File.Exists(path))
            return path;
        Directory.CreateDirectory(folder);
        // Keeps the .mp4 ending because ffmpeg picks the container from it; "-y" overwrites a
        // partial file left by a failed run.
        string partial = path + ".part.mp4";
        var start = new ProcessStartInfo("ffmpeg") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var argument in (string[])["-y", "-loglevel", "error", "-f", "lavfi", "-i", "testsrc2=size=320x180:rate=15:duration=3",
            "-vf", "drawtext=text='Harbor Rush':fontcolor=white:fontsize=28:x=(w-tw)/2:y=h-40:box=1:boxcolor=black@0.5",
            "-pix_fmt", "yuv420p", "-c:v", "mpeg4", "-q:v", "4", partial])
            start.ArgumentList.Add(argument);
        try
        {
            using var process = Process.Start(start) ?? throw new InvalidOperationException("ffmpeg did not start");
            // Read before waiting: ffmpeg could block on a full error pipe and never exit.
            string error = process.StandardError.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0)
                throw new InvalidOperationException("ffmpeg failed: " + error.Trim());
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("ffmpeg is not installed: " + e.Message, e);
        }
        File.Move(partial, path, overwrite: true);
        return path;
    }
}
