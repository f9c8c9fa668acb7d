using Core;
using Core.Resource;
using Engine;
using Engine.IO;
using Engine.Networking;
using Engine.SceneManagement;
using Engine.Tweening;
using HotUpdate;
using LuaBinding;
using LuaBinding.Loading;
using Platform.Advertising;
using Platform.Analytics;
using Platform.Games;
using Platform.Marketing;
using Services;
using XCamera;
using XHttp;
using XSocket;
using Application = Engine.Application;

namespace Host;

/// <summary>
/// The main component: boots the Lua environment, enters the game scripts and hands them the frame
/// tick and the application's focus and pause changes.
/// </summary>
public sealed class CsMain : PersistentSingleton<CsMain>
{
    public const string EntryModule = "c347e2f1c99fe32d7eb6c7b4735facd2.64fea43893b845d96ac6cb974b3a5d23";
    /// <summary>Build index of the boot scene, which holds <see cref="CsStart"/>.</summary>
    public const int BootSceneIndex = 1;
    const string CrossPromotionChannel = "android_googleplay";
    const int MaxModuleBytes = 64 * 1024 * 1024;
    const string AttributionCallbackObject = "_sm_dont_" + nameof(CsMain);

    public LuaEnv? luaEnv;
    public bool isStart;

    /// <summary>True while the entry module has failed and not run since; live reload enters again once an edit runs.</summary>
    public bool EntryFailed { get; private set; }
    public LuaFunctionRef? updateCall;
    public LuaFunctionRef? lateUpdateCall;
    public LuaFunctionRef? appFocusCall;
    public LuaFunctionRef? appPauseCall;
    /// <summary>The player's analytics account, once the scripts named it through <see cref="XTDWaper"/>.</summary>
    public GameAnalyticsAccount? tdAccount
    {
        get => XTDWaper.Account;
        set => XTDWaper.Account = value;
    }
    /// <summary>Forwards the first touch to the scripts each frame once the game is entered; <see cref="RayTest"/> on this object reports its phases.</summary>
    public readonly TouchManager touchManager = new();

    // The module files the loader handed to Lua, which error texts name.
    readonly HashSet<string> loadedFiles = new(StringComparer.Ordinal);

    // The content entered is on trial until the first update_lua returns; one that fails boots the host again on the content before.
    bool _onTrial;
    bool _rebootPending;
    string? _lastCallbackError;

    /// <summary>The public key of the module signature check: base64 of a 148-byte PUBLICKEYBLOB.</summary>
    public static string pk => HostSettings.Current.SignaturePublicKey;

    /// <summary>Raised with the message and traceback of a script error that stopped the boot or the entry module.</summary>
    public static event Action<string>? BootFailed;

    /// <summary>The boot sequence; <paramref name="hotUpdateGO"/> carries the update screen, or is null to enter at once.</summary>
    public void startGame(GameObject? hotUpdateGO)
    {
        FileUtil.SetReadOnlyDirectory(Application.PackagedDataPath + "/");
        FileUtil.SetWriteDirectory(Application.PersistentDataPath + "/");
        ScriptSaves.Prepare(DownloadedContent.ListedTopLevelNames);

        Application.TargetFrameRate = 30;
        Time.TimeScale = 1;
        Screen.SleepTimeout = SleepTimeout.NeverSleep;

        LuaEnvSingleton.destroyEnv();
        luaEnv = LuaEnvSingleton.Instance;
        ReportScriptErrors(luaEnv);
        try
        {
            luaEnv.AddLoader(SignedModuleLoader.Wrap(loader, pk));
            preProgressCfg();
        }
        catch (Exception e) when (e is LuaScriptException or FormatException or InvalidDataException)
        {
            ReportBootFailure("[CsMain startGame] " + Describe(e));
            return;
        }

        initInmobiAndUM();

        if (hotUpdateGO is not null)
        {
            hotUpdateGO.SetActive(true);
            return;
        }
        enterGame();
    }

    /// <summary>
    /// Reads module <paramref name="filepath"/> (a module name on entry, the full path read on return):
    /// the writable root's copy when there is one, except for the configuration module, else the packaged copy.
    /// </summary>
    public byte[]? loader(ref string filepath)
    {
        string name = filepath;
        string relative = name.Replace('.', '/') + ".lu";

        filepath = Application.PersistentDataPath + "/" + relative;
        if (File.Exists(filepath) && !name.Contains("HotConfig", StringComparison.Ordinal))
            return Loaded(filepath, RegularFile.ReadAllBytes(filepath, MaxModuleBytes));

        filepath = Application.PackagedDataPath + "/" + relative;
        using var request = WebRequest.Get(filepath).Send();
        while (!request.IsDone)
            Thread.Sleep(1);
        return request.Error is null ? Loaded(filepath, request.Data) : null;
    }

    byte[] Loaded(string file, byte[] content)
    {
        NoteLoaded(file);
        return content;
    }

    /// <summary>Notes a module file handed to Lua outside the loader, so that error texts name it as its author knows it.</summary>
    public void NoteLoaded(string file) => loadedFiles.Add(file);

    /// <summary>Sends the environment's callback errors to <see cref="ScriptErrors"/>, naming module files as their authors know them.</summary>
    void ReportScriptErrors(LuaEnv env)
    {
        loadedFiles.Clear();
        ScriptErrors.Clear();
        var sources = ContentSources;
        ScriptErrors.Text = new ScriptErrorText(() => loadedFiles, file => sources?.DisplayNameOf(file) ?? ModulePathOf(file));
        env.CallbackError = (message, traceback) =>
        {
            _lastCallbackError = message;
            ScriptErrors.Report(message, traceback);
        };
    }

    // A module file without a source is named by its path under the root it was read from ("town/ui.lu").
    static string? ModulePathOf(string file) =>
        new[] { Application.PersistentDataPath, Application.PackagedDataPath }
            .Where(root => file.StartsWith(root + "/", StringComparison.Ordinal))
            .Select(root => file[(root.Length + 1)..])
            .FirstOrDefault();

    /// <summary>In a development build, where the modules' sources are; otherwise null.</summary>
    public static ContentSourceMap? ContentSources => HostSettings.Current is { Development: true, ContentSource: { Length: > 0 } folder }
        ? new ContentSourceMap(folder, [Application.PersistentDataPath, Application.PackagedDataPath])
        : null;

    /// <summary>Runs <c>HotConfig</c> and fills <see cref="AppConst"/> from it.</summary>
    /// <exception cref="LuaScriptException">The module failed to load or run.</exception>
    /// <exception cref="InvalidDataException">The module does not define <c>_h_c_</c> or <c>_t_s_</c>.</exception>
    public void preProgressCfg()
    {
        var env = luaEnv ?? throw new InvalidOperationException("No Lua environment.");
        env.DoString("require 'HotConfig'", "=preProgressCfg");

        using var hc = env.GetTable("_h_c_") ?? throw new InvalidDataException("HotConfig does not define the table _h_c_.");
        using var ts = env.GetTable("_t_s_") ?? throw new InvalidDataException("HotConfig does not define the table _t_s_.");
        AppConst.gameID = env.GetGlobal("_GAME_ID") as string ?? "";
        AppConst.gameChannel = env.GetGlobal("_GAME_CHANNEL") as string ?? "";

        string system = AppConst.getSystemType();
        AppConst.UpdateResUrl = "http://" + Text(hc, "h") + "/" + Text(hc, "d") + "/" + system + "_res/";
        AppConst.UpdateResUrl_mvd = "http://" + Text(hc, "h_m") + "/" + Text(hc, "d") + "/" + system + "_res/";
        AppConst.redirectUrl = Text(hc, "u");

        AppConst.flyerID = Text(ts, "f_id");
        AppConst.ironID = Text(ts, "i_id");
        AppConst.adToken = Text(ts, "a_to");
        AppConst.helpID = Text(ts, "h_id");
        AppConst.isDebug = ts["isDebug"] is true;
        AppConst.isCanLog = AppConst.isDebug;

        if (HostSettings.Current.DeviceAllowList.Contains(Application.DeviceIdentifier, StringComparer.Ordinal))
        {
            AppConst.isCanLog = true;
            Engine.Diagnostics.EngineLog.Info("isCanLog：" + "True");
        }

        static string Text(LuaTableRef table, string key) => table[key]?.ToString() ?? "";
    }

    /// <summary>Starts the platform services in their fixed order.</summary>
    public void initInmobiAndUM()
    {
        var settings = HostSettings.Current;
        PlatformFiles.Configure(settings);
        GameAnalytics.Instance.Start(settings.AnalyticsAppId, AppConst.gameChannel);

        if (AppConst.ironID is { Length: > 2 })
        {
            AdMediation.Instance.Failures = settings.AdvertisingFailures;
            AdMediation.Instance.ValidateIntegration();
            AdMediation.Instance.Init(AppConst.ironID, AdUnit.RewardedVideo);
            AdMediation.Instance.Init(AppConst.ironID, AdUnit.Interstitial);
            AdMediation.Instance.Init(AppConst.ironID, AdUnit.Banner);
        }

        if (AppConst.flyerID is { Length: > 2 })
        {
            Attribution.Instance.SetKey(AppConst.flyerID);
            Attribution.Instance.SetDebug(AppConst.isDebug);
            Attribution.Instance.SetAppId(settings.ApplicationIdentifier);
            Attribution.Instance.Init(AppConst.flyerID, AttributionCallbackObject);
        }

        GamesService.Instance.Initialize(GamesClientConfiguration.Default);
        GamesService.Instance.SetDebugLogEnabled(AppConst.isDebug);
        GamesService.Instance.Activate();

        new TaskOperation<DependencyStatus>(AppAnalytics.Instance.CheckDependenciesAsync()).Completed += operation =>
        {
            var check = (TaskOperation<DependencyStatus>)operation;
            var status = check.Error is null ? check.Result : DependencyStatus.UnavailableOther;
            if (status == DependencyStatus.Available)
            {
                XDebug.Log("Enabling data collection.");
                AppAnalytics.Instance.SetCollectionEnabled(true);
            }
            else
            {
                XDebug.LogError("Could not resolve all analytics dependencies: " + status);
            }
        };

        MoreGame.MoreGameManager.Instance.Setup(settings.CrossPromotionApiKey, CrossPromotionChannel);
    }

    /// <summary>Raised each time the entry module has run and the frame calls begin.</summary>
    public static event Action? GameEntered;

    /// <summary>Runs the entry module and looks up the global functions the frame tick calls.</summary>
    public void enterGame()
    {
        var env = luaEnv;
        if (env is null || env.IsDisposed)
            return;
        var trial = ContentTrial.Open();
        trial.Resolve();
        _onTrial = trial.Arm();
        try
        {
            env.DoString("require '" + EntryModule + "'", "=enterGame");
        }
        catch (LuaScriptException e) when (_onTrial)
        {
            RollBackAndReboot("the entry module failed: " + Describe(e));
            return;
        }
        catch (LuaScriptException e)
        {
            EntryFailed = true;
            ReportBootFailure("[CsMain enterGame] " + Describe(e));
            WatchContent();
            return;
        }
        EntryFailed = false;
        isStart = true;
        BindFrameCalls();
        ReportTouches(true);
        WatchContent();
        GameEntered?.Invoke();
    }

    /// <summary>Looks up the global functions the frame tick calls, again after a module redefined them.</summary>
    public void BindFrameCalls()
    {
        if (luaEnv is not { IsDisposed: false } env)
            return;
        Rebind(ref updateCall, env.GetFunction("update_lua"));
        Rebind(ref lateUpdateCall, env.GetFunction("lateupdate_lua"));
        Rebind(ref appFocusCall, env.GetFunction("onapplicationfocus_lua"));
        Rebind(ref appPauseCall, env.GetFunction("onapplicationpause_lua"));
        touchManager.Init();

        static void Rebind(ref LuaFunctionRef? handle, LuaFunctionRef? found)
        {
            handle?.Dispose();
            handle = found;
        }
    }

    void ReportTouches(bool on)
    {
        if (GameObject.GetComponent<RayTest>() is { } rays)
            rays.Enabled = on;
        else if (on)
            GameObject.AddComponent<RayTest>();
    }

    // A development build reloads edited modules while the game runs.
    void WatchContent()
    {
        if (ContentSources is not { } sources || HostSettings.Current.SigningKeyPath is not { Length: > 0 } key
            || !Directory.Exists(sources.ContentFolder) || GameObject.GetComponent<LiveReload>() is not null)
            return;
        GameObject.AddComponent<LiveReload>().Watch(sources, key);
    }

    /// <summary>Stops the frame dispatch and fully collects the Lua heap; the function handles stay.</summary>
    public void stopGame()
    {
        XDebug.Log("stop game");
        isStart = false;
        ReportTouches(false);
        if (luaEnv is { IsDisposed: false })
            luaEnv.CollectGarbage();
    }

    /// <summary>Stops the game, resets the managers, drops the Lua environment and quits.</summary>
    public void quitGame()
    {
        XDebug.Log("quit game");
        stopGame();
        ClearManagers();
        LuaEnvSingleton.destroyEnv();
        Application.Quit();
    }

    /// <summary>
    /// Stops the game, resets the managers, stops all tweens, destroys the scene objects named in <paramref name="names"/>
    /// ("|"-separated), drops the Lua environment and loads the boot scene, which boots the host again.
    /// </summary>
    public void restartGame(string names)
    {
        XDebug.Log("restart game: " + names);
        stopGame();
        ClearManagers();
        Tweens.KillAll();
        foreach (string name in names.Split('|', StringSplitOptions.RemoveEmptyEntries))
        {
            var go = GameObject.Find(name);
            if (go is null)
                continue;
            XDebug.Log("destroy: " + name);
            Destroy(go);
        }
        LuaEnvSingleton.destroyEnv();
        SceneManager.LoadScene(BootSceneIndex);
    }

    protected override void Update()
    {
        if (_rebootPending)
        {
            _rebootPending = false;
            restartGame("");
            return;
        }
        if (!isStart)
            return;
        PumpSockets();
        touchManager.Update();
        if (_onTrial)
            EndTrial();
        else
            updateCall?.Call(Time.DeltaTime);
        PollReachabilityProbe();
        DeliverAdvertisingEvents();
        if (luaEnv is { IsDisposed: false })
            luaEnv.Tick();
    }

    protected override void LateUpdate()
    {
        if (isStart)
            lateUpdateCall?.Call(Time.DeltaTime);
    }

    protected override void OnApplicationFocus(bool hasFocus) => appFocusCall?.Call(hasFocus);

    protected override void OnApplicationPause(bool isPaused)
    {
        AdMediation.Instance.OnApplicationPause(isPaused);
        appPauseCall?.Call(isPaused);
    }

    // The first update_lua of content on trial: one that returns makes it the good content, one that raises rolls it back.
    void EndTrial()
    {
        _onTrial = false;
        _lastCallbackError = null;
        updateCall?.Call(Time.DeltaTime);
        if (_lastCallbackError is { } error)
            RollBackAndReboot("the first update_lua failed: " + error);
        else
            ContentTrial.Open().Confirm();
    }

    // The boot runs again from the next frame, on the content that last started, as a restart by the scripts does.
    void RollBackAndReboot(string error)
    {
        _onTrial = false;
        ContentTrial.Open().RollBack(error);
        stopGame();
        _rebootPending = true;
    }

    static void PumpSockets() => XSocketManager.Instance.updateProcess();

    static void PollReachabilityProbe()
    {
        if (PingServerManager.Instance.isPinging)
            PingServerManager.Instance.progress();
    }

    static void DeliverAdvertisingEvents()
    {
        if (XIronManager.Instance.isInitedAds)
            XIronManager.Instance.updateCallback();
    }

    static void ClearManagers()
    {
        XIronManager.Instance.clearInfo();
        UpdateMgr.Instance.clearInfo();
        PingServerManager.Instance.clearInfo();
        XSocketManager.Instance.clearInfo();
    }

    static string Describe(Exception e) => e is LuaScriptException lua ? ScriptErrors.Text.Format(e.Message, lua.LuaTraceback) : e.Message;

    static void ReportBootFailure(string text)
    {
        XDebug.LogError(text);
        BootFailed?.Invoke(text);
    }
}
