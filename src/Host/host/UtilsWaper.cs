using System.Numerics;
using Core.Resource;
using Core.Util;
using Engine;
using Engine.Diagnostics;
using Engine.SceneManagement;
using Engine.UI;
using Services;
using XHttp;
using XSocket;

namespace Host;

/// <summary>The scripts' small device, file, scene, digest and compression services.</summary>
public static class UtilsWaper
{
    const float CircleStep = 0.01f;
    const float FullTurn = 6.2831855f;

    /// <summary>True for null and for an engine object that has been destroyed.</summary>
    public static bool isNull(object? obj) => obj is null || obj is EngineObject { IsDestroyed: true };

    /// <summary>Reads <paramref name="fileName"/> (writable root first) and calls the global function <paramref name="callbackStr"/> with the text.</summary>
    public static void readFileString(string fileName, string callbackStr) =>
        FileHandleSample.Instance.readFileString(fileName, text => CallGlobal(callbackStr, text));

    /// <summary>Reads <paramref name="fileName"/> (writable root first) and calls the global function <paramref name="callbackStr"/> with the bytes.</summary>
    public static void readFileBytes(string fileName, string callbackStr) =>
        FileHandleSample.Instance.readFileBytes(fileName, bytes => CallGlobal(callbackStr, bytes));

    /// <summary>Draws a debugging line from (sx, sy, sz) to (ex, ey, ez) in <paramref name="color"/> for <paramref name="duration"/> seconds.</summary>
    public static void DrawLine(float sx, float sy, float sz, float ex, float ey, float ez, Color color, float duration) =>
        DebugView.DrawLine(new Vector3(sx, sy, sz), new Vector3(ex, ey, ez), color, duration);

    /// <summary>A circle in the x–z plane around <paramref name="p"/>, one segment every 0.01 radians.</summary>
    public static void DrawCircle(Vector3 p, float radius, Color color, float duration)
    {
        var previous = p + new Vector3(radius, 0, 0);
        for (int i = 1; i * CircleStep < FullTurn; i++)
        {
            float angle = i * CircleStep;
            var next = p + new Vector3(MathF.Cos(angle) * radius, 0, MathF.Sin(angle) * radius);
            DebugView.DrawLine(previous, next, color, duration);
            previous = next;
        }
    }

    /// <summary>Puts <paramref name="go"/> and its active descendants on <paramref name="layer"/>.</summary>
    public static void setLayer(GameObject go, int layer)
    {
        go.Layer = layer;
        foreach (var child in go.Transform.Children)
        {
            if (child.GameObject.ActiveSelf)
                setLayer(child.GameObject, layer);
        }
    }

    /// <summary>The first of <paramref name="go"/> and its active descendants, depth first, named <paramref name="name"/>.</summary>
    public static GameObject? FindChildren(GameObject go, string name) => Core.Util.Utils.GetChildByName(go.Transform, name)?.GameObject;

    /// <summary>Stops the game and quits the application.</summary>
    public static void QuitApplication() => CsMain.Instance.quitGame();

    /// <summary>The content platform's name, "android", which names the bundle folders.</summary>
    public static string getSystemType() => AppConst.getSystemType();

    /// <summary>The device's locale as a name such as "en_US".</summary>
    public static string getLocaleInfo() => CallNativeUtil.Instance.getLocaleInfo();

    /// <summary>The build's version code as text.</summary>
    public static string getBundleVersionCore() => CallNativeUtil.Instance.getBundleVersionCore();

    /// <summary>Whether an installed application handles <paramref name="urlStr"/>.</summary>
    public static bool canOpenURL(string urlStr) => CallNativeUtil.Instance.canOpenURL(urlStr);

    /// <summary>Whether the game runs with the system's full privileges.</summary>
    public static bool isRootSystem() => CallNativeUtil.Instance.isRootSystem();

    /// <summary>Restarts the host, destroying the scene objects named in <paramref name="destroyGOStr"/> ("|"-separated).</summary>
    public static void restartApp(string? destroyGOStr) => CsMain.Instance.restartGame(destroyGOStr ?? "");

    /// <summary>The device's identifier, kept across starts.</summary>
    public static string getDeviceID() => Application.DeviceIdentifier;

    /// <summary>Pings <paramref name="ip"/>; <paramref name="callback"/> (a function or a global function's name) receives the address and the milliseconds.</summary>
    public static void pingServer(string ip, object? callback)
    {
        var target = ScriptCallback.From(callback);
        PingServerManager.Instance.pingServer(ip, target is null ? null : (address, time) => target.Invoke(address, time));
    }

    /// <summary>The MD5 digest of the string's bytes (UTF-8 for text, other bytes as they are) as 32 lower-case hex digits.</summary>
    public static string generateMd5(byte[] sourceStr) => Core.Resource.Utils.Md5(sourceStr);

    /// <summary>Switches to the build's scene number <paramref name="index"/>.</summary>
    public static void LoadSceneInBuild(int index) => SceneManager.LoadScene(index);

    /// <summary>An HTML colour ("#RGB", "#RRGGBB", "#RRGGBBAA" or a name); transparent black when it is not one.</summary>
    public static Color GetColorByHexCol(string hStr)
    {
        if (Color.TryParseHtmlString(hStr, out var color))
            return color;
        EngineLog.Info("GetColorByHexCol: not a colour: " + hStr);
        return new Color(0, 0, 0, 0);
    }

    /// <summary>Enables or disables every UI effect on <paramref name="obj"/> and below it, inactive objects included.</summary>
    public static void SetUIEffectEanbled(GameObject? obj, bool value)
    {
        if (obj is null)
            return;
        foreach (var effect in obj.GetComponentsInChildren<BaseMeshEffect>(includeInactive: true))
            effect.Enabled = value;
    }

    /// <summary>The bytes as one gzip member; nil when they cannot be compressed.</summary>
    public static byte[]? CompressGZib(byte[]? inData)
    {
        XDebug.Log("CompressGZib inData is null: " + (inData is null));
        try
        {
            if (inData is not null && Data.CompressGZib(inData, out var compressed))
                return compressed;
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            EngineLog.Error("CompressGZib Exception" + e.Message);
        }
        XDebug.LogError("compressZlib failed");
        return null;
    }

    /// <summary>The inflated bytes of a gzip stream (bytes without the gzip mark come back as they are); nil when the stream is broken.</summary>
    public static byte[]? DecompressGZib(byte[]? inData)
    {
        if (inData is null)
            return null;
        try
        {
            if (Data.DecompressGZib(inData, out var inflated))
                return inflated;
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            EngineLog.Error("DecompressGZib Exception" + e.Message);
        }
        XDebug.LogError("DecompressZlib failed");
        return null;
    }

    /// <summary>The length of <paramref name="tStr"/> in UTF-8 bytes.</summary>
    /// <exception cref="ArgumentNullException">The text is null.</exception>
    public static int GetStringByteLength(byte[] tStr)
    {
        ArgumentNullException.ThrowIfNull(tStr);
        return tStr.Length;
    }

    static void CallGlobal(string name, object? argument)
    {
        if (string.IsNullOrEmpty(name) || LuaEnvSingleton.instance is not { IsDisposed: false } env)
            return;
        using var function = env.GetFunction(name);
        function?.Invoke(argument);
    }
}
