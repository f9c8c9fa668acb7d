using Core.Resource;
using Engine;
using Engine.Diagnostics;
using Engine.SceneManagement;
using Engine.UI;
using Host;
using Platform.Native;

namespace HotUpdate;

/// <summary>
/// The update screen: chooses a language, starts the update flow, shows its progress as texts, a bar
/// and a percentage, raises a one-button alert for the states that need the player, and enters the
/// game when the flow completes.
/// </summary>
public sealed class UpdateUI : Behaviour
{
    /// <summary>
    /// Each widget may be left unset: every use goes through SetText or a null check, so a scene
    /// without one loses just that output.
    /// </summary>
    public Image? bar;
    public Text? loadingInfo;
    public Text? versionText;
    public GameObject? alertGO;
    public Text? alert_content;
    public Button? alert_button;
    public Text? detail;
    public Text? processText;
    public GameObject? otherGo;

    /// <summary>
    /// The counts are written by UpdateListing reports and the sizes by UpdatePregress reports.
    /// Each pair keeps its last values while the other is updated.
    /// </summary>
    public long curent_num;
    public long totoal_num;
    public long curent_size;
    public long totoal_size;
    public Dictionary<string, string> languageDic = new(StringComparer.Ordinal);
    /// <summary>
    /// The listener ShowAlert added last, null before the first alert. It is kept because removing
    /// a listener needs the same delegate that was added.
    /// </summary>
    Action? _alertAction;

    /// <summary>Raised when the flow has completed, before the screen is put away; the boot enters the game on it.</summary>
    public static event Action? UpdateCompleted;

    /// <summary>
    /// createUI runs inside the callback because its reports look up texts in languageDic; started
    /// earlier, they would show empty strings.
    /// </summary>
    protected override void Start() => getLocalSettingLaguange(index =>
    {
        var set = LanguageChoice.Choose(index, DeviceLanguageOf(Application.SystemLanguage));
        languageDic.Clear();
        set.CopyTo(languageDic);
        createUI();
    });

    /// <summary>
    /// Matches by member name, so the two enums need not share numeric values. A name that
    /// DeviceLanguage lacks gives Other.
    /// </summary>
    static DeviceLanguage DeviceLanguageOf(SystemLanguage language) =>
        Enum.TryParse<DeviceLanguage>(language.ToString(), out var device) ? device : DeviceLanguage.Other;

    /// <summary>Reads the stored language index; no file, or text that is not a number, gives 0.</summary>
    public void getLocalSettingLaguange(Action<int> callback)
    {
        if (!FileUtil.FileExist(StoredLanguage.FileName, FileUtil.DirectoryType.WritePath))
        {
            // With no file the callback runs before this method returns, so callers must not count
            // on code after the call running first.
            callback(0);
            return;
        }
        FileHandleSample.Instance.readFileStringAboutWrite(StoredLanguage.FileName, text =>
        {
            EngineLog.Info("语言.：" + text + " - " + text.GetType().Name);
            callback(StoredLanguage.Parse(text));
        });
    }

    /// <summary>Resets the screen and starts the update flow.</summary>
    public void createUI()
    {
        EngineLog.Info("kaishiregengl.....................");
        alertGO?.SetActive(false);
        otherGo?.SetActive(false);
        SetText(detail, "");
        SetText(loadingInfo, "");
        if (bar is not null)
            bar.FillAmount = 0;
        SetText(processText, "0%");
        if (versionText is not null)
        {
            versionText.Value = UpdateScreenText.Version(Application.Version, NativeActivity.GetBundleVersionCode());
            versionText.GameObject.SetActive(true);
        }
        // Started last, so that a report arriving at once is not wiped by the reset above.
        UpdateMgr.Instance.startUpdate(OnProgress, OnComplete);
    }

    /// <summary>Turns one progress report into the screen's texts, bar and alert.</summary>
    public void OnProgress(PROGRESS_TAG tag, long[]? data)
    {
        switch (tag)
        {
            case PROGRESS_TAG.CheckVersioning:
                SetText(loadingInfo, Message(MessageKey.jcbb));
                alertGO?.SetActive(false);
                break;
            // Null data means the listing has no counts yet. This guarded case must stand before
            // the plain one, which takes null as well.
            case PROGRESS_TAG.UpdateListing when data is null:
                SetText(loadingInfo, Message(MessageKey.zbgx));
                alertGO?.SetActive(false);
                break;
            case PROGRESS_TAG.UpdateListing:
                curent_num = At(data, 0);
                totoal_num = At(data, 1);
                // The line also needs a byte total, which comes from UpdatePregress. Until one has
                // arrived the counts are stored and the text stays as it is.
                if (totoal_num > 0 && totoal_size > 0)
                    SetText(loadingInfo, DownloadLine());
                alertGO?.SetActive(false);
                break;
            case PROGRESS_TAG.UpdatePregress:
                curent_size = At(data, 0);
                totoal_size = At(data, 1);
                // A total of zero, which At also gives for missing data, leaves bar, percentage
                // and line unchanged.
                if (totoal_size > 0)
                {
                    // For example, 2,621,440 of 10,485,760 bytes give a fill of 0.25, the text
                    // "25%" and "2.50M／10.00M" in the line.
                    float fill = UpdateScreenText.Fill(curent_size, totoal_size);
                    if (bar is not null)
                        bar.FillAmount = fill;
                    // The fill is read back from the bar so that the text matches what the bar
                    // holds; without a bar the computed value is used.
                    SetText(processText, UpdateScreenText.Percent(bar?.FillAmount ?? fill));
                    if (totoal_num > 0)
                        SetText(loadingInfo, DownloadLine());
                }
                alertGO?.SetActive(false);
                break;
            case PROGRESS_TAG.ReInstall:
                SetText(loadingInfo, Message(MessageKey.azzx));
                ShowAlert(Message(MessageKey.djtz) + " v" + AppConst.miniVersion, () => Application.OpenUrl(AppConst.redirectUrl));
                otherGo?.SetActive(true);
                break;
            case PROGRESS_TAG.NotNetwork:
                SetText(loadingInfo, Message(MessageKey.jcwl));
                ShowAlert(Message(MessageKey.jcwl), ReloadBootScene);
                break;
            case PROGRESS_TAG.UploadLua:
                SetText(loadingInfo, Message(MessageKey.whz));
                ShowAlert(Message(MessageKey.whz), ReloadBootScene);
                break;
            default:
                // An unlisted tag changes the text alone; an alert already raised stays up.
                SetText(loadingInfo, "---");
                break;
        }
    }

    /// <summary>The flow is done: enter the game and put the screen away.</summary>
    public void OnComplete(PROGRESS_TAG tag)
    {
        SetText(loadingInfo, Message(MessageKey.gxwc));
        UpdateCompleted?.Invoke();
        GameObject.SetActive(false);
        SetText(detail, Message(MessageKey.zzcsh));
        otherGo?.SetActive(true);
    }

    // The button does what the latest alert asks, however many reports came; listeners set in the scene stay.
    void ShowAlert(string text, Action action)
    {
        SetText(alert_content, text);
        if (alert_button is not null)
        {
            if (_alertAction is not null)
                alert_button.OnClick.RemoveListener(_alertAction);
            alert_button.OnClick.AddListener(action);
        }
        _alertAction = action;
        alertGO?.SetActive(true);
    }

    static void ReloadBootScene()
    {
        EngineLog.Info("点击");
        SceneManager.LoadScene(CsMain.BootSceneIndex);
    }

    /// <summary>
    /// Both callers first check that the two totals are above zero, so no line is built from a
    /// total not yet reported.
    /// </summary>
    string DownloadLine() => UpdateScreenText.DownloadLine(Message(MessageKey.ksgx), curent_size, totoal_size, curent_num, totoal_num);

    /// <summary>
    /// A key missing from the chosen language gives an empty text instead of an exception.
    /// </summary>
    string Message(string key) => languageDic.GetValueOrDefault(key, "");

    /// <summary>
    /// Reports may be null or shorter than expected; a missing entry reads as 0. The index itself
    /// must not be negative.
    /// </summary>
    static long At(long[]? data, int index) => data is not null && index < data.Length ? data[index] : 0;

    static void SetText(Text? text, string value)
    {
        if (text is not null)
            text.Value = value;
    }
}
