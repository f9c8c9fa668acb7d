using System.Buffers;
using System.Collections;
using System.Text.Json.Nodes;
using Engine;
using Engine.Diagnostics;
using Engine.IO;

namespace MoreGame;

/// <summary>
/// One promotion slot: fetches the advert the service assigns, caches its video under its hash and
/// keeps the display count of the current frequency window. Retries wait twice as long each time.
/// A malformed reply ends the slot's work for the run.
/// </summary>
public sealed class MoreGameGroup : Behaviour
{
    static readonly SearchValues<char> s_refusedInFileNames = SearchValues.Create("/\\:*?\"<>|");

    public long siteId;
    public long adsetId;
    public MoreGameMaterial material = new();
    public MoreGameState state = MoreGameState.None;
    public int frequencyDuration = 1;
    public int frequencyLimit;
    public string mSiteName = "";
    public string mMoreGamePath = "";
    public string mFetchApi = "";
    public IReadOnlyDictionary<string, string> mHttpHeader = new Dictionary<string, string>();
    /// <summary>
    /// Seconds before the next retry, shared by Fetch and Download: after fetches that waited 2 and
    /// 4, a first failed download waits 8.
    /// </summary>
    public float mNextFetchDelay = 2;

    public void Init(string moreGamePath, string siteName, string fetchApi, IReadOnlyDictionary<string, string> header)
    {
        mMoreGamePath = moreGamePath;
        mSiteName = siteName;
        mFetchApi = fetchApi;
        mHttpHeader = header;
        state = MoreGameState.Free;
    }

    /// <summary>The settings key of the display count of the current window.</summary>
    public string playTimesKey => string.Format(System.Globalization.CultureInfo.InvariantCulture, "mg_{0}_{1}", siteId, DateTime.Now.Ticks / (frequencyDuration * 10_000_000L));

    /// <summary>
    /// Counted per siteId and clock window of frequencyDuration seconds (10,000,000 ticks each).
    /// With a duration of 60, reads within one clock minute share a key; the next minute has a new
    /// key, so the count restarts without a reset.
    /// </summary>
    public int playTimes
    {
        get => PersistentSettings.GetInt(playTimesKey);
        set => PersistentSettings.SetInt(playTimesKey, value);
    }

    public bool canPlay => playTimes < frequencyLimit;

    public void Log(string description) => EngineLog.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "MoreGame广告位 [{0}]=>{1}", mSiteName, description));

    protected override void Update()
    {
        if (state != MoreGameState.Free)
            return;
        mNextFetchDelay = 2;
        // Leaving Free before the coroutine starts keeps later updates from starting a second
        // fetch.
        state = MoreGameState.Processing;
        StartCoroutine(Fetch());
    }

    IEnumerator Fetch()
    {
        Log("开始拉取信息.......");
        PromotionHttp.Result? result = null;
        yield return MoreGameManager.Instance.Post(MoreGameManager.c_ApiAdList, new JsonObject { ["site"] = mSiteName }, r => result = r);
        string? failure;
        // The post sits outside this try because C# allows no yield return in a try with a catch.
        // A FormatException ends the coroutine with the state still Processing, so Update does not
        // start it again.
        try
        {
            if (result!.TooLarge)
                throw new FormatException(result.Error);
            failure = result.Error is { } error ? "获取失败:" + error : Accept(result.Body);
        }
        catch (FormatException e)
        {
            EngineLog.Error($"[MoreGame adList] {mSiteName}: {e.Message}");
            yield break;
        }
        if (failure is null)
        {
            Log("开始验证视频.....");
            Verify();
            yield break;
        }
        Log(failure);
        yield return new WaitForSeconds(mNextFetchDelay);
        mNextFetchDelay *= 2;
        StartCoroutine(Fetch());
    }

    /// <summary>Takes the advert of a reply; the failure text when there is none to show now.</summary>
    string? Accept(byte[] body)
    {
        using var reply = PromotionReply.Parse(body);
        if (!PromotionReply.Succeeded(reply.RootElement, out var data))
            return "获取失败: 没有";
        var node = PromotionReply.Member(data, "material");
        var next = new MoreGameMaterial
        {
            adId = PromotionReply.Int64(node, "adId"),
            videoUrl = PromotionReply.Text(node, "videoUrl"),
            videoHash = PromotionReply.Text(node, "videoHash"),
            url = PromotionReply.Text(node, "url"),
            title = PromotionReply.Text(node, "title"),
            description = PromotionReply.Text(node, "description"),
        };
        // The hash is the service's name of the video and names its cache file, so it may never be a path.
        if (!IsPlainFileName(next.videoHash))
            throw new FormatException($"\"videoHash\" is not a plain file name: {next.videoHash}");
        siteId = PromotionReply.Int64(data, "siteId");
        adsetId = PromotionReply.Int64(data, "adsetId");
        frequencyDuration = Math.Max(1, PromotionReply.Int32(data, "frequencyDuration"));
        frequencyLimit = PromotionReply.Int32(data, "frequencyLimit");
        next.videoFilePath = mMoreGamePath + next.videoHash + ".mp4";
        material = next;
        return playTimes < frequencyLimit ? null : "获取失败：在时限内";
    }

    void Verify()
    {
        // The name is the digest and Save moves a file here only after its bytes matched, so
        // presence alone counts as ready.
        if (File.Exists(material.videoFilePath))
        {
            state = MoreGameState.Completed;
            Log("视频已存在，moregame就绪!!!!");
            return;
        }
        Log("视频不存在，开始同步视频.....");
        StartCoroutine(Download());
    }

    IEnumerator Download()
    {
        var request = new TaskOperation<PromotionHttp.Result>(PromotionHttp.GetAsync(material.videoUrl));
        yield return request;
        // A request that ended without a result becomes an error result, so exceptions follow the
        // same retry path.
        var result = request.Result ?? new PromotionHttp.Result([], request.Error?.Message ?? "no reply");
        string? error = result.Error ?? Save(result.Body);
        if (error is not null)
        {
            Log("视频下载失败:" + error);
            yield return new WaitForSeconds(mNextFetchDelay);
            mNextFetchDelay *= 2;
            StartCoroutine(Download());
            yield break;
        }
        state = MoreGameState.Completed;
        Log("Moregame就绪!!!! 视频下载成功:" + material.videoFilePath);
    }

    /// <summary>
    /// A name that stays one file in the cache folder on any system: 1 to 200 bytes of UTF-8 (a file name
    /// may have 255), none of them a separator, a control character or one a file system refuses, not
    /// starting with a dot.
    /// </summary>
    static bool IsPlainFileName(string name) =>
        name.Length > 0 && System.Text.Encoding.UTF8.GetByteCount(name) <= 200 && name[0] != '.' && name.AsSpan().IndexOfAny(s_refusedInFileNames) < 0 && !name.Any(char.IsControl);

    /// <summary>
    /// Keeps a download that arrived whole (the reply's announced length, which the client holds it to)
    /// under its cache name, written whole or not at all. The name is the only check of the file, as it
    /// is for a video already cached.
    /// </summary>
    string? Save(byte[] video)
    {
        try
        {
            AtomicFile.WriteAllBytes(material.videoFilePath, video);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }
}
