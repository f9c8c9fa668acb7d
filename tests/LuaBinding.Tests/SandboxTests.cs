namespace LuaBinding.Tests;

public sealed class SandboxTests : IDisposable
{
    readonly LuaEnv _env = new();

    public SandboxTests()
    {
        _env.Expose<Gadget>();
        _env.SetGlobal("g", new Gadget("g"));
    }

    public void Dispose() => _env.Dispose();

    /// <summary>
    /// Wraps the chunk in a function under pcall, so a Lua error comes back as false and a message
    /// and does not escape from DoString. It fails the test if the chunk succeeds. The chunk must
    /// be valid as a function body, and the message may start with a position, so callers match
    /// only its end or a part.
    /// </summary>
    string ErrorOf(string chunk)
    {
        var result = _env.DoString($"return pcall(function() {chunk} end)");
        Assert.Equal(false, result[0]);
        return (string)result[1]!;
    }

    [Theory]
    [InlineData("return g:GetType()", "Gadget.GetType is not accessible from scripts")]
    [InlineData("return g.GetType", "Gadget.GetType is not accessible from scripts")]
    [InlineData("return g.Kind2", "Gadget.Kind2 is not accessible from scripts")]
    [InlineData("return g:Home()", "Gadget.Home is not accessible from scripts")]
    [InlineData("return g:Method('Delete')", "Gadget.Method is not accessible from scripts")]
    [InlineData("return g.Handler", "Gadget.Handler is not accessible from scripts: it holds a callback of the host's own")]
    [InlineData("return g.Secret", "Gadget.Secret is not accessible from scripts")]
    [InlineData("return CS.Gadget.Measure({ 1 })", "CS.Gadget.Measure is not accessible from scripts")]
    [InlineData("return CS.Gadget.Hidden()", "CS.Gadget.Hidden is not accessible from scripts")]
    [InlineData("return CS.Gadget.FeedFrame()", "CS.Gadget.FeedFrame is not accessible from scripts")]
    [InlineData("return g.Boxed", "a value of type RuntimeType is not accessible from scripts")]
    [InlineData("return CS.Gadget.ReferenceEquals(g, g)", "CS.Gadget has no static member 'ReferenceEquals'")]
    public void ReflectionAndHiddenMembersAreRefusedWithAClearError(string chunk, string message) =>
        Assert.EndsWith(message, ErrorOf(chunk));

    [Theory]
    [InlineData("return luanet.import_type('System.IO.File')", "global 'luanet'")]
    [InlineData("return import('System.IO')", "global 'import'")]
    [InlineData("return CLRPackage.System", "global 'CLRPackage'")]
    [InlineData("return CS.System.IO.File", "CS.System is not a type scripts can use")]
    [InlineData("return debug.getregistry()", "field 'getregistry'")]
    [InlineData("return debug.getupvalue(g.Greet, 1)", "field 'getupvalue'")]
    [InlineData("return os.execute('true')", "field 'execute'")]
    [InlineData("return io.popen('ls')", "field 'popen'")]
    [InlineData("return os.exit(1)", "field 'exit'")]
    public void TheClrAndProcessControlAreOutOfReach(string chunk, string missing) =>
        Assert.Contains(missing, ErrorOf(chunk));

    [Fact]
    public void RequireFindsNoUncheckedFileOrNativeLibrary()
    {
        string folder = Directory.CreateTempSubdirectory("townhost-sandbox-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, "planted.lua"), "return 'ran unchecked code'");
            string pattern = Path.Combine(folder, "?.lua").Replace("\\", "/");

            string message = ErrorOf($"package.path = '{pattern}' return require 'planted'");

            Assert.Contains("module 'planted' not found", message);
            Assert.Null(_env.DoString("return package.loadlib")[0]);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("return load(string.dump(function() return 1 end))")]
    [InlineData("return load(string.dump(function() return 1 end), 'dumped', 'b')")]
    [InlineData("return load(string.dump(function() return 1 end), 'dumped', 'bt', {})")]
    [InlineData("local s = string.dump(function() return 1 end) return load(function() local c = s s = nil return c end)")]
    public void LoadRefusesPrecompiledChunksWhichLuaDoesNotCheck(string chunk)
    {
        var results = _env.DoString(chunk);

        Assert.Null(results[0]);
        Assert.Contains("attempt to load a binary chunk", (string)results[1]!);
    }

    [Fact]
    public void LoadStillRunsTextWithOrWithoutAnEnvironment()
    {
        Assert.Equal([3L, 7L, 5L], _env.DoString("return load('return 1 + 2')(), load('return x', 'c', 't', { x = 7 })(), load('return 5', 'c', 'b')()"));
    }

    [Fact]
    public void DofileAndLoadfileReadModulesThroughTheHostLoadersOnly()
    {
        string folder = Directory.CreateTempSubdirectory("townhost-sandbox-").FullName;
        try
        {
            string planted = Path.Combine(folder, "planted.lua").Replace("\\", "/");
            File.WriteAllText(planted, "return 'ran unchecked code'");
            var asked = new List<string>();
            _env.AddLoader((ref string path) =>
            {
                asked.Add(path);
                return path == "town.ui" ? "return 'signed', ..."u8.ToArray() : null;
            });

            Assert.Equal(["signed", "signed"], _env.DoString("return dofile('town/ui.lua'), loadfile('town/ui.lu')()"));
            Assert.Equal(7L, _env.DoString("return loadfile('town/ui', 't', { x = 7 }) ~= nil and 7")[0]);
            var refused = _env.DoString($"return loadfile('{planted}')");
            Assert.Null(refused[0]);
            Assert.Contains("no module", (string)refused[1]!);
            Assert.Contains("no module", ErrorOf($"dofile('{planted}')"));
            Assert.Contains("needs the file name of a module", ErrorOf("dofile()"));
            Assert.Equal(["town.ui", "town.ui", "town.ui", planted[..^4].Replace('/', '.'), planted[..^4].Replace('/', '.')], asked);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void WithoutAFileGateScriptsOpenRemoveAndRenameNoFile()
    {
        string file = Path.GetTempFileName();
        try
        {
            var results = _env.DoString($"local f, m = io.open('{file}') return f, m, os.remove('{file}'), os.rename('{file}', '{file}.moved')");

            Assert.Null(results[0]);
            Assert.Contains("scripts may read only the game's folders", (string)results[1]!);
            Assert.Null(results[2]);
            Assert.True(File.Exists(file));
            Assert.Contains("scripts may read only", ErrorOf($"for line in io.lines('{file}') do end"));
        }
        finally
        {
            File.Delete(file);
        }
    }

    // Each script tries to catch a raw function a wrapper calls and to use it past the wrapper.
    const string CatchCalls = """
        local seen = {}
        debug.sethook(function() local i = debug.getinfo(2, 'f') if i and i.func then seen[#seen + 1] = i.func end end, 'c')
        """;

    [Theory]
    [InlineData(CatchCalls + """
        io.open('inside.txt')
        debug.sethook()
        for _, f in ipairs(seen) do
          local ok, h = pcall(f, secret)
          if ok and io.type(h) == 'file' then return 'escaped: ' .. h:read('a') end
        end
        """)]
    [InlineData(CatchCalls + """
        load('return 1')
        debug.sethook()
        local dumped = string.dump(function() return 'escaped: ran bytecode' end)
        for _, f in ipairs(seen) do
          local ok, g = pcall(f, dumped, 'dumped', 'b')
          if ok and type(g) == 'function' then return g() end
        end
        """)]
    [InlineData("""
        local found
        debug.sethook(function()
          for i = 1, 20 do
            local name, value = debug.getlocal(2, i)
            if name == 'raw' and type(value) == 'table' then found = value end
          end
        end, 'l')
        package.loaded.probe = nil
        require 'probe'
        debug.sethook()
        return found and 'escaped: ' .. tostring(found)
        """)]
    public void ScriptsCannotCatchTheRawFunctionsBehindTheWrappers(string escape)
    {
        string folder = Directory.CreateTempSubdirectory("townhost-sandbox-").FullName;
        try
        {
            string secret = Path.Combine(folder, "secret"), inside = Path.Combine(folder, "inside.txt");
            File.WriteAllText(secret, "outside the roots");
            File.WriteAllText(inside, "readable");
            _env.ScriptFiles = (name, _) => name == "inside.txt" ? inside : null;
            _env.AddLoader((ref string path) => path == "probe" ? "local raw = {}\nreturn raw"u8.ToArray() : null);
            _env.SetGlobal("secret", secret);

            var results = _env.DoString($"return pcall(function() {escape} end)");

            Assert.False(results[0] is true && results[1] is string text && text.StartsWith("escaped"), $"{results[1]}");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void DebugKeepsOnlyTracebackAndGetinfoWhichCountsLevelsFromItsCaller()
    {
        var results = _env.DoString("""
            local names = {}
            for name in pairs(debug) do names[#names + 1] = name end
            table.sort(names)
            local function where() return debug.getinfo(2, 'Sl').currentline, debug.getinfo(coroutine.running(), 1, 'n').name end
            local line, name = where()
            local co = coroutine.create(function() coroutine.yield() end)
            coroutine.resume(co)
            return table.concat(names, ','), package.loaded.debug == debug, line, name, debug.getinfo(1).func,
              debug.getinfo(print, 'S').what, debug.getinfo(co, 1, 'f').func, debug.getinfo(co, 1, 'S').what
            """);

        Assert.Equal(["getinfo,traceback", true, 5L, "where", null, "Lua", null, "Lua"], results);
    }

    [Theory]
    [InlineData("local f, m = io.open('to-outside') return f and f:read('a') or m")]
    [InlineData("local f, m = io.open('to-zero', 'rb') return f and f:read(4) or m")]
    [InlineData("local f, m = io.open('to-outside', 'w') if f then f:write('replaced') f:close() end return m")]
    [InlineData("local ok, m = pcall(io.lines, 'to-outside') return m")]
    public void IoRefusesLinksAndDevicesInTheScriptsFolders(string chunk)
    {
        string folder = Directory.CreateTempSubdirectory("townhost-sandbox-").FullName;
        string outside = Path.Combine(Directory.CreateTempSubdirectory("townhost-outside-").FullName, "passwd");
        try
        {
            File.WriteAllText(outside, "root:x:0:0");
            File.CreateSymbolicLink(Path.Combine(folder, "to-outside"), outside);
            File.CreateSymbolicLink(Path.Combine(folder, "to-zero"), "/dev/zero");
            _env.ScriptFiles = (name, _) => Path.Combine(folder, name);

            var message = (string)_env.DoString(chunk)[0]!;

            Assert.Contains("is a symbolic link, which is not followed", message);
            Assert.Equal("root:x:0:0", File.ReadAllText(outside));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
            Directory.Delete(Path.GetDirectoryName(outside)!, recursive: true);
        }
    }

    [Fact]
    public void MetatablesOfHostValuesAreClosedAndDebugTracebackStays()
    {
        var results = _env.DoString("return getmetatable(g), getmetatable(CS.Gadget), type(debug.traceback()), type(debug.getinfo(1))");

        Assert.Equal([false, false, "string", "table"], results);
        Assert.Contains("bad argument #1 to 'setmetatable' (table expected, got Gadget)", ErrorOf("setmetatable(g, {})"));
    }

    [Fact]
    public void AnInstanceOfATypeThatWasNotExposedPassesThroughButOpensNothing()
    {
        _env.SetGlobal("hidden", new Hidden());

        Assert.Contains("values of type Hidden are not exposed to scripts", ErrorOf("return hidden.Value"));
        Assert.Contains("values of type Hidden are not exposed to scripts", ErrorOf("hidden.Value = 1"));
        Assert.Equal("gadget", _env.DoString("return CS.Gadget.Kind(CS.Gadget())")[0]);
    }

    /// <summary>
    /// The class and its property are public, so the refusal comes from the missing Expose call and
    /// not from C# access rules.
    /// </summary>
    public sealed class Hidden
    {
        public int Value { get; set; }
    }
}
