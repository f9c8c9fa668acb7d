using System.Collections.Concurrent;
using System.Text;
using Engine.Diagnostics;
using Engine.IO;
using KeraLua;
using LuaBinding.Exposure;
using LuaBinding.Loading;

namespace LuaBinding;

/// <summary>
/// One Lua 5.4 environment: runs chunks, reads and writes globals, hands out function handles,
/// loads modules through host loaders and built-in C# modules, and exposes an allow-list of host
/// types to scripts in the global table <c>CS</c>. Strings cross as UTF-8 both ways.
/// </summary>
/// <remarks>
/// Scripts get the standard Lua library without <c>os.execute</c>, <c>io.popen</c> and
/// <c>os.exit</c>, and of the <c>debug</c> library only <c>traceback</c> and <c>getinfo</c> (which
/// never gives the function): hooks, locals, upvalues, the registry and metatables would reach the raw
/// functions behind the library's wrappers. They get no CLR access beyond the exposed types. <c>load</c> takes text chunks only
/// (Lua does not check precompiled ones), <c>loadfile</c> and <c>dofile</c> read modules through
/// the host's loaders as <c>require</c> does, and file names given to <c>io</c> and <c>os</c> pass
/// <see cref="ScriptFiles"/> and may not name a symbolic link, a device or a pipe. No Lua error and no .NET exception
/// crosses between Lua and the host: host failures reach scripts as ordinary Lua errors, script
/// errors reach the host as <see cref="LuaScriptException"/> or, in callbacks, as engine log lines.
/// Everything here belongs to the main thread; only releasing handles may happen elsewhere.
/// </remarks>
public sealed class LuaEnv : IDisposable
{
    const int DestroyedCheckBatch = 256;

    readonly Lua _state;
    readonly IntPtr _mainHandle;
    readonly HostBridge _bridge;
    readonly ModuleSources _modules;
    readonly ObjectTable _objects;
    readonly ConcurrentQueue<int> _pendingReleases = new();
    readonly int _bootstrapRef, _messageHandlerRef, _csRootRef;
    readonly LuaFunction _printLine, _resolveFile;
    int _loaderCount;
    int _callDepth;

    /// <summary>Creates the environment with the standard library, the bootstrap and an empty <c>CS</c> table.</summary>
    public LuaEnv()
    {
        _state = new Lua(openLibs: true) { Encoding = Encoding.UTF8 };
        _mainHandle = _state.Handle;
        _objects = new ObjectTable(_state);
        _bridge = new HostBridge(this, _objects);
        _modules = new ModuleSources(this);

        using var stream = typeof(LuaEnv).Assembly.GetManifestResourceStream("LuaBinding.Bootstrap.lua")!;
        var source = new byte[stream.Length];
        stream.ReadExactly(source);
        if (_state.LoadBuffer(source, "=bootstrap", "t") != LuaStatus.OK)
            throw new InvalidOperationException("bootstrap: " + _state.ToString(-1, false));
        _state.NewTable();
        _printLine = PrintLine;
        _resolveFile = ResolveFile;
        foreach (var (name, function) in _bridge.RawFunctions.Concat(_modules.RawFunctions).Append(("print_line", _printLine)).Append(("resolve_file", _resolveFile)))
        {
            _state.PushString(name);
            _state.PushCFunction(function);
            _state.RawSet(-3);
        }
        if (_state.PCall(1, 1, 0) != LuaStatus.OK)
            throw new InvalidOperationException("bootstrap: " + _state.ToString(-1, false));
        _bootstrapRef = _state.Ref(LuaRegistry.Index);

        PushFactory(_state, "message_handler");
        _messageHandlerRef = _state.Ref(LuaRegistry.Index);

        PushFactory(_state, "cs_root");
        _state.PushCopy(-1);
        _csRootRef = _state.Ref(LuaRegistry.Index);
        _state.SetGlobal("CS");

    }

    /// <summary>
    /// Receives the message and Lua traceback of an error raised in a function the host called back
    /// (a frame call, an event handler, a callback); null writes them to the engine log.
    /// </summary>
    public Action<string, string>? CallbackError { get; set; }

    internal void ReportCallbackError(string message, string traceback)
    {
        if (CallbackError is { } handler)
            handler(message, traceback);
        else
            EngineLog.Error(traceback.Length == 0 ? message : $"{message}\n{traceback}");
    }

    // print_line(text): the end of Lua's print, which writes to the engine log and, through it, to standard output.
    int PrintLine(IntPtr state)
    {
        Lua s = StateFor(state);
        EngineLog.Write(LogLevel.Info, s.Type(1) == LuaType.String ? s.ToString(1, false) ?? "" : "", scriptOutput: true);
        return 0;
    }

    /// <summary>Where scripts' file functions may reach; null refuses every file name.</summary>
    public ScriptFileResolver? ScriptFiles { get; set; }

    // resolve_file(name, forWriting) -> full path | nil, message. A link, a device or a pipe is
    // refused too: Lua's io would follow the link or read the device without end.
    int ResolveFile(IntPtr state)
    {
        Lua s = StateFor(state);
        string name = s.Type(1) == LuaType.String ? s.ToString(1, false) ?? "" : "";
        string? path = null, refusal = null;
        try
        {
            path = name.Length == 0 ? null : ScriptFiles?.Invoke(name, s.ToBoolean(2));
            refusal = path is null ? null : RegularFile.Refusal(path);
        }
        catch (Exception e)
        {
            EngineLog.Error($"[LuaEnv resolve_file] {name}: {e.Message}");
            path = null;
        }
        if (refusal is not null)
        {
            EngineLog.Warning($"[LuaEnv resolve_file] refused \"{name}\": {refusal}");
            s.PushNil();
            s.PushString($"{name}: {refusal}");
            return 2;
        }
        if (path is not null)
        {
            s.PushString(path);
            return 1;
        }
        s.PushNil();
        s.PushString(name + ": scripts may read only the game's folders and write only its data folder");
        return 2;
    }

    /// <summary>True once <see cref="Dispose"/> was called.</summary>
    public bool IsDisposed { get; private set; }

    internal Lua State => _state;

    internal LuaMarshal Marshal => _bridge.Marshal;

    /// <summary>
    /// Runs a text chunk and returns its results. <paramref name="chunkName"/> names the chunk in
    /// messages and tracebacks (a name without a leading '@' or '=' gets '@').
    /// </summary>
    /// <exception cref="LuaScriptException">The chunk did not compile or raised an error.</exception>
    public object?[] DoString(string chunk, string chunkName = "chunk")
    {
        ThrowIfDisposed();
        Lua s = _state;
        int top = s.GetTop();
        PushMessageHandler(s);
        string name = chunkName.StartsWith('@') || chunkName.StartsWith('=') ? chunkName : "@" + chunkName;
        if (s.LoadBuffer(Encoding.UTF8.GetBytes(chunk), name, "t") != LuaStatus.OK)
        {
            string message = s.ToString(-1, false) ?? "";
            s.SetTop(top);
            throw new LuaScriptException(message, "");
        }
        LuaStatus status = ProtectedCall(s, 0, -1, top + 1);
        if (IsDisposed)
            return [];
        if (status != LuaStatus.OK)
        {
            var (message, traceback) = ReadError(s);
            s.SetTop(top);
            throw new LuaScriptException(message, traceback);
        }
        return TakeResults(s, top);
    }

    /// <summary>
    /// Runs a module's new text chunk in place of the loaded module <paramref name="name"/>. A module
    /// table stays the same table: the new module's <c>on_reload(old)</c>, when it has one, runs
    /// first, then the new fields are copied into the old table. On an error nothing is replaced.
    /// </summary>
    /// <exception cref="LuaScriptException">The chunk did not compile or raised an error.</exception>
    public void ReloadModule(string name, byte[] chunk, string chunkName)
    {
        ThrowIfDisposed();
        Lua s = _state;
        int top = s.GetTop();
        PushMessageHandler(s);
        PushFactory(s, "reload");
        s.PushString(name);
        s.PushBuffer(chunk);
        s.PushString(chunkName.StartsWith('@') ? chunkName : "@" + chunkName);
        LuaStatus status = ProtectedCall(s, 3, 0, top + 1);
        if (IsDisposed)
            return;
        if (status != LuaStatus.OK)
        {
            var (message, traceback) = ReadError(s);
            s.SetTop(top);
            throw new LuaScriptException(message, traceback);
        }
        s.SetTop(top);
    }

    /// <summary>A global value (raw read): null, bool, long, double, string, a handle or a host object.</summary>
    public object? GetGlobal(string name)
    {
        ThrowIfDisposed();
        _state.PushGlobalTable();
        _state.PushString(name);
        _state.RawGet(-2);
        object? value = Marshal.ToObject(_state, -1);
        _state.Pop(2);
        return value;
    }

    /// <summary>Sets a global (raw write). Host objects keep their identity in Lua.</summary>
    /// <exception cref="ArgumentException">The value is of a kind scripts may not see.</exception>
    public void SetGlobal(string name, object? value)
    {
        ThrowIfDisposed();
        int top = _state.GetTop();
        try
        {
            _state.PushGlobalTable();
            _state.PushString(name);
            Marshal.Push(_state, value);
            _state.RawSet(-3);
        }
        finally
        {
            _state.SetTop(top);
        }
    }

    /// <summary>The global function <paramref name="name"/>; null when absent or not a function.</summary>
    public LuaFunctionRef? GetFunction(string name) => GetGlobal(name) as LuaFunctionRef;

    /// <summary>The global table <paramref name="name"/>; null when absent or not a table.</summary>
    public LuaTableRef? GetTable(string name) => GetGlobal(name) as LuaTableRef;

    /// <summary>Creates an empty Lua table the host can fill and hand to scripts.</summary>
    public LuaTableRef CreateTable()
    {
        ThrowIfDisposed();
        _state.NewTable();
        return new LuaTableRef(this, _state.Ref(LuaRegistry.Index));
    }

    /// <summary>
    /// Exposes <paramref name="type"/> to scripts as <c>CS.name</c> (a dotted name nests:
    /// "Sqrt.ComputeStringInt" is <c>CS.Sqrt.ComputeStringInt</c>). The class proxy offers static
    /// methods, properties and fields, and constructors by call; instances offer public methods,
    /// properties, fields, the indexer, operators and <c>tostring</c>. Members that return or take
    /// reflection types, and members marked <see cref="LuaHideAttribute"/>, stay hidden.
    /// </summary>
    public void Expose(Type type, string? name = null)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(type);
        _bridge.Register(_state, type, name ?? type.Name, _csRootRef);
    }

    /// <inheritdoc cref="Expose(Type, string?)"/>
    public void Expose<T>(string? name = null) => Expose(typeof(T), name);

    /// <summary>Every type exposed so far, with the members scripts can use, for the scripting reference.</summary>
    public IReadOnlyList<ScriptTypeEntry> DescribeExposedTypes() => _bridge.DescribeExposedTypes();

    /// <summary>
    /// Adds a module loader as a <c>package.searchers</c> entry, after the preload searcher and
    /// after the loaders added before it. The chunk is named by the path the loader stored.
    /// </summary>
    public void AddLoader(ModuleLoader loader)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(loader);
        int id = _modules.AddLoader(loader);
        Lua s = _state;
        int top = s.GetTop();
        PushPackageField(s, "searchers");
        PushFactory(s, "searcher");
        s.PushInteger(id);
        CallFactory(s, 1, 1);
        long position = 2 + _loaderCount++;
        for (long i = s.RawLen(top + 1); i >= position; i--)
        {
            s.RawGetInteger(top + 1, i);
            s.RawSetInteger(top + 1, i + 1);
        }
        s.RawSetInteger(top + 1, position);
        s.SetTop(top);
    }

    /// <summary>Makes <paramref name="module"/> loadable with <c>require(module.Name)</c> (a <c>package.preload</c> entry).</summary>
    public void RegisterBuiltin(ILuaNativeModule module)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(module);
        int id = _modules.AddBuiltin(module);
        Lua s = _state;
        int top = s.GetTop();
        PushPackageField(s, "preload");
        s.PushString(module.Name);
        PushFactory(s, "builtin");
        s.PushInteger(id);
        CallFactory(s, 1, 1);
        s.RawSet(top + 1);
        s.SetTop(top);
    }

    /// <summary>Runs a full garbage collection of the Lua heap.</summary>
    public void CollectGarbage()
    {
        ThrowIfDisposed();
        _state.GarbageCollector(LuaGC.Collect, 0);
    }

    /// <summary>
    /// The per-frame tick: releases the Lua values of handles the host disposed or dropped, and
    /// forgets a batch of host objects whose engine object was destroyed (engine objects and <see cref="IDestroyable"/>).
    /// Forces no garbage collection.
    /// </summary>
    public void Tick()
    {
        if (IsDisposed)
            return;
        while (_pendingReleases.TryDequeue(out int reference))
            _state.Unref(LuaRegistry.Index, reference);
        _objects.ForgetDestroyed(DestroyedCheckBatch);
    }

    /// <summary>
    /// Closes the Lua state. Called while Lua code is running (a script asking for a restart), the
    /// close waits until the outermost call into Lua has returned.
    /// </summary>
    public void Dispose()
    {
        if (IsDisposed)
            return;
        IsDisposed = true;
        if (_callDepth == 0)
            _state.Close();
    }

    internal void QueueRelease(int reference) => _pendingReleases.Enqueue(reference);

    /// <summary>
    /// Calls the function below <paramref name="arguments"/> arguments with the message handler at
    /// <paramref name="handler"/>; a close requested meanwhile happens once the outermost call returns.
    /// </summary>
    internal LuaStatus ProtectedCall(Lua s, int arguments, int results, int handler)
    {
        _callDepth++;
        try
        {
            return s.PCall(arguments, results, handler);
        }
        finally
        {
            if (--_callDepth == 0 && IsDisposed)
                _state.Close();
        }
    }

    /// <summary>The results above the message handler at <paramref name="top"/> + 1, as host values; the stack returns to <paramref name="top"/>.</summary>
    internal object?[] TakeResults(Lua s, int top)
    {
        s.CheckStack(2);
        var results = new object?[s.GetTop() - top - 1];
        for (int i = 0; i < results.Length; i++)
            results[i] = Marshal.ToObject(s, top + 2 + i);
        s.SetTop(top);
        return results;
    }

    internal Lua StateFor(IntPtr state) => state == _mainHandle ? _state : Lua.FromIntPtr(state);

    internal void PushMessageHandler(Lua s) => s.RawGetInteger(LuaRegistry.Index, _messageHandlerRef);

    /// <summary>The message and traceback of the error on top of the stack, as the message handler left them.</summary>
    internal (string Message, string Traceback) ReadError(Lua s)
    {
        if (s.Type(-1) != LuaType.Table)
            return (s.Type(-1) == LuaType.String ? s.ToString(-1, false) ?? "" : "unknown Lua error", "");
        s.RawGetInteger(-1, 1);
        string message = s.Type(-1) == LuaType.String ? s.ToString(-1, false) ?? "" : "";
        s.RawGetInteger(-2, 2);
        string traceback = s.Type(-1) == LuaType.String ? s.ToString(-1, false) ?? "" : "";
        s.Pop(2);
        return (message, traceback);
    }

    internal void PushFactory(Lua s, string name)
    {
        s.RawGetInteger(LuaRegistry.Index, _bootstrapRef);
        s.PushString(name);
        s.RawGet(-2);
        s.Remove(-2);
    }

    /// <summary>Calls a bootstrap factory pushed with its arguments; trusted code, so a failure is a bug.</summary>
    internal void CallFactory(Lua s, int arguments, int results)
    {
        if (s.PCall(arguments, results, 0) != LuaStatus.OK)
        {
            string message = s.ToString(-1, false) ?? "";
            s.Pop(1);
            throw new InvalidOperationException("bootstrap: " + message);
        }
    }

    void PushPackageField(Lua s, string field)
    {
        s.PushString("_LOADED");
        s.RawGet(LuaRegistry.Index);
        s.PushString("package");
        s.RawGet(-2);
        s.PushString(field);
        s.RawGet(-2);
        s.Replace(-3);
        s.Pop(1);
    }

    void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(IsDisposed, this);
}
