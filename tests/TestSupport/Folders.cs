namespace TestSupport;

public static class Folders
{
    /// <summary>
    /// Copies every file under <paramref name="from"/> to the same place under <paramref name="to"/>, making
    /// the folders on the way; build output (bin and obj folders) stays behind.
    /// </summary>
    public static void Copy(string from, string to)
    {
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(from, file);
            if (relative.Split(Path.DirectorySeparatorChar).Any(part => part is "bin" or "obj"))
                continue;
            string target = Path.Combine(to, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
