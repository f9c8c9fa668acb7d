/*
 * Runs play.sh as a child process against a private copy of the sample content and checks its exit
 * code, its output and the files it leaves. The constructor points that copy at two free ports,
 * and Environment() hands the script the same ports together with the content and build folders,
 * so plays started by one test meet on the same servers. Play and Run wait for the script to end,
 * while RunningPlay keeps one alive in the background and returns from its constructor only once
 * the game is entered. Both go through Start, which sets up the shell. Tests dispose a RunningPlay
 * before the temp folder it writes to is removed.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;

namespace Window.Tests;

/// <summary>The play command on a copy of the sample content, headless, on ports of its own.</summary>
public sealed class PlayCommandTests : IDisposable
{
    /// <summary>
    /// Path without extension, relative to the content folder: with .lua it is the source in
    /// Content, with .lu the signed file in Packaged.
    /// </summary>
    const string EntryModule = "c347e2f1c99fe32d7eb6c7b4735facd2/64fea43893b845d96ac6cb974b3a5d23";

    readonly TempFolder _temp = new();
    /// <summary>
    /// xUnit makes a new instance for each test case, so the ports are asked for anew each time.
    /// </summary>
    readonly int _contentPort = Loopback.FreePort();
    readonly int _gamePort = Loopback.FreePort();

    string Content => _temp.File("content");

    /// <summary>
    /// Lies inside the folder given as TOWNHOST_OUT; the two must stay in step, or SignedTimes
    /// looks in the wrong place.
    /// </summary>
    string Packaged => _temp.File("build/packaged");

    public PlayCommandTests()
    {
        Folders.Copy(Repository.Content, Content);
        // The content names its servers' ports itself, so both files must carry the numbers that
        // Environment() passes to the script. Otherwise the game would look for servers where none
        // were started.
        Replace("HotConfig.lua", "127.0.0.1:8089", $"127.0.0.1:{_contentPort}");
        Replace("town/net.lua", "7100", _gamePort.ToString());
    }

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void AnEditedModuleIsTheOnlyOneSignedAgainAndItsCodeRuns()
    {
        // Signs the whole content once, which gives the write times the second play is measured
        // against.
        var first = Play();
        Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}: {first.Error}{first.Output}");
        var before = SignedTimes();

        // At the top: the module ends with its return value, after which no statement may follow.
        string entry = Path.Combine(Content, EntryModule + ".lua");
        File.WriteAllText(entry, "print('edited module ran')\n" + File.ReadAllText(entry));
        var second = Play();
        Assert.True(second.ExitCode == 0, $"exit {second.ExitCode}: {second.Error}{second.Output}");

        // Shows that the edited code was run, not merely signed again.
        Assert.Contains("edited module ran", second.Output);
        var after = SignedTimes();
        // Keeps the files whose write time moved between the plays, which must be the edited
        // module alone. A file signed only in the second play has no entry in before, so the
        // lookup throws and the test fails too.
        Assert.Equal([EntryModule + ".lu"], after.Where(f => before[f.Key] != f.Value).Select(f => f.Key));
    }

    [Fact]
    public void ATakenPortStopsThePlayCommandWithAClearMessage()
    {
        // Holds the content port before the script starts, and releases it when the test ends.
        using var squatter = new TcpListener(IPAddress.Loopback, _contentPort);
        squatter.Start();

        var run = Play();

        // A port conflict ends with 1, unlike a bad option, which ends with 2.
        Assert.Equal(1, run.ExitCode);
        Assert.Contains($"127.0.0.1:{_contentPort}, the port of the content-server, is taken", run.Error);
    }

    [Fact]
    public void AHeadlessCheckSharesTheServersOfAnEarlierPlayOfTheSameCheckout()
    {
        // Has its own data folder but the same build folder and ports as Play() below. Its servers
        // are up by the time the constructor returns, so the check has something to share.
        using var earlier = new RunningPlay(Path.Combine(Repository.Root, "play.sh"), _temp.File("earlier-data"), Environment());

        var check = Play();

        Assert.True(check.ExitCode == 0, $"exit {check.ExitCode}: {check.Error}{check.Output}");
        Assert.Contains($"sharing the content-server on 127.0.0.1:{_contentPort} with the earlier ./play.sh", check.Error);
        Assert.Contains($"sharing the game-server on 127.0.0.1:{_gamePort}", check.Error);
        Assert.Contains("live reload watches", check.Output);
        // The check must leave the shared servers and the earlier game running when it ends
        // itself.
        Assert.False(earlier.HasExited);
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public void ASignalToThePlayCommandEndsItsGameAndItsServers(string signal)
    {
        // The folder's path doubles as the mark by which ProcessesNaming recognises this test's
        // processes among all those on the machine.
        string data = _temp.File("earlier-data");
        using var earlier = new RunningPlay(Path.Combine(Repository.Root, "play.sh"), data, Environment());
        int[] started = ProcessesNaming(data, _temp.File("build"));
        Assert.True(started.Length >= 3, $"the game and its servers are not all running: {started.Length}");

        // The signal goes to the script's process alone, so its children end only if the script
        // ends them.
        earlier.Signal(signal);

        // The outcome is only noted here and asserted after the clean-up, so that a failure does
        // not leave processes running.
        bool ended = earlier.WaitForExit(TimeSpan.FromSeconds(30));
        var until = DateTime.UtcNow.AddSeconds(10);
        int[] left;
        // The scan runs at least once, so left is assigned even if the time is already up.
        // Children may end a little after the script, hence the ten seconds of polling.
        while ((left = ProcessesNaming(data, _temp.File("build"))).Length > 0 && DateTime.UtcNow < until)
            Thread.Sleep(100);
        // Ended here, a process left behind would hold the play command's output open.
        foreach (int process in left)
        {
            // A process can end between the scan and the kill: GetProcessById then throws
            // ArgumentException, and Kill may throw InvalidOperationException.
            try
            {
                using var leftover = Process.GetProcessById(process);
                leftover.Kill();
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException)
            {
                // ended meanwhile
            }
        }
        Assert.True(ended, $"the play command outlived SIG{signal}: {earlier.Output}");
        // Holds the ids from the last scan, so processes killed above still fail the test.
        Assert.Empty(left);
    }

    [Fact]
    public void HelpOnAFreshCheckoutListsTheOptionsTheScenesAndTheVariablesWithoutBuilding()
    {
        string checkout = UnbuiltCheckout();

        // The empty dictionary adds no variables, so the script falls back on whatever the test
        // run itself inherited.
        var run = Run(Path.Combine(checkout, "play.sh"), ["--help"], []);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}{run.Output}");
        string appHelp = AppProcess.Run(["--help"]).Output;
        // Everything from "Options:" to the end of the app's help must appear word for word in the
        // script's help; the usage lines before it may differ.
        Assert.Contains(appHelp[appHelp.IndexOf("Options:", StringComparison.Ordinal)..], run.Output);
        Assert.Contains("test-pattern, ui-gallery, platform-services", run.Output);
        foreach (string variable in new[] { "TOWNHOST_CONTENT_PORT", "TOWNHOST_GAME_PORT", "TOWNHOST_CONTENT", "TOWNHOST_OUT" })
            Assert.Contains(variable, run.Output);
        // A build would have created this folder.
        Assert.False(Directory.Exists(Path.Combine(checkout, "build")));
    }

    /// <summary>
    /// The script shows its help in a checkout that has this file but no built app, so a change to
    /// the app's options has to be made in the file as well.
    /// </summary>
    [Fact]
    public void TheOptionsListThePlayCommandReadsIsTheAppsOwnHelp() =>
        Assert.Equal(AppProcess.Run(["--help"]).Output, File.ReadAllText(Path.Combine(Repository.Root, OptionsFile)));

    [Theory]
    [InlineData("--headless --screenshot shot.png", "--screenshot needs the window")]
    [InlineData("--scene nowhere", "Argument 'nowhere' not recognized. Must be one of:")]
    [InlineData("--frames 0", "--frames needs a positive whole number, not '0'")]
    [InlineData("--game-frames=x", "--game-frames needs a positive whole number, not 'x'")]
    [InlineData("--screenshot shot.jpg", "--screenshot needs a file name ending in .png")]
    [InlineData("--frames", "Required argument missing for option: '--frames'.")]
    [InlineData("--framez 3", "Unrecognized command or argument '--framez'.")]
    public void ABadOptionFailsBeforeAnyBuildAsTheAppWould(string arguments, string message)
    {
        string checkout = UnbuiltCheckout();
        // Splits at each space, so "--frames 0" becomes "--frames" and "0"; a case cannot hold an
        // argument with a space in it.
        string[] args = arguments.Split(' ');

        var play = Run(Path.Combine(checkout, "play.sh"), args, []);
        var app = AppProcess.Run(args);

        // The script and the app must refuse with the same code, and below with the same message
        // after their own prefixes. Only the start is compared, so the list after "Must be one
        // of:" stays free to change.
        Assert.Equal((2, 2), (play.ExitCode, app.ExitCode));
        Assert.StartsWith("play.sh: " + message, play.Error);
        Assert.StartsWith("TownHost: " + message, app.Error);
        Assert.False(Directory.Exists(Path.Combine(checkout, "build")));
    }

    [Fact]
    public void TheFirstBuildOfAFreshCheckoutNamesEachProjectAsItIsDone()
    {
        string checkout = FreshCheckout();

        var run = Run(Path.Combine(checkout, "play.sh"), ["--headless", "--game-frames", "1", "--data", _temp.File("data")], Environment());

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}{run.Output}");
        // A line such as "play.sh: building src/App/App.csproj (3 projects): Engine, Window, App;
        // built in 12.3 s" matches. Engine must come first, the built project last, and at least
        // one other between them; the number of projects is not compared with the names.
        foreach (var (project, last) in new[] { ("src/App/App.csproj", "App"), ("tools/Servers/Servers.csproj", "Servers"), ("tools/Content/Content.csproj", "Content") })
            Assert.True(Regex.IsMatch(run.Error, $@"play\.sh: building {Regex.Escape(project)} \(\d+ projects\): Engine, ([\w.]+, )+{last}; built in \d+\.\d s\n"), $"the line of {project} in:\n{run.Error}");
    }

    // An edit of the C# sources while a game of the same checkout runs: the second play builds beside
    // it and runs the new build on the servers the first one started, and the running game's files stay.
    [Fact]
    public void ARebuildUnderARunningGameLeavesThatGamesFilesAlone()
    {
        string checkout = FreshCheckout();
        using var earlier = new RunningPlay(Path.Combine(checkout, "play.sh"), _temp.File("earlier-data"), Environment());
        string app = Path.Combine(checkout, "build", "app");
        // Resolved before the rebuild, because build/app may be a link that later points to
        // another folder. ResolveLinkTarget gives null for a plain folder, which then stands for
        // itself.
        string running = Directory.ResolveLinkTarget(app, returnFinalTarget: true)?.FullName ?? app;
        var files = Fingerprints(running);

        string program = Path.Combine(checkout, "src/App/Program.cs");
        // Rewording a message makes the source differ while the program still compiles.
        File.WriteAllText(program, File.ReadAllText(program).Replace("no display to open the window on", "no display for the window"));
        var check = Run(Path.Combine(checkout, "play.sh"), ["--headless", "--game-frames", "1", "--data", _temp.File("data")], Environment());

        Assert.True(check.ExitCode == 0, $"exit {check.ExitCode}: {check.Error}{check.Output}");
        Assert.Contains("play.sh: building src/App/App.csproj", check.Error);
        Assert.Contains($"sharing the game-server on 127.0.0.1:{_gamePort}", check.Error);
        // Compares the entries whatever their order, so a file added, removed or altered in the
        // running game's folder fails the test.
        Assert.Equal(files, Fingerprints(running));
        Assert.False(earlier.HasExited, $"the earlier game ended: {earlier.Output}");

        // Maps each relative path to a hash of its content, so a file rewritten with the same
        // bytes counts as unchanged.
        static Dictionary<string, string> Fingerprints(string folder) =>
            Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
                .ToDictionary(f => Path.GetRelativePath(folder, f), f => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f))));
    }

    const string OptionsFile = "src/App/options.txt";

    /// <summary>A checkout of what the play command builds, never built.</summary>
    string FreshCheckout()
    {
        // File.Copy refuses to overwrite, so a test can call this once only.
        string checkout = _temp.File("fresh");
        foreach (string folder in new[] { "src", "tools" })
            Folders.Copy(Path.Combine(Repository.Root, folder), Path.Combine(checkout, folder));
        foreach (string file in new[] { "play.sh", "Directory.Build.props", "Directory.Packages.props" })
            File.Copy(Path.Combine(Repository.Root, file), Path.Combine(checkout, file));
        return checkout;
    }

    /// <summary>A checkout of the play command and the options list alone: any build would fail at once.</summary>
    string UnbuiltCheckout()
    {
        string checkout = _temp.File("checkout");
        // Also creates the checkout folder itself, so it has to come before the copies.
        Directory.CreateDirectory(Path.Combine(checkout, "src/App"));
        File.Copy(Path.Combine(Repository.Root, "play.sh"), Path.Combine(checkout, "play.sh"));
        File.Copy(Path.Combine(Repository.Root, OptionsFile), Path.Combine(checkout, OptionsFile));
        return checkout;
    }

    /// <summary>
    /// Inside this class the plain name Environment means this method and not System.Environment.
    /// Start lays these variables over the inherited ones.
    /// </summary>
    Dictionary<string, string> Environment() => new()
    {
        ["TOWNHOST_CONTENT"] = Content,
        ["TOWNHOST_OUT"] = _temp.File("build"),
        ["TOWNHOST_CONTENT_PORT"] = _contentPort.ToString(),
        ["TOWNHOST_GAME_PORT"] = _gamePort.ToString(),
    };

    /// <summary>
    /// Repeated plays in one test use the same data and build folders, so the second finds what the
    /// first left there.
    /// </summary>
    AppProcess.Result Play() =>
        Run(Path.Combine(Repository.Root, "play.sh"), ["--headless", "--game-frames", "5", "--data", _temp.File("data")], Environment());

    /// <summary>A play command left running until disposed, once it has entered the game; its output gathered.</summary>
    sealed class RunningPlay : IDisposable
    {
        readonly Process _process;
        readonly StringBuilder _output = new();

        public RunningPlay(string script, string data, Dictionary<string, string> environment)
        {
            // Two billion frames keep the game from ending by itself while a test runs.
            _process = Start(script, ["--headless", "--frames", "2000000000", "--data", data], environment);
            // The handlers are attached before reading begins, so no line is missed. Both streams
            // must be drained, since a full pipe would block the script.
            _process.OutputDataReceived += (_, e) => Add(e.Data);
            _process.ErrorDataReceived += (_, e) => Add(e.Data);
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
            var until = DateTime.UtcNow.AddMinutes(5);
            while (!Entered && !_process.HasExited && DateTime.UtcNow < until)
                Thread.Sleep(100);
            if (!Entered)
            {
                // When a constructor throws, the caller's using has no object to dispose, so the
                // process is ended here. The gathered output stays readable afterwards.
                Dispose();
                Assert.Fail($"the earlier play command did not enter the game: {Output}");
            }
        }

        public bool HasExited => _process.HasExited;

        public void Signal(string signal)
        {
            // env replaces itself with bash, so this id is that of the shell running the script.
            using var kill = Process.Start("kill", ["-" + signal, _process.Id.ToString()]);
            kill.WaitForExit();
            Assert.Equal(0, kill.ExitCode);
        }

        public bool WaitForExit(TimeSpan timeout) => _process.WaitForExit(timeout);

        public string Output
        {
            get
            {
                // The output handlers append on other threads while the test reads.
                lock (_output)
                    return _output.ToString();
            }
        }

        bool Entered => Output.Contains("live reload watches", StringComparison.Ordinal);

        void Add(string? line)
        {
            // A null line marks the end of a stream and adds only a line break.
            lock (_output)
                _output.AppendLine(line);
        }

        public void Dispose()
        {
            // Takes the game and the servers down with the script; after a signal the script may
            // already have ended.
            if (!_process.HasExited)
                _process.Kill(entireProcessTree: true);
            // Without a timeout this also waits for both output streams to close, which a
            // surviving child would hold open.
            _process.WaitForExit();
            _process.Dispose();
        }
    }

    static Process Start(string script, string[] arguments, Dictionary<string, string> environment)
    {
        // Started from a background job, the tests ignore SIGINT, and a shell cannot trap a signal ignored
        // on entry; a play command typed at a terminal has it at its default, so the test restores that.
        var start = new ProcessStartInfo("env") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in (string[])["--default-signal=INT", "bash", script])
            start.ArgumentList.Add(arg);
        foreach (var arg in arguments)
            start.ArgumentList.Add(arg);
        // Adds to the inherited environment, where Programs.Run replaces it.
        foreach (var (name, value) in environment)
            start.Environment[name] = value;
        return Process.Start(start)!;
    }

    static AppProcess.Result Run(string script, string[] arguments, Dictionary<string, string> environment)
    {
        using var process = Start(script, arguments, environment);
        // Both streams are read while the script runs; waiting first could deadlock once one pipe
        // is full.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(5)))
        {
            // The whole tree has to go, because the Result calls below return only when no process
            // holds the pipes open.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"play.sh did not finish in 5 minutes.\n{error.Result}{output.Result}");
        }
        return new AppProcess.Result(process.ExitCode, output.Result, error.Result);
    }

    /// <summary>The processes whose command line names any of the folders: the game by its data, the servers by theirs.</summary>
    static int[] ProcessesNaming(params string[] folders) =>
        Directory.EnumerateDirectories("/proc")
            .Where(d => int.TryParse(Path.GetFileName(d), out _))
            .Where(d => CommandLine(d) is { } line && folders.Any(line.Contains))
            .Select(d => int.Parse(Path.GetFileName(d)))
            .ToArray();

    /// <summary>
    /// Linux keeps the arguments here separated by null characters, so a folder within one argument
    /// is still found by a plain search. A process that is gone or not readable gives null and is
    /// left out of the scan.
    /// </summary>
    static string? CommandLine(string process)
    {
        try
        {
            return File.ReadAllText(Path.Combine(process, "cmdline"));
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Keys use forward slashes so that they compare equal to EntryModule plus ".lu".
    /// </summary>
    Dictionary<string, DateTime> SignedTimes() =>
        Directory.EnumerateFiles(Packaged, "*.lu", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(Packaged, f).Replace('\\', '/'), File.GetLastWriteTimeUtc);

    void Replace(string relative, string from, string to)
    {
        string path = Path.Combine(Content, relative);
        string text = File.ReadAllText(path);
        // Without this check a text missing from the sample content would go unnoticed, as
        // string.Replace then returns its input, and the play would use the wrong port.
        Assert.Contains(from, text);
        File.WriteAllText(path, text.Replace(from, to));
    }
}
