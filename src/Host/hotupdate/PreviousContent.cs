using Core.Resource;
using Engine.Diagnostics;

namespace HotUpdate;

/// <summary>
/// The writable-root files of the content that last started, which an update on trial displaced: a
/// folder in the host's state folder holding each one under its own relative name. A displaced file
/// is moved here, not copied, so the kept copy costs no more room than the file did.
/// </summary>
public static class PreviousContent
{
    const string FolderName = "previous-content";

    public static string Folder => Path.Combine(HostStateFiles.FolderPath, FolderName);

    static string KeptPath(string name) => Path.Combine(Folder, name);

    public static bool Has(string name) => File.Exists(KeptPath(name));

    /// <summary>Moves the writable-root file <paramref name="name"/> here, unless a copy is kept already or there is none.</summary>
    public static void Keep(string name) => Try(name, "kept", () =>
    {
        string from = FileUtil.GetWritePath(name), to = KeptPath(name);
        if (File.Exists(to) || !File.Exists(from))
            return false;
        Directory.CreateDirectory(Path.GetDirectoryName(to)!);
        File.Move(from, to);
        return true;
    });

    /// <summary>Copies the writable-root file <paramref name="name"/> here, for a file the update rewrites in place.</summary>
    public static void KeepCopy(string name) => Try(name, "kept", () =>
    {
        string from = FileUtil.GetWritePath(name), to = KeptPath(name);
        if (File.Exists(to) || !File.Exists(from))
            return false;
        Directory.CreateDirectory(Path.GetDirectoryName(to)!);
        string temporary = to + ".part";
        File.Copy(from, temporary, overwrite: true);
        File.Move(temporary, to);
        return true;
    });

    /// <summary>Moves the kept copy of <paramref name="name"/> back over the writable-root file; false when none is kept or it failed.</summary>
    public static bool Restore(string name) => Try(name, "put back", () =>
    {
        if (!Has(name))
            return false;
        string to = FileUtil.GetWritePath(name);
        Directory.CreateDirectory(Path.GetDirectoryName(to)!);
        File.Move(KeptPath(name), to, overwrite: true);
        return true;
    });

    /// <summary>Deletes every kept copy.</summary>
    public static void Release()
    {
        try
        {
            if (Directory.Exists(Folder))
                Directory.Delete(Folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning("[PreviousContent] the kept content could not be deleted: " + e.Message);
        }
    }

    static bool Try(string name, string what, Func<bool> step)
    {
        try
        {
            return step();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"[PreviousContent] {name} could not be {what}: {e.Message}");
            return false;
        }
    }
}
