/*
 * Drives cross-promotion adverts from the launch report to the click report. Instance creates the
 * manager on first use and Awake registers it. Setup stores the key and channel, then starts
 * Launch, which posts the report and adds a group for each slot in the reply. Nothing can be shown
 * until a group reaches Completed, so callers ask IsReady or accept null from the show methods.
 * Those pick a group with Ready and attach it to a view in Display. The view's static events come
 * back through OnDisplay and OnClick to Report, which sends them with the same Post that Launch
 * uses.
 */
using System.Collections;
using System.Net.NetworkInformation;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Engine.Diagnostics;
using Host;

namespace MoreGame;

/// <summary>
/// The cross-promotion module: reports the launch to the promotion service, keeps one
/// <see cref="MoreGameGroup"/> per slot the service names (at most <see cref="MaxSlots"/>: each fetches
/// an advert and a video), and puts a ready advert into a view. Lives on a scene-surviving object.
/// Main thread only.
/// </summary>
public sealed class MoreGameManager : Behaviour
{
    /// <summary>Slots kept from the launch reply; a game shows one or two, the sample one.</summary>
    public const int MaxSlots = 8;

    public const string c_ApiAdList = "adList";
    public const string c_ApiClick = "click";
    public const string c_ApiDisplay = "display";
    public const string c_ApiAppLaunch = "appLaunch";
    public const string DefaultTemplate = "Prefabs/MoreGameTemplate";
    const string HolderName = "__moregamemanager__";

    /// <summary>The data folder's folder of cached promotion videos, named by their digest.</summary>
    public const string CacheFolderName = "MoreGame";

    static MoreGameManager? s_instance;

    /// <summary>
    /// Null until InfoJsonData is first read; from then on the one object that RequestInfo updates
    /// and Post clones.
    /// </summary>
    public JsonObject? mInfoJsonData;
    public string mChannel = "";
    public string mApiKey = "";
    public string mUserId = "";
    public bool mHasSetup;
    /// <summary>
    /// Seconds before the next launch attempt. Launch doubles it after each failed request, so the
    /// waits run 2, 4, 8 and so on.
    /// </summary>
    public int mNextFetchDelay = 2;
    public readonly Dictionary<string, MoreGameGroup> mGroups = [];
    /// <summary>
    /// Slot names in reply order, since a Dictionary promises no enumeration order. Ready looks
    /// each name up in mGroups, so a name listed here but absent there would throw.
    /// </summary>
    readonly List<string> _groupOrder = [];
    public readonly Dictionary<string, string> mHttpHeader = [];

    /// <summary>The service's base address, ending in "api/sdk/v3/".</summary>
    public static string c_UrlHost => HostSettings.Current.CrossPromotionUrl;

    public static MoreGameManager Instance
    {
        get
        {
            // AddComponent has to run Awake before it returns, because Awake is what sets
            // s_instance. A destroyed manager is replaced the same way.
            if (IsNullOrDestroyed(s_instance))
                new GameObject(HolderName).AddComponent<MoreGameManager>();
            return s_instance!;
        }
    }

    /// <summary>True until a launch has been reported successfully.</summary>
    public bool firstGame
    {
        get => PersistentSettings.GetInt("mg_firstGame") == 0;
        set => PersistentSettings.SetInt("mg_firstGame", value ? 0 : 1);
    }

    public string moreGamePath
    {
        get
        {
            // The trailing slash lets a file name be appended directly. CreateDirectory does
            // nothing when the folder exists, so repeated reads are harmless.
            string path = Path.Combine(Application.PersistentDataPath, CacheFolderName) + "/";
            Directory.CreateDirectory(path);
            return path;
        }
    }

    /// <summary>
    /// Built once, from the fields as they stand at the first read. Setup therefore stores the key
    /// and channel before it starts Launch; later changes to those fields do not reach this object.
    /// </summary>
    public JsonObject InfoJsonData => mInfoJsonData ??= new JsonObject
    {
        ["advertisingId"] = Application.DeviceIdentifier,
        ["os"] = "Android OS",
        ["osVersion"] = Environment.OSVersion.VersionString,
        ["apiKey"] = mApiKey,
        ["bundleId"] = HostSettings.Current.ApplicationIdentifier,
        ["appVersion"] = Application.Version,
        ["channel"] = mChannel,
        ["language"] = Application.SystemLanguage.ToString(),
        ["model"] = Application.DeviceModel,
        ["userId"] = mUserId,
        ["wifi"] = OnLocalNetwork(),
    };

    protected override void Awake()
    {
        s_instance = this;
        DontDestroyOnLoad(GameObject);
        mUserId = PersistentSettings.GetString("mg_UserId");
        if (mUserId.Length == 0)
        {
            // Ticks are 100 ns each, so dividing by 10000 gives milliseconds. The random part runs
            // from 0 to 2147483646, as the upper bound is exclusive, and separates ids made in the
            // same millisecond.
            mUserId = (DateTime.UtcNow.Ticks / 10000) + "-" + System.Random.Shared.Next(0, 2147483647);
            PersistentSettings.SetString("mg_UserId", mUserId);
        }
        // PromotionHttp offers each header to the request first; Content-Type is refused there and
        // so lands on the content.
        mHttpHeader["Content-Type"] = "application/json";
        // These events are static and would keep a destroyed manager reachable and called, so
        // OnDestroy must remove both handlers.
        MoreGameView.onDisplay += OnDisplay;
        MoreGameView.onClick += OnClick;
    }

    protected override void OnDestroy()
    {
        MoreGameView.onDisplay -= OnDisplay;
        MoreGameView.onClick -= OnClick;
        // A manager that woke later may have taken over s_instance; only the registered one clears
        // it.
        if (s_instance == this)
            s_instance = null;
    }

    /// <summary>Once only: keeps the key and channel and reports the launch.</summary>
    public void Setup(string apiKey, string channel)
    {
        if (mHasSetup)
            return;
        // Set before the address check, so a later call is ignored even when this one starts
        // nothing.
        mHasSetup = true;
        mApiKey = apiKey ?? "";
        mChannel = channel ?? "";
        if (c_UrlHost.Length == 0)
        {
            EngineLog.Warning("[MoreGame] no cross-promotion service address is set; no slots this run");
            return;
        }
        StartCoroutine(Launch());
    }

    /// <summary>A ready advert exists for <paramref name="site"/>, or for any slot when it is empty.</summary>
    public bool IsReady(string site = "") => Ready(site) is not null;

    public MoreGameView? ShowWithSite(string site, string templatePath, Transform? parent)
    {
        // One view at a time. The group is chosen before the template is checked, so a wrong path
        // is logged only when an advert could have been shown.
        if (!IsNullOrDestroyed(MoreGameView.sLastMoreGameView) || Ready(site) is not { } group)
            return null;
        if (templatePath != DefaultTemplate)
        {
            EngineLog.Error($"[MoreGame] no advert template at {templatePath}");
            return null;
        }
        return Display(MoreGameTemplate.Build(parent), group);
    }

    public MoreGameView? Show(string templatePath, Transform? parent) => ShowWithSite("", templatePath, parent);

    public MoreGameView? ShowInNode(string site, GameObject rootNode)
    {
        if (!IsNullOrDestroyed(MoreGameView.sLastMoreGameView) || Ready(site) is not { } group)
            return null;
        return Display(rootNode, group);
    }

    public MoreGameView? ShowInNode(GameObject rootNode) => ShowInNode("", rootNode);

    /// <summary>Destroys the object that carries the view on screen, at once.</summary>
    public void Hide()
    {
        // The whole object goes, so after ShowInNode the caller's own node is destroyed along with
        // the view.
        if (!IsNullOrDestroyed(MoreGameView.sLastMoreGameView))
            DestroyImmediate(MoreGameView.sLastMoreGameView.GameObject);
    }

    /// <summary>The device information with "wifi" refreshed, for a request body.</summary>
    internal JsonObject RequestInfo()
    {
        var info = InfoJsonData;
        info["wifi"] = OnLocalNetwork();
        return info;
    }

    internal IEnumerator Post(string operation, JsonObject body, Action<PromotionHttp.Result> done)
    {
        // A JsonNode can have only one parent, so the shared information is cloned into each body;
        // attaching it directly would throw on the second request.
        body["info"] = RequestInfo().DeepClone();
        var request = new TaskOperation<PromotionHttp.Result>(PromotionHttp.PostJsonAsync(c_UrlHost + operation, body.ToJsonString(), mHttpHeader));
        yield return request;
        // A request that yields no result becomes one with an empty body and an error text, so
        // callbacks receive a non-null Result.
        done(request.Result ?? new PromotionHttp.Result([], request.Error?.Message ?? "no reply"));
    }

    MoreGameView Display(GameObject node, MoreGameGroup group)
    {
        var view = node.GetComponent<MoreGameView>() ?? node.AddComponent<MoreGameView>();
        view.moreGameGroup = group;
        return view;
    }

    MoreGameGroup? Ready(string site)
    {
        // A named slot is matched alone: if it is unknown or not Completed the answer is null,
        // with no fallback to another slot.
        if (!string.IsNullOrEmpty(site))
            return mGroups.TryGetValue(site, out var named) && named.state == MoreGameState.Completed ? named : null;
        return _groupOrder.Select(name => mGroups[name]).FirstOrDefault(g => g.state == MoreGameState.Completed);
    }

    IEnumerator Launch()
    {
        PromotionHttp.Result? result = null;
        yield return Post(c_ApiAppLaunch, new JsonObject { ["firstGame"] = firstGame }, r => result = r);
        // Tested first because a refused reply also has Error set and would otherwise enter the
        // retry below.
        if (result!.TooLarge)
        {
            EngineLog.Error("[MoreGame appLaunch] " + result.Error);
            yield break;
        }
        // Covers transport failures, time-outs and unsuccessful HTTP statuses. After the wait a
        // fresh Launch takes over and this one ends.
        if (result.Error is { } error)
        {
            EngineLog.Info("MoreGame 位获取失败:" + error);
            yield return new WaitForSeconds(mNextFetchDelay);
            mNextFetchDelay *= 2;
            StartCoroutine(Launch());
            yield break;
        }
        // Parsing starts after the last yield return, which C# forbids inside a try that has a
        // catch; yield break is allowed there.
        try
        {
            using var reply = PromotionReply.Parse(result.Body);
            // A refusal is final for this run. If "msg" is missing, Text throws and the handler
            // below logs that instead.
            if (!PromotionReply.Succeeded(reply.RootElement, out var data))
            {
                EngineLog.Error("moregame 拉取失败:" + PromotionReply.Text(reply.RootElement, "msg"));
                yield break;
            }
            if (data.ValueKind != JsonValueKind.Array)
                throw new FormatException("\"data\" is not a list of slot names");
            if (data.GetArrayLength() > MaxSlots)
                EngineLog.Warning($"[MoreGame appLaunch] the reply names {data.GetArrayLength()} slots; the first {MaxSlots} are kept");
            foreach (var site in data.EnumerateArray().Take(MaxSlots))
            {
                // An entry that is not a string is named by its raw JSON, so 12 and "12" are the
                // same slot.
                string name = site.ValueKind == JsonValueKind.String ? site.GetString()! : site.GetRawText();
                // Repeats are skipped after Take has counted them: nine entries whose second
                // repeats the first give seven groups.
                if (mGroups.ContainsKey(name))
                    continue;
                var group = GameObject.AddComponent<MoreGameGroup>();
                group.Init(moreGamePath, name, c_UrlHost + c_ApiAdList, mHttpHeader);
                mGroups[name] = group;
                _groupOrder.Add(name);
            }
        }
        catch (FormatException e)
        {
            EngineLog.Error("[MoreGame appLaunch] " + e.Message);
            yield break;
        }
        // Reached only after a usable reply, so each failure above leaves the flag set and the
        // next launch is again reported as the first.
        firstGame = false;
        EngineLog.Info("MoreGame 位获取完毕！");
    }

    void OnDisplay(MoreGameGroup group) => Report(c_ApiDisplay, group);

    void OnClick(MoreGameGroup group) => Report(c_ApiClick, group);

    void Report(string operation, MoreGameGroup group)
    {
        // The outcome is dropped: a failed report is neither logged nor retried.
        if (c_UrlHost.Length > 0)
            StartCoroutine(Post(operation, new JsonObject { ["siteId"] = group.siteId, ["adId"] = group.material.adId }, static _ => { }));
    }

    static bool OnLocalNetwork()
    {
        try
        {
            // Whatever is up and is neither loopback nor tunnel counts, so a wired or mobile link
            // also gives true.
            return NetworkInterface.GetAllNetworkInterfaces().Any(n => n.OperationalStatus == OperationalStatus.Up
                && n.NetworkInterfaceType is not (NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel));
        }
        catch (NetworkInformationException)
        {
            return false;
        }
    }
}
