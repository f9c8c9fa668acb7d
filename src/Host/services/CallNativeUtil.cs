/*
 * Passes each script-facing call to the static NativeActivity, keeping no state of its own, so an
 * answer is whatever the activity gives at that moment. The key chain methods are the exception:
 * they never reach the activity.
 */
using Core;
using Host;
using Platform.Native;

namespace Services;

/// <summary>Calls into the application's native activity: device facts, restart and the analytics events it reports.</summary>
public sealed class CallNativeUtil : PersistentSingleton<CallNativeUtil>
{
    public string getLocaleInfo()
    {
        XDebug.Log("调用获取区域方法");
        return NativeActivity.GetInfo();
    }

    public string getBundleVersionCore()
    {
        string result = NativeActivity.GetBundleVersionCode();
        XDebug.Log("bundleversioncore：" + result);
        return result;
    }

    public bool canOpenURL(string? urlStr) => NativeActivity.IsInstallApp(urlStr);

    public bool isRootSystem() => NativeActivity.IsRootSystem();

    public void restartApp() => NativeActivity.RestartApp();

    /// <summary>
    /// The event name is a fixed key sent with one argument; the other event methods differ only in
    /// that key, and a null argument is passed on unchanged.
    /// </summary>
    public void tdRegisterEvent(string? accountid) => NativeActivity.ReportEvent("u3d_call_android_td_event_register", accountid);

    public void tdLoginEvent(string? accountid) => NativeActivity.ReportEvent("u3d_call_android_td_event_login", accountid);

    public void tdCreateRoleEvent(string? rolename) => NativeActivity.ReportEvent("u3d_call_android_td_event_createrole", rolename);

    public void tdCustomEvent(string? eventtype) => NativeActivity.ReportEvent("u3d_call_android_td_event_custom", eventtype);

    /// <summary>There is no key store behind the activity: always empty.</summary>
    public string getKeyChain() => "";

    /// <summary>
    /// Does nothing and takes no value, so a save never changes what getKeyChain returns.
    /// </summary>
    public void saveKeyChain()
    {
    }

    public void deleteKeyChain()
    {
    }
}
