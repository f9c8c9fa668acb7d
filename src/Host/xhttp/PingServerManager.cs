using Core;
using Host;
using Platform.Network;

namespace XHttp;

/// <summary>
/// Keeps the scripts' reachability pings in flight and reports each answered one to its callback
/// with the address and the round trip in milliseconds. A ping that gets no answer is never reported
/// and stays in flight until <see cref="clearInfo"/>. Main thread only.
/// </summary>
public sealed class PingServerManager : PersistentSingleton<PingServerManager>
{
    public bool isPinging;
    Dictionary<IcmpPing, Action<string, int>?> pingList = [];
    List<IcmpPing> willRemovePing = [];
    List<Action<string, int>?> willRemoveCallback = [];
    Action<string, int>? pingCallback;

    /// <summary>The pings in flight.</summary>
    public int Count => pingList.Count;

    public void pingServer(string ip, Action<string, int>? callback)
    {
        XDebug.Log("ping：" + ip);
        isPinging = true;
        pingList.Add(new IcmpPing(ip, TimeSpan.FromSeconds(HostSettings.Current.PingTimeoutSeconds)), callback);
    }

    /// <summary>Reports the finished pings in the order they are found and forgets them.</summary>
    public void progress()
    {
        foreach (var (ping, callback) in pingList)
        {
            if (!ping.isDone)
                continue;
            willRemovePing.Add(ping);
            willRemoveCallback.Add(callback);
        }
        if (willRemovePing.Count == 0)
            return;

        var pings = willRemovePing;
        var callbacks = willRemoveCallback;
        for (int i = 0; i < pings.Count; i++)
        {
            var ping = pings[i];
            XDebug.Log("ping通：" + ping.ip + "  " + ping.time);
            pingCallback = callbacks[i];
            try
            {
                pingCallback?.Invoke(ping.ip, ping.time);
            }
            catch (Exception e)
            {
                XDebug.LogError("[PingServerManager progress] CallbackException:" + e);
            }
            ping.DestroyPing();
            pingList.Remove(ping);
        }
        pingCallback = null;
        pings.Clear();
        callbacks.Clear();
    }

    public override void clearInfo()
    {
        XDebug.Log("PersistentSingleton clearInfo: _sm_dont_PingServerManager");
        isPinging = false;
        foreach (var ping in pingList.Keys)
            ping.DestroyPing();
        pingList = [];
        willRemovePing = [];
        willRemoveCallback = [];
        pingCallback = null;
    }
}
