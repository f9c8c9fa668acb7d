/*
 * Checks the FileUtil operations that change or list files: saving, deleting, renaming and walking
 * folders. Failures are expected as a false result plus a log entry, which a MemoryLogSink
 * captures, and a failed save or rename must leave the existing files as they were. TempRoots
 * gives a test its own writable folder; its Write creates a file there and returns the full path.
 * Log checks look for that folder's path where other entries might get in between.
 */
using System.Text;
using Core.Resource;
using Engine.Diagnostics;

namespace Host.Tests.Resource;

[Collection("World")]
public class FileUtilStoreTests
{
    /// <summary>A memory stream that fails while its content is being written out.</summary>
    sealed class FailingStream : MemoryStream
    {
        public FailingStream() : base([1, 2, 3]) { }

        /// <summary>
        /// The failure depends on Save asking the stream for its buffer. If Save read the stream
        /// another way, this override would not be reached.
        /// </summary>
        public override bool TryGetBuffer(out ArraySegment<byte> buffer) => throw new IOException("device went away");
    }

    [Fact]
    public void SaveReplacesTheFileCompletely()
    {
        using var roots = new TempRoots();
        // The old content is much longer than the new, so overwriting without truncating would
        // leave a visible tail.
        roots.Write("v3/m_v_d", new string('o', 500));

        Assert.True(FileUtil.Save("new", "v3/m_v_d"));

        Assert.Equal("new", File.ReadAllText(roots.Data + "v3/m_v_d"));
        // One file in the folder means no temporary file stayed beside it.
        Assert.Single(Directory.GetFiles(roots.Data + "v3"));
    }

    [Fact]
    public void SaveWritesTheStreamFromItsPosition()
    {
        using var roots = new TempRoots();
        var bytes = Enumerable.Range(0, 100).Select(i => (byte)i).ToArray();
        var stream = new MemoryStream();
        stream.Write(bytes);
        // Only the 90 bytes from here on are saved, and the stream's position is still 10
        // afterwards.
        stream.Position = 10;

        // Neither "new" nor "folder" exists, so saving has to create both.
        Assert.True(FileUtil.Save(stream, "new/folder/file.ab"));

        Assert.Equal(bytes[10..], File.ReadAllBytes(roots.Data + "new/folder/file.ab"));
        Assert.Equal(10, stream.Position);
    }

    [Fact]
    public void SaveOfTextHasNoByteOrderMark()
    {
        using var roots = new TempRoots();

        Assert.True(FileUtil.Save("更新", ".language"));

        // Two characters of three bytes each: the file is exactly 6 bytes, with no three-byte mark
        // in front.
        Assert.Equal(Encoding.UTF8.GetBytes("更新"), File.ReadAllBytes(roots.Data + ".language"));
    }

    [Fact]
    public void SaveOfNothingIsFalse()
    {
        using var roots = new TempRoots();
        // The casts choose between the text and stream overloads, which a bare null would leave
        // ambiguous.
        Assert.False(FileUtil.Save((string?)null, "a"));
        Assert.False(FileUtil.Save((MemoryStream?)null, "a"));
        // Not even an empty file or folder may appear.
        Assert.Empty(Directory.GetFileSystemEntries(roots.Data));
    }

    [Fact]
    public void FailedSaveKeepsTheOldFileAndLeavesNoTemporaryBehind()
    {
        using var roots = new TempRoots();
        using var log = new MemoryLogSink();
        roots.Write("info/vjbin", "old list");

        Assert.False(FileUtil.Save(new FailingStream(), "info/vjbin"));

        Assert.Equal("old list", File.ReadAllText(roots.Data + "info/vjbin"));
        // The listing holds only the old file, so the half-finished save left nothing in its
        // folder.
        Assert.Equal([roots.Data + "info/vjbin"], Directory.GetFiles(roots.Data + "info"));
        Assert.True(log.Contains(LogLevel.Error, "device went away"));
    }

    [Fact]
    public void SaveOntoAFolderFailsWithAnError()
    {
        using var roots = new TempRoots();
        using var log = new MemoryLogSink();
        // The inner folder makes the target non-empty, so its survival can be checked.
        Directory.CreateDirectory(roots.Data + "taken/inner");

        Assert.False(FileUtil.Save("x", "taken"));

        Assert.Equal([roots.Data + "taken/inner"], Directory.GetFileSystemEntries(roots.Data + "taken"));
        // Looks one level up, where a leftover temporary file would lie next to the target.
        Assert.Equal([roots.Data + "taken"], Directory.GetFileSystemEntries(roots.Data));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(roots.Data + "taken"));
    }

    [Fact]
    public void FolderForAPathWithoutSlashIsAWarning()
    {
        using var log = new MemoryLogSink();

        // The folder is taken from the part before a slash, so a bare name has none and the call
        // answers false with a warning.
        Assert.False(FileUtil.CreateFolderByFile("plainname"));

        Assert.True(log.Contains(LogLevel.Warning, "CreateFolderByFile failed. not find '/'. filepath:plainname"));
    }

    [Fact]
    public void SaveWhereNoFolderCanHoldTheFileWritesNothing()
    {
        using var log = new MemoryLogSink();
        // No TempRoots is set up here and the name resolves to itself, relative to the working
        // directory. The GUID keeps it from meeting an existing file.
        var name = "plain-" + Guid.NewGuid().ToString("N");

        Assert.False(FileUtil.Save("x", name));

        Assert.False(File.Exists(name));
        Assert.True(log.Contains(LogLevel.Warning, "CreateFolderByFile failed. not find '/'. filepath:" + name));
    }

    [Fact]
    public void FremoveDeletesAndReportsMissingFilesQuietly()
    {
        using var roots = new TempRoots();
        using var log = new MemoryLogSink();
        roots.Write("_updating_tag", "1");

        Assert.True(FileUtil.Fremove("_updating_tag"));
        Assert.False(File.Exists(roots.Data + "_updating_tag"));

        // A second removal answers false, and a missing file is not worth a log entry that names
        // its path.
        Assert.False(FileUtil.Fremove("_updating_tag"));
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains(roots.Data));
    }

    [Fact]
    public void DeleteDirsRemovesTheTreeAndLogsEachEntry()
    {
        using var roots = new TempRoots();
        using var log = new MemoryLogSink();
        var file = roots.Write("android/ui/a.ab", "a");
        roots.Write("keep.txt", "k");

        FileUtil.deleteDirs("android");

        Assert.False(Directory.Exists(roots.Data + "android"));
        Assert.True(File.Exists(roots.Data + "keep.txt"));
        // Keeps only entries about this test's folder, in the order they were logged.
        var lines = log.Entries.Where(e => e.Message.Contains(roots.Data)).Select(e => e.Message).ToArray();
        // Contents go before their folder: first the file, then ui, then android, since a folder
        // has to be empty before it can be removed on its own.
        Assert.Equal(
            [
                "删除文件:" + file + "__over",
                "删除文件夹:" + roots.Data + "android/ui__over",
                "删除文件夹:" + roots.Data + "android__over",
            ],
            lines);

        // Deleting a folder that is already gone, or a null one, must pass without an exception.
        FileUtil.deleteDirs("android");
        FileUtil.deleteDirs((DirectoryInfo?)null);
    }

    [Fact]
    public void RenameMovesOverAnExistingTarget()
    {
        using var roots = new TempRoots();
        var from = roots.Write("from.txt", "new");
        var to = roots.Write("to.txt", "old");

        Assert.True(FileUtil.Rename(from, to));
        Assert.Equal("new", File.ReadAllText(to));
        Assert.False(File.Exists(from));

        // The source was moved away, so the second rename fails and must not harm the target.
        Assert.False(FileUtil.Rename(from, to));
        Assert.Equal("new", File.ReadAllText(to));
    }

    [Fact]
    public void RenameIntoAMissingFolderIsAnError()
    {
        using var roots = new TempRoots();
        using var log = new MemoryLogSink();
        var from = roots.Write("from.txt", "x");

        // Unlike Save, Rename does not create missing folders; it logs an error and the source
        // stays in place.
        Assert.False(FileUtil.Rename(from, roots.Data + "no/such/folder/to.txt"));

        Assert.True(File.Exists(from));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(roots.Data + "no/such"));
    }

    [Fact]
    public void ListingsGoFolderByFolderDepthFirst()
    {
        using var roots = new TempRoots();
        // Without the closing slash, the expected paths below are joined with exactly one.
        var root = roots.Data.TrimEnd('/');
        roots.Write("top.txt", "");
        roots.Write("a/a1.txt", "");
        roots.Write("a/x/ax.txt", "");
        roots.Write("b/b1.txt", "");
        // An empty folder, to show that GetDirs lists it while GetAllFileName has nothing to give
        // for it.
        Directory.CreateDirectory(roots.Data + "a/y");

        // Lists direct files only, and a missing folder counts as empty.
        Assert.Equal([root + "/top.txt"], FileUtil.GetFileName(root));
        Assert.Empty(FileUtil.GetFileName(root + "/missing"));
        // A folder comes before its subfolders, and the whole of a is finished before b.
        Assert.Equal([root + "/a", root + "/a/x", root + "/a/y", root + "/b"], FileUtil.GetDirs(root));
        // Files of a folder come before those of its subfolders, so top.txt leads.
        Assert.Equal(
            [root + "/top.txt", root + "/a/a1.txt", root + "/a/x/ax.txt", root + "/b/b1.txt"],
            FileUtil.GetAllFileName(root));
        // GetDirs throws for a missing folder, where GetFileName gives an empty result.
        Assert.Throws<DirectoryNotFoundException>(() => FileUtil.GetDirs(root + "/missing"));
    }
}
