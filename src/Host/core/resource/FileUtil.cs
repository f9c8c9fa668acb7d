using System.Text;
using System.Text.RegularExpressions;
using Engine.Diagnostics;
using Microsoft.Win32.SafeHandles;

namespace Core.Resource;

/// <summary>
/// The two file roots: the read-only packaged files and the writable data folder. Relative names use
/// "/" and resolve against the writable root first; only the writable root is ever written.
/// </summary>
public static partial class FileUtil
{
    public enum DirectoryType
    {
        ReadPath = 1,
        WritePath = 2,
        FixPath = 3,
    }

    static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    public static string readOnlyDirectory { get; private set; } = "";

    public static string writeDirectory { get; private set; } = "";

    /// <summary>Relative names of the packaged files, when known; the read-only root cannot be listed.</summary>
    public static HashSet<string>? fileSet { get; set; }

    /// <summary>Nothing to do on this host: packaged files are only ever read by path.</summary>
    public static void InitAndroidFileSet()
    {
    }

    public static void SetReadOnlyDirectory(string? dir) => readOnlyDirectory = NormaliseRoot(dir);

    public static void SetWriteDirectory(string? dir) => writeDirectory = NormaliseRoot(dir);

    public static string GetReadOnlyPath(string filepath) => readOnlyDirectory + filepath;

    public static string GetWritePath(string filepath) => writeDirectory + filepath;

    public static string GetWWWReadOnlyPath(string filepath) => GetReadOnlyPath(filepath);

    public static string GetWWWWritePath(string filepath) => "file:///" + GetWritePath(filepath);

    /// <summary>The location a web request or bundle load uses: the writable copy when there is one.</summary>
    public static string GetWWWFixPath(string filepath) =>
        FileExist(filepath, DirectoryType.WritePath) ? GetWWWWritePath(filepath) : GetWWWReadOnlyPath(filepath);

    public static bool FileExist(string? filepath, DirectoryType type)
    {
        if (string.IsNullOrEmpty(filepath))
            return false;
        return type switch
        {
            DirectoryType.ReadPath => fileSet?.Contains(filepath) == true,
            DirectoryType.WritePath => WritableRootGuard.Admits(filepath) && File.Exists(GetWritePath(filepath)),
            _ => false,
        };
    }

    /// <summary>Finds the file on the writable root, then on the read-only root; <paramref name="fullPath"/> is set only when found.</summary>
    public static bool FileExist(string? filepath, ref string fullPath)
    {
        if (string.IsNullOrEmpty(filepath) || !WritableRootGuard.Admits(filepath))
            return false;
        if (File.Exists(GetWritePath(filepath)))
        {
            fullPath = GetWritePath(filepath);
            return true;
        }
        if (fileSet?.Contains(filepath) == true)
        {
            fullPath = GetReadOnlyPath(filepath);
            return true;
        }
        return false;
    }

    public static bool FileExist(string? filepath)
    {
        var ignored = "";
        return FileExist(filepath, ref ignored);
    }

    public static string FilePath(string? filepath, DirectoryType type)
    {
        if (string.IsNullOrEmpty(filepath))
            return "";
        return type switch
        {
            DirectoryType.ReadPath => GetReadOnlyPath(filepath),
            DirectoryType.WritePath => GetWritePath(filepath),
            _ => "",
        };
    }

    /// <summary>Writes the bytes of <paramref name="m"/> from its position to its end to the writable-root file <paramref name="path"/>.</summary>
    public static bool Save(MemoryStream? m, string path) => m is not null && SaveContent(path, m, static m =>
    {
        var start = (int)Math.Min(m.Position, m.Length);
        var count = (int)m.Length - start;
        return m.TryGetBuffer(out var buffer) ? buffer.AsMemory(start, count) : m.ToArray().AsMemory(start, count);
    });

    /// <summary>Writes <paramref name="data"/> to the writable-root file <paramref name="path"/>, atomically.</summary>
    public static bool Save(byte[]? data, string path) => data is not null && SaveContent(path, data, static data => data);

    /// <summary>Writes <paramref name="buffer"/> as UTF-8 without a byte-order mark to the writable-root file <paramref name="path"/>.</summary>
    public static bool Save(string? buffer, string path) =>
        buffer is not null && SaveContent(path, buffer, static buffer => Utf8NoBom.GetBytes(buffer));

    /// <summary>
    /// A fresh full path beside the writable-root file <paramref name="path"/>, under which its new
    /// content can be written whole before <see cref="Commit"/> puts it in place; null (with the warning
    /// of the refusal) for a name outside the writable root or with no folder to hold it.
    /// </summary>
    public static string? TemporaryPath(string path)
    {
        if (!WritableRootGuard.Admits(path))
            return null;
        var fullPath = GetWritePath(path);
        if (!fullPath.Contains('/'))
        {
            CreateFolderByFile(fullPath); // no folder can hold it: the warning
            return null;
        }
        return fullPath + "." + Path.GetRandomFileName() + ".tmp";
    }

    /// <summary>
    /// Moves the complete file <paramref name="temporary"/> from <see cref="TemporaryPath"/> over the
    /// writable-root file <paramref name="path"/> in one step; on failure the error is logged, the
    /// temporary file deleted and the old file left whole.
    /// </summary>
    public static bool Commit(string temporary, string path)
    {
        try
        {
            if (WritableRootGuard.Admits(path))
            {
                File.Move(temporary, GetWritePath(path), overwrite: true);
                return true;
            }
        }
        catch (Exception e)
        {
            EngineLog.Error(e.Message);
        }
        TryDelete(temporary);
        return false;
    }

    /// <summary>Creates the folder that will hold the file at full path <paramref name="filepath"/>.</summary>
    public static bool CreateFolderByFile(string filepath)
    {
        var slash = filepath.LastIndexOf('/');
        if (slash < 0)
        {
            EngineLog.Warning("CreateFolderByFile failed. not find '/'. filepath:" + filepath);
            return false;
        }
        try
        {
            Directory.CreateDirectory(filepath[..slash]);
            return true;
        }
        catch (Exception e)
        {
            EngineLog.Warning(e.Message);
            return false;
        }
    }

    /// <summary>Deletes the writable-root file <paramref name="path"/>; false when there was none.</summary>
    public static bool Fremove(string path)
    {
        if (!WritableRootGuard.Admits(path))
            return false;
        var fullPath = GetWritePath(path);
        try
        {
            if (!File.Exists(fullPath))
                return false;
            File.Delete(fullPath);
            return true;
        }
        catch (Exception e)
        {
            EngineLog.Warning(e.Message);
            return false;
        }
    }

    /// <summary>Deletes the writable-root folder <paramref name="dirPath"/> with everything in it.</summary>
    public static void deleteDirs(string dirPath)
    {
        if (WritableRootGuard.Admits(dirPath))
            deleteDirs(new DirectoryInfo(GetWritePath(dirPath)));
    }

    public static void deleteDirs(DirectoryInfo? directory)
    {
        if (directory is null || !directory.Exists)
            return;
        foreach (var folder in directory.GetDirectories())
            deleteDirs(folder);
        foreach (var file in directory.GetFiles())
        {
            EngineLog.Info("删除文件:" + file.FullName + "__over");
            file.Delete();
        }
        EngineLog.Info("删除文件夹:" + directory.FullName + "__over");
        directory.Delete();
    }

    /// <summary>Moves the file at full path <paramref name="from"/> to full path <paramref name="to"/>, replacing it.</summary>
    public static bool Rename(string from, string to)
    {
        try
        {
            if (!File.Exists(from))
                return false;
            File.Move(from, to, overwrite: true);
            return true;
        }
        catch (Exception e)
        {
            EngineLog.Error(e.Message);
            return false;
        }
    }

    /// <summary>Full paths of the files directly in the folder at full path <paramref name="dirPath"/>.</summary>
    public static List<string> GetFileName(string dirPath) =>
        Directory.Exists(dirPath) ? Sorted(Directory.GetFiles(dirPath)) : [];

    /// <summary>Every folder below <paramref name="dirPath"/>, depth first: each one followed by its own.</summary>
    public static List<string> GetDirs(string dirPath)
    {
        var dirs = new List<string>();
        foreach (var folder in Sorted(Directory.GetDirectories(dirPath)))
        {
            dirs.Add(folder);
            dirs.AddRange(GetDirs(folder));
        }
        return dirs;
    }

    /// <summary>Full paths of every file in <paramref name="rootPath"/> and below it, folder by folder.</summary>
    public static List<string> GetAllFileName(string rootPath)
    {
        var files = GetFileName(rootPath);
        foreach (var folder in GetDirs(rootPath))
            files.AddRange(GetFileName(folder));
        return files;
    }

    static string NormaliseRoot(string? dir)
    {
        var root = (dir ?? "").Replace('\\', '/');
        return root.Length == 0 || root.EndsWith('/') ? root : root + "/";
    }

    // The content goes to a temporary file beside the target first, so a failed write leaves the old
    // file whole; the move over the target replaces it in one step.
    static bool SaveContent<TState>(string path, TState state, Func<TState, ReadOnlyMemory<byte>> content)
    {
        if (TemporaryPath(path) is not { } temporary)
            return false;
        var fullPath = GetWritePath(path);
        try
        {
            var bytes = content(state);
            using (var file = CreateTemporary(temporary, fullPath))
            {
                if (file is null)
                    return false;
                RandomAccess.Write(file, bytes.Span, fileOffset: 0);
            }
            File.Move(temporary, fullPath, overwrite: true);
            return true;
        }
        catch (Exception e)
        {
            EngineLog.Error(e.Message);
            TryDelete(temporary);
            return false;
        }
    }

    /// <summary>
    /// Deletes the temporary files of saves and downloads that a process ended before moving into
    /// place, anywhere in the writable root; call it only while nothing is being saved or downloaded.
    /// </summary>
    /// <returns>The number of files deleted.</returns>
    public static int DeleteAbandonedTemporaryFiles()
    {
        if (writeDirectory.Length == 0 || !Directory.Exists(writeDirectory))
            return 0;
        int deleted = 0;
        var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true };
        foreach (var path in Directory.EnumerateFiles(writeDirectory, "*.tmp", options))
        {
            if (!TemporaryName().IsMatch(Path.GetFileName(path)))
                continue;
            if (TryDelete(path))
                deleted++;
        }
        return deleted;
    }

    // A name made by TemporaryPath: the file's own name, "." and a random file name, ".tmp".
    [GeneratedRegex(@"^.+\.[a-z0-9]{8}\.[a-z0-9]{3}\.tmp$", RegexOptions.CultureInvariant)]
    private static partial Regex TemporaryName();

    // The folder is made only when the file cannot be created without it, which spares a lookup per save.
    static SafeFileHandle? CreateTemporary(string temporary, string fullPath)
    {
        try
        {
            return File.OpenHandle(temporary, FileMode.CreateNew, FileAccess.Write);
        }
        catch (DirectoryNotFoundException)
        {
            return CreateFolderByFile(fullPath) ? File.OpenHandle(temporary, FileMode.CreateNew, FileAccess.Write) : null;
        }
    }

    static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception)
        {
            // The temporary file is out of reach; the failure itself is logged.
            return false;
        }
    }

    static List<string> Sorted(string[] paths)
    {
        Array.Sort(paths, StringComparer.Ordinal);
        return [.. paths];
    }
}
