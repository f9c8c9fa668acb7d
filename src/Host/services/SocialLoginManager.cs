using Core;
using Host;
using Platform.Games;

namespace Services;

/// <summary>
/// Sign-in through the social service followed by a server verification that the native side
/// reports in one of three messages; the callback hears the first outcome and is then forgotten.
/// </summary>
public sealed class SocialLoginManager : PersistentSingleton<SocialLoginManager>
{
    Action<bool, string>? _callback;

    public void authenticateAndVerify(Action<bool, string> callback)
    {
        _callback = callback;
        GamesService.Instance.Authenticate(success =>
        {
            XDebug.Log("social sign-in: " + success);
            if (!success)
            {
                Answer(false, "授权失败");
                return;
            }
            var games = GamesService.Instance;
            XDebug.Log("social user: " + games.UserName + " " + games.UserId + " underage: False");
        });
    }

    public void IOSSocialVerifyInfo(string info)
    {
        XDebug.Log("IOSSocialVerifyInfo: " + info);
        Answer(true, info);
    }

    public void IOSSocialVerifySuccess(string result)
    {
        XDebug.Log("IOSSocialVerifySuccess: " + result);
        Answer(true, result);
    }

    public void IOSSocialVerifyFail(string errorMsg)
    {
        XDebug.Log("IOSSocialVerifyFail: " + errorMsg);
        Answer(false, errorMsg);
    }

    void Answer(bool success, string text)
    {
        var callback = _callback;
        _callback = null;
        callback?.Invoke(success, text);
    }
}
