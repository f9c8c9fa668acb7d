/*
 * Checks the packaged game as its users receive it. The Linux and Windows archives are unpacked by
 * Unpack and started from there, the latter under Wine, first headless to see where the save goes
 * and then in a window whose last frame is compared at a few pixels. The macOS archive is never
 * started: its entries are read into memory, and the executable, the native libraries and the
 * imports of the assemblies are inspected there. The archives come from a shared fixture, while
 * homes, Wine prefixes and unpacked folders belong to the single test.
 */
using System.Buffers.Binary;
using System.Formats.Tar;
using System.IO.Compression;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using System.Text;
using StbImageSharp;
using static Window.Tests.Pixels;

namespace Window.Tests.Packaging;

/// <summary>The player archives unpacked into fresh folders and started the two ways a player and a check start them, with no SDK.</summary>
public sealed class PlayerArchiveTests(PlayerArchives archives) : IClassFixture<PlayerArchives>, IDisposable
{
    const string Wine = WindowFactAttribute.WineLoader;

    /// <summary>Frames after entering the game by which the town has loaded and saved itself (headless, unpaced).</summary>
    const string HeadlessGameFrames = "1500";

    /// <summary>Frames after entering the game by which the window shows the tutorial over the town.</summary>
    const string WindowGameFrames = "90";

    /// <summary>
    /// Applies to each started program separately, not to a test as a whole.
    /// </summary>
    static readonly TimeSpan RunTimeout = TimeSpan.FromMinutes(3);

    readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [WindowFact]
    public void TheLinuxArchiveStartsHeadlessAndInAWindowWithItsDataInTheUsersShareFolder()
    {
        string app = Unpack(archives.Archive("linux-x64"), "linux");
        string executable = Path.Combine(app, $"TownHost-{PlayerArchives.Version}-linux-x64", "TownHost");
        string home = _temp.File("home");

        var headless = Programs.Run(executable, ["--headless", "--game-frames", HeadlessGameFrames], RunTimeout, PlayerEnvironment(home));
        Assert.True(headless.ExitCode == 0, $"exit {headless.ExitCode}: {headless.Error}{headless.Output}");
        Assert.DoesNotContain("cannot save", headless.Output);
        Assert.True(File.Exists(Path.Combine(home, ".local/share/TownHost", PlayerArchives.Version, ".saves", "town_save.json")), "the town saved in ~/.local/share/TownHost/<version>");

        string shot = _temp.File("linux.png");
        // Uses the same home as the headless run, so the window starts with the save that run left
        // behind.
        var window = Programs.Run(executable, ["--game-frames", WindowGameFrames, "--screenshot", shot], RunTimeout, PlayerEnvironment(home, withDisplay: true));
        Assert.True(window.ExitCode == 0, $"exit {window.ExitCode}: {window.Error}{window.Output}");
        AssertShowsTheTown(shot, "linux-archive.png");
    }

    [WindowFact(NeedsWine = true)]
    public void TheWindowsArchiveStartsUnderWineHeadlessAndInAWindowWithItsDataInLocalAppData()
    {
        string app = Unpack(archives.Archive("win-x64"), "windows");
        string executable = WindowsPath(Path.Combine(app, $"TownHost-{PlayerArchives.Version}-win-x64", "TownHost.exe"));
        string prefix = _temp.File("wine");
        // Must come before the first start of the game, which would otherwise set up the prefix
        // itself.
        MakeWinePrefix(prefix);

        var headless = Programs.Run(Wine, [executable, "--headless", "--game-frames", HeadlessGameFrames], RunTimeout, WineEnvironment(prefix));
        Assert.True(headless.ExitCode == 0, $"exit {headless.ExitCode}: {headless.Error}{headless.Output}");
        Assert.DoesNotContain("cannot save", headless.Output);
        // The name of the user's folder is left to Wine, so the search covers all users and only
        // the end of the path is compared.
        var saves = Directory.GetFiles(Path.Combine(prefix, "drive_c", "users"), "town_save.json", SearchOption.AllDirectories);
        string expected = Path.Combine("AppData", "Local", "TownHost", PlayerArchives.Version, ".saves", "town_save.json");
        Assert.True(saves.Length == 1 && saves[0].EndsWith(expected, StringComparison.Ordinal),
            $"one save under %LOCALAPPDATA%\\TownHost\\<version>, found: {string.Join(", ", saves)}\n{headless.Error}{headless.Output}");

        string shot = _temp.File("windows.png");
        // The game gets the Windows form of the path, while the test reads the same file by its
        // Linux path.
        var window = Programs.Run(Wine, [executable, "--game-frames", WindowGameFrames, "--screenshot", WindowsPath(shot)], RunTimeout, WineEnvironment(prefix, withDisplay: true));
        Assert.True(window.ExitCode == 0, $"exit {window.ExitCode}: {window.Error}{window.Output}");
        AssertShowsTheTown(shot, "windows-archive.png");
    }

    [Fact]
    public void TheMacArchiveIsAnAppBundleWithAnExecutableAndEveryNativeLibraryForArm()
    {
        var entries = ReadTar(archives.Archive("osx-arm64"));
        const string Contents = "TownHost.app/Contents/";

        string plist = Encoding.UTF8.GetString(entries[Contents + "Info.plist"].Data);
        // Compared as text, so the line break and the four spaces between key and value are part
        // of what is expected.
        Assert.Contains("<key>CFBundleExecutable</key>\n    <string>TownHost</string>", plist);
        Assert.Contains($"<string>{PlayerArchives.Version}</string>", plist);
        var executable = entries[Contents + "MacOS/TownHost"];
        Assert.True(executable.Mode.HasFlag(UnixFileMode.UserExecute), $"the executable's mode is {executable.Mode}");
        Assert.True(IsArm64MachO(executable.Data), "the executable is an arm64 Mach-O file");
        Assert.Contains("\"development\": false", Encoding.UTF8.GetString(entries[Contents + "Resources/packaged/settings.json"].Data));
        Assert.True(entries.ContainsKey(Contents + "Resources/packaged/fonts/fonts.json"), "the packaged fonts");

        // Keyed by file name alone, as imports name no folder. Two libraries of the same name in
        // different folders would make ToDictionary throw.
        var libraries = entries.Keys.Where(n => n.StartsWith(Contents + "MacOS/", StringComparison.Ordinal) && n.EndsWith(".dylib", StringComparison.Ordinal))
            .ToDictionary(n => Path.GetFileName(n), n => entries[n].Data);
        Assert.All(libraries, library => Assert.True(IsArm64MachO(library.Value), $"{library.Key} has no arm64 code"));
        // Pairs each own assembly with each native library it imports, then drops those macOS
        // provides and those found in the bundle. What remains is listed with the assembly that
        // needs it.
        var missing = entries.Where(e => e.Key.StartsWith(Contents + "MacOS/", StringComparison.Ordinal) && IsOwnAssembly(e.Key))
            .SelectMany(e => NativeImports(e.Value.Data).Select(name => (Assembly: Path.GetFileName(e.Key), Library: name)))
            .Where(import => !s_providedByMacOS.Contains(import.Library) && !libraries.ContainsKey(MacLibraryFile(import.Library)))
            .ToList();
        Assert.True(missing.Count == 0, "native libraries missing from the bundle: " + string.Join(", ", missing));
        // The checks above also pass on empty collections, so these two names make sure that
        // libraries were found at all.
        Assert.Contains("liblua54.dylib", libraries.Keys);
        Assert.Contains("libraylib.dylib", libraries.Keys);
    }

    [Fact]
    public void ArchivesOfTwoVersionsKeepTheirDataApart()
    {
        // A second version is packaged just for this test; both then run with the same home, where
        // only the version folder can keep their saves apart.
        string other = archives.Package("0.9.1", readyToRun: false, "linux-x64");
        string home = _temp.File("home");
        foreach (var (archive, version) in new[] { (archives.Archive("linux-x64"), PlayerArchives.Version), (Path.Combine(other, "TownHost-0.9.1-linux-x64.tar.gz"), "0.9.1") })
        {
            string app = Unpack(archive, version);
            var run = Programs.Run(Path.Combine(app, $"TownHost-{version}-linux-x64", "TownHost"), ["--headless", "--game-frames", HeadlessGameFrames], RunTimeout, PlayerEnvironment(home));
            Assert.True(run.ExitCode == 0, $"{version}: exit {run.ExitCode}: {run.Error}{run.Output}");
        }

        string data = Path.Combine(home, ".local/share/TownHost");
        // Directories come in no fixed order, hence the sorting. The expected list is compared in
        // order, so the fixture's version has to sort before "0.9.1".
        Assert.Equal([PlayerArchives.Version, "0.9.1"], Directory.GetDirectories(data).Select(Path.GetFileName).Order());
        Assert.All(Directory.GetDirectories(data), folder => Assert.True(File.Exists(Path.Combine(folder, ".saves", "town_save.json")), $"a save in {folder}"));
    }

    // What a player's desktop session has, and no .NET: an empty PATH, no DOTNET_ variables.
    Dictionary<string, string> PlayerEnvironment(string home, bool withDisplay = false)
    {
        // Creating a folder that exists is no error, so the method can be called several times in
        // a test.
        var environment = new Dictionary<string, string> { ["HOME"] = home, ["PATH"] = Directory.CreateDirectory(_temp.File("empty-path")).FullName };
        if (withDisplay)
        {
            // Copied only where they are set: a session without XAUTHORITY starts the game without
            // it too.
            foreach (string name in (string[])["DISPLAY", "XAUTHORITY"])
            {
                if (Environment.GetEnvironmentVariable(name) is { } value)
                    environment[name] = value;
            }
        }
        return environment;
    }

    // Wine maps .NET's write-xor-execute code pages wrongly (the runtime fails when it frees one), so the
    // check turns that protection off.
    Dictionary<string, string> WineEnvironment(string prefix, bool withDisplay = false)
    {
        var environment = PlayerEnvironment(_temp.File("wine-home"), withDisplay);
        // Replaces the empty PATH taken from PlayerEnvironment; the home stays a fresh folder.
        environment["PATH"] = "/usr/bin:/bin";
        environment["WINEPREFIX"] = prefix;
        // Silences Wine's own debug messages, so the error text in a failed assertion is mostly
        // that of the program.
        environment["WINEDEBUG"] = "-all";
        environment["DOTNET_EnableWriteXorExecute"] = "0";
        return environment;
    }

    // A first start in a new prefix sets the prefix up in the background while the program runs, and the
    // set-up's end can stop that program early; a player's prefix exists before the game starts.
    void MakeWinePrefix(string prefix)
    {
        var environment = WineEnvironment(prefix);
        var boot = Programs.Run(Wine, ["wineboot", "--init"], RunTimeout, environment);
        Assert.True(boot.ExitCode == 0, $"wineboot exited with {boot.ExitCode}: {boot.Error}");
        // Returns once the prefix's server has ended, and with it the background set-up. It needs
        // the same WINEPREFIX as the start before, or it would wait for another server.
        var wait = Programs.Run(WindowFactAttribute.WineServer, ["--wait"], RunTimeout, environment);
        Assert.True(wait.ExitCode == 0, $"wineserver --wait exited with {wait.ExitCode}: {wait.Error}");
    }

    /// <summary>
    /// Wine maps drive Z: to the root of the file system by default, so "/tmp/a.png" becomes
    /// "Z:\tmp\a.png". The path has to be absolute.
    /// </summary>
    static string WindowsPath(string path) => "Z:" + path.Replace('/', '\\');

    /// <summary>
    /// Picks the unpacking program by the archive's ending; anything but .zip is taken for a
    /// gzipped tar. Within a test each archive needs its own name, or their files would end up in
    /// one folder.
    /// </summary>
    string Unpack(string archive, string name)
    {
        string folder = Directory.CreateDirectory(_temp.File("unpacked-" + name)).FullName;
        var run = archive.EndsWith(".zip", StringComparison.Ordinal)
            ? Programs.Run("unzip", ["-q", archive, "-d", folder], RunTimeout)
            : Programs.Run("tar", ["-xzf", archive, "-C", folder], RunTimeout);
        Assert.True(run.ExitCode == 0, $"unpacking {archive}: {run.Error}");
        return folder;
    }

    static void AssertShowsTheTown(string shot, string keepAs)
    {
        Assert.True(File.Exists(shot), "the window saved its last frame");
        var image = Load(shot);
        // An unset or empty variable means that no picture is kept.
        string kept = Environment.GetEnvironmentVariable("TOWNHOST_KEEP_SCREENSHOTS") is { Length: > 0 } folder ? Path.Combine(folder, keepAs) : "";
        // Copied before the pixels are checked, so that a picture that fails the checks can be
        // looked at as well.
        if (kept.Length > 0)
            File.Copy(shot, kept, overwrite: true);
        Assert.True(Near(At(image, 300, 210), SampleGameTests.Paper), $"the tutorial's bubble over the town, got {At(image, 300, 210)}");
        Assert.True(Near(At(image, 300, 475), SampleGameTests.BuildGreen), $"the build button, got {At(image, 300, 475)}");
    }

    /// <summary>
    /// Reads the regular files into memory by name; folders and links are skipped. If a name occurs
    /// twice, the later entry wins, as it would when unpacking.
    /// </summary>
    static Dictionary<string, (UnixFileMode Mode, byte[] Data)> ReadTar(string archive)
    {
        var entries = new Dictionary<string, (UnixFileMode, byte[])>();
        using var gzip = new GZipStream(File.OpenRead(archive), CompressionMode.Decompress);
        using var reader = new TarReader(gzip);
        while (reader.GetNextEntry() is { } entry)
        {
            if (entry.EntryType is not (TarEntryType.RegularFile or TarEntryType.V7RegularFile))
                continue;
            using var data = new MemoryStream();
            // An entry without content has no stream and gives an empty array. The copy is made at
            // once because the reader moves on through a compressed stream that cannot seek back.
            entry.DataStream?.CopyTo(data);
            // Strips a leading "./", so "./TownHost.app/Contents/Info.plist" is found as
            // "TownHost.app/Contents/Info.plist".
            entries[entry.Name.TrimStart('.', '/')] = (entry.Mode, data.ToArray());
        }
        return entries;
    }

    // What macOS itself provides (OpenGL through its framework), and imports used on other systems only:
    // the X11 probes on Linux, the C runtime of Windows.
    static readonly HashSet<string> s_providedByMacOS = ["libc", "libSystem", "libGL.so.1", "libX11.so.6", "libXi.so.6", "msvcrt"];

    /// <summary>
    /// Gives the file name under which an import is expected in the bundle: "raylib" becomes
    /// "libraylib.dylib", and a name that already starts with "lib" only gets the ending.
    /// </summary>
    static string MacLibraryFile(string import) => (import.StartsWith("lib", StringComparison.Ordinal) ? import : "lib" + import) + ".dylib";

    // The app's own assemblies and the libraries it brings; the runtime's assemblies come with their native parts.
    static bool IsOwnAssembly(string name) =>
        name.EndsWith(".dll", StringComparison.Ordinal)
        && Path.GetFileName(name) is var file
        && !file.StartsWith("System.", StringComparison.Ordinal) && !file.StartsWith("Microsoft.", StringComparison.Ordinal)
        && file is not ("mscorlib.dll" or "netstandard.dll" or "WindowsBase.dll");

    /// <summary>
    /// Lists the libraries named in the assembly's module references, where platform invoke
    /// declarations put them. A library loaded by name at run time does not appear there.
    /// </summary>
    static IEnumerable<string> NativeImports(byte[] assembly)
    {
        using var pe = new PEReader(new MemoryStream(assembly));
        // A native DLL is a valid PE file without metadata and so has no imports to report.
        if (!pe.HasMetadata)
            return [];
        var metadata = pe.GetMetadataReader();
        // Rows of a metadata table count from 1. The spread builds the whole list before the
        // method returns; a lazy query would read the metadata after the PE reader had been
        // disposed.
        return [.. Enumerable.Range(1, metadata.GetTableRowCount(TableIndex.ModuleRef))
            .Select(row => metadata.GetString(metadata.GetModuleReference(MetadataTokens.ModuleReferenceHandle(row)).Name))];
    }

    /// <summary>
    /// Accepts a file for arm64 alone as well as a universal file that contains arm64 among other
    /// processors; anything else, or a file too short for a header, gives false.
    /// </summary>
    static bool IsArm64MachO(byte[] file)
    {
        // The first two are the magic numbers of a 64-bit and a universal Mach-O file; the third
        // is the processor type, 12 for ARM with the 64-bit flag 0x01000000.
        const uint Thin64 = 0xFEEDFACF, Fat = 0xCAFEBABE, Arm64 = 0x0100000C;
        if (file.Length < 8)
            return false;
        // A 64-bit file for ARM is stored in little-endian order, with the processor type right
        // after the magic number.
        if (BinaryPrimitives.ReadUInt32LittleEndian(file) == Thin64)
            return BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(4)) == Arm64;
        // The header of a universal file is big-endian whatever processors it holds, so the same
        // bytes are read again the other way round.
        if (BinaryPrimitives.ReadUInt32BigEndian(file) != Fat)
            return false;
        uint count = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(4));
        // The entries follow the 8-byte header, 20 bytes each, with the processor type first: the
        // second is read at offset 28 and needs a length of at least 32. The length check keeps a
        // count larger than the file from causing a read past its end.
        for (int i = 0; i < count && 8 + i * 20 + 4 <= file.Length; i++)
        {
            if (BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(8 + i * 20)) == Arm64)
                return true;
        }
        return false;
    }
}
