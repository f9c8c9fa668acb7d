using System.Collections.Concurrent;
using System.Security.Cryptography;
using Engine;
using Engine.Diagnostics;
using Engine.IO;
using LuaBinding;
using LuaBinding.Loading;

namespace Host;

/// <summary>
/// Development builds: watches the content folder while the game runs; an edited module is signed
/// with the local key into the packaged root (as the content build would) and run in place of the
/// loaded one from the next frame. A module that fails to compile or run is reported as a script
/// error and the old code keeps running; after the entry module failed, an edit that runs enters the game.
/// </summary>
public sealed class LiveReload : Behaviour
{
    // Editors save in steps (truncate, write, rename): a file is read once it has been quiet this long.
    static readonly TimeSpan s_settle = TimeSpan.FromMilliseconds(60);

    readonly ConcurrentDictionary<string, DateTime> _changed = new(StringComparer.Ordinal);
    FileSystemWatcher? _watcher;
    ContentSourceMap _sources = null!;
    RSA? _key;
    string _keyPath = "";

    /// <summary>Raised after a module was reloaded, with its name.</summary>
    public static event Action<string>? Reloaded;

    /// <summary>Starts watching <paramref name="sources"/>' content folder; modules are signed with the key at <paramref name="keyPath"/>.</summary>
    public void Watch(ContentSourceMap sources, string keyPath)
    {
        _sources = sources;
        _keyPath = keyPath;
        _watcher = new FileSystemWatcher(sources.ContentFolder, "*" + ContentSourceMap.SourceExtension)
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.FileName | NotifyFilters.Size,
        };
        _watcher.Changed += (_, e) => Note(e.FullPath);
        _watcher.Created += (_, e) => Note(e.FullPath);
        _watcher.Renamed += (_, e) => Note(e.FullPath);
        _watcher.EnableRaisingEvents = true;
        EngineLog.Info($"live reload watches {sources.ContentFolder}");
    }

    void Note(string path) => _changed[path] = DateTime.UtcNow;

    protected override void Update()
    {
        if (_changed.IsEmpty || CsMain.Instance.luaEnv is not { IsDisposed: false } env)
            return;
        var now = DateTime.UtcNow;
        foreach (var (path, at) in _changed)
        {
            if (now - at < s_settle || !_changed.TryRemove(new(path, at)))
                continue;
            if (_sources.ModuleNameOf(path) is not { } name || !File.Exists(path))
                continue;
            if (_sources.StaysInContent(path))
                Reload(env, name, path);
            else
                EngineLog.Warning($"live reload does not follow {path}: a link leads out of {_sources.ContentFolder}");
        }
    }

    void Reload(LuaEnv env, string name, string source)
    {
        byte[] chunk;
        try
        {
            chunk = ModuleSignature.WithoutByteOrderMark(File.ReadAllBytes(source));
            Publish(name, ModuleSignature.Sign(chunk, Key()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException or ArgumentException)
        {
            EngineLog.Error($"live reload cannot sign {source}: {e.Message}");
            return;
        }
        var main = CsMain.Instance;
        main.NoteLoaded(SignedFile(name));
        try
        {
            env.ReloadModule(name, chunk, "@" + SignedFile(name));
        }
        catch (LuaScriptException e)
        {
            ScriptErrors.Report(e.Message, e.LuaTraceback);
            return;
        }
        EngineLog.Info($"reloaded {name}");
        if (main.EntryFailed)
            main.enterGame();
        else
            main.BindFrameCalls();
        Reloaded?.Invoke(name);
    }

    RSA Key()
    {
        if (_key is null)
        {
            var key = RSA.Create();
            key.ImportFromPem(File.ReadAllText(_keyPath));
            _key = key;
        }
        return _key;
    }

    static string SignedFile(string name) => Application.PackagedDataPath + "/" + name.Replace('.', '/') + ContentSourceMap.SignedExtension;

    static void Publish(string name, byte[] signed)
    {
        string target = SignedFile(name);
        AtomicFile.WriteAllBytes(target, signed);
    }

    protected override void OnDestroy()
    {
        _watcher?.Dispose();
        _key?.Dispose();
    }
}
