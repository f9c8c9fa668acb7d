namespace Window.Tests;

/// <summary>The README's pictures of the game, kept from the window tests when TOWNHOST_KEEP_SCREENSHOTS names a folder.</summary>
static class ReadmePictures
{
    /// <summary>Keeps the screenshot <paramref name="shot"/> as the picture <paramref name="name"/>.</summary>
    public static void Keep(string shot, string name)
    {
        string? folder = Environment.GetEnvironmentVariable("TOWNHOST_KEEP_SCREENSHOTS");
        if (string.IsNullOrEmpty(folder))
            return;
        Directory.CreateDirectory(folder);
        File.Copy(shot, Path.Combine(folder, name), overwrite: true);
    }
}
