using System.Text;
using Core.Resource;
using Engine.Diagnostics;
using Host;

namespace XHttp;

/// <summary>
/// The scripts' HTTP bridge, to http and https addresses only. Scripts name global Lua functions; each is looked up when the result
/// arrives, and a null or empty name means no call. A response body longer than
/// <see cref="HostSettings.ScriptHttpMaxBodyBytes"/> ends the request with an error.
/// </summary>
public static class XHttpWaper
{
    /// <summary>GETs <paramref name="uri"/> + <paramref name="filePath"/>; the success function gets the body as text, the error function the status and the error text.</summary>
    public static void request_get(string uri, string filePath, string onSuccessStr, string onErrorStr)
    {
        XDebug.Log("http请求 get ：" + uri + ", " + filePath);
        var info = Info(uri, filePath, onSuccessStr, onErrorStr);
        HttpRequestManager.Instance.Get(info.url, OnTextSuccess, OnError, null, info, HostSettings.Current.ScriptHttpMaxBodyBytes);
    }

    /// <summary>POSTs the text <paramref name="postData"/> to <paramref name="uri"/> + <paramref name="filePath"/>; the functions are called as for <see cref="request_get"/>.</summary>
    public static void request_post(string uri, string filePath, string onSuccessStr, string onErrorStr, string postData)
    {
        XDebug.Log("http请求 post ：" + uri + ", " + filePath);
        var info = Info(uri, filePath, onSuccessStr, onErrorStr);
        HttpRequestManager.Instance.Post(info.url, postData ?? "", OnTextSuccess, OnError, null, info, HostSettings.Current.ScriptHttpMaxBodyBytes);
    }

    /// <summary>POSTs the bytes of <paramref name="postBinary"/>; the success function gets the body as bytes.</summary>
    public static void request_post_binary(string uri, string filePath, string onSuccessStr, string onErrorStr, byte[] postBinary)
    {
        XDebug.Log("http请求 post binary：" + uri + ", " + filePath);
        var info = Info(uri, filePath, onSuccessStr, onErrorStr);
        HttpRequestManager.Instance.Post(info.url, postBinary ?? [], OnBinarySuccess, OnError, null, info, HostSettings.Current.ScriptHttpMaxBodyBytes);
    }

    /// <summary>
    /// GETs <paramref name="uri"/> + <paramref name="filePath"/> and saves the body as <paramref name="filePath"/>
    /// on the writable root; the body goes to a temporary file beside it as it arrives, moved into place on success.
    /// A name the update could not store either (outside the writable root, or one of the host's own state
    /// files) is not saved: the success function hears false.
    /// </summary>
    public static void down(string uri, string filePath, string onSuccessStr, string onErrorStr, string onDowning)
    {
        var info = Info(uri, filePath, onSuccessStr, onErrorStr);
        info.onDowningStr = onDowning ?? "";
        HttpRequestManager.Instance.Get(info.url, OnDownSuccess, OnError, OnDowning, info, HostSettings.Current.ScriptHttpMaxBodyBytes)
            .downloadPath = Storable(info.filePath) ? FileUtil.TemporaryPath(info.filePath) : null;
    }

    static bool Storable(string name)
    {
        if (!WritableRootGuard.AdmitsDownload(name))
            return false;
        if (!HostStateFiles.Contains(name))
            return true;
        EngineLog.Warning($"[XHttpWaper down] refused \"{name}\": the host's own state is not a download target");
        return false;
    }

    static DownloadInfo Info(string uri, string filePath, string onSuccessStr, string onErrorStr) => new()
    {
        uri = uri ?? "",
        filePath = filePath ?? "",
        url = (uri ?? "") + (filePath ?? ""),
        onDownSuccessStr = onSuccessStr ?? "",
        onDownErrorStr = onErrorStr ?? "",
    };

    static void OnTextSuccess(RequestState req) => Call(Of(req).onDownSuccessStr, DecodeText(req.Body()));

    static void OnBinarySuccess(RequestState req) => Call(Of(req).onDownSuccessStr, req.Body());

    static void OnDownSuccess(RequestState req)
    {
        var info = Of(req);
        bool saved = req.SaveDownload(info.filePath);
        Call(info.onDownSuccessStr, saved);
    }

    static void OnDowning(RequestState req, int down, long current, long total)
    {
        var info = Of(req);
        Call(info.onDowningStr, info.filePath);
    }

    static void OnError(RequestState req) => Call(Of(req).onDownErrorStr, req.status, req.errStr);

    static DownloadInfo Of(RequestState req) => req.userData as DownloadInfo ?? new DownloadInfo();

    static void Call(string name, params object?[] arguments)
    {
        if (string.IsNullOrEmpty(name) || LuaEnvSingleton.instance is not { IsDisposed: false } env)
            return;
        using var function = env.GetFunction(name);
        function?.Invoke(arguments);
    }

    internal static string DecodeText(byte[] data)
    {
        using var reader = new StreamReader(new MemoryStream(data), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }
}
