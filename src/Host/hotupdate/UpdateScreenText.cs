using System.Globalization;

namespace HotUpdate;

/// <summary>The texts the update screen builds from progress reports, the same in every culture.</summary>
public static class UpdateScreenText
{
    const double BytesPerMegabyte = 1_048_576;

    /// <summary>
    /// The download line: the <c>ksgx</c> prefix, megabytes done and total with a full-width solidus
    /// between them, then the file counts, as in "Updating...1.50M／10.00M (3/20)".
    /// </summary>
    public static string DownloadLine(string prefix, long currentSize, long totalSize, long currentNum, long totalNum) =>
        string.Format(CultureInfo.InvariantCulture, "{0}{1:#0.00}M／{2:#0.00}M ({3}/{4})",
            prefix, currentSize / BytesPerMegabyte, totalSize / BytesPerMegabyte, currentNum, totalNum);

    /// <summary>The bar's fill for <paramref name="done"/> of <paramref name="total"/> bytes, limited to 0–1 as the image limits it.</summary>
    public static float Fill(long done, long total) => total > 0 ? Math.Clamp((float)done / total, 0f, 1f) : 0f;

    /// <summary>The percentage text of a bar fill: the fill limited to 0–1, times 100, rounded down.</summary>
    public static string Percent(float fill)
    {
        var limited = float.IsNaN(fill) ? 0f : Math.Clamp(fill, 0f, 1f);
        return string.Format(CultureInfo.InvariantCulture, "{0:D}%", (int)MathF.Floor(limited * 100f));
    }

    /// <summary>"V " + application version + "." + the platform's build number.</summary>
    public static string Version(string applicationVersion, string? buildNumber) =>
        "V " + applicationVersion + "." + buildNumber;
}
