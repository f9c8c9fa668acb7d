/*
 * Drives the update screen without a real display, checking what its texts, bar and alerts hold
 * after each kind of progress report. Screen builds the component with its parts wired but
 * inactive. One test activates it and steps the world until the start-up text appears; the others
 * fill languageDic themselves and call OnProgress directly. World, Application, FileUtil and
 * AppConst are static state, so the constructor sets them up and Dispose resets the world and the
 * file roots.
 */
using Core.Resource;
using Engine;
using Engine.Diagnostics;
using Engine.SceneManagement;
using Engine.UI;
using HotUpdate;

namespace Host.Tests.HotUpdate;

/// <summary>
/// Tests of one xUnit collection do not run in parallel, which this class needs because it changes
/// static state.
/// </summary>
[Collection("World")]
public sealed class UpdateUITests : IDisposable
{
    readonly string _data = Directory.CreateTempSubdirectory("updateui-").FullName + "/";

    public UpdateUITests()
    {
        World.Reset();
        // The packaged folder is never created, so no packaged file can affect a result. The
        // Portuguese device language is what the language test falls back to.
        Application.Configure(new ApplicationOptions { PersistentDataPath = _data, PackagedDataPath = _data + "none", Language = SystemLanguage.Portuguese, DeviceIdentifier = "t" });
        FileUtil.SetWriteDirectory(_data);
        FileUtil.SetReadOnlyDirectory(_data + "none/");
        // A loopback URL keeps the requests of an activated screen on this machine.
        AppConst.UpdateResUrl = AppConst.UpdateResUrl_mvd = "http://127.0.0.1:1/";
    }

    public void Dispose()
    {
        World.Reset();
        FileUtil.SetWriteDirectory("");
        FileUtil.SetReadOnlyDirectory("");
        Directory.Delete(_data, recursive: true);
    }

    internal static UpdateUI Screen()
    {
        var root = new GameObject("update");
        // The root is inactive before the component is added, so that the screen does not start
        // until its parts are assigned and the caller activates it.
        root.SetActive(false);
        var ui = root.AddComponent<UpdateUI>();
        T Part<T>(string name) where T : Component, new()
        {
            var go = GameObject.Create<RectTransform>(name);
            go.Transform.SetParent(root.Transform, worldPositionStays: false);
            return go.AddComponent<T>();
        }
        ui.bar = Part<Image>("bar");
        ui.loadingInfo = Part<Text>("loadingInfo");
        ui.versionText = Part<Text>("versionText");
        ui.alert_content = Part<Text>("alert_content");
        // The alert's object is the one that carries its text, so showing or hiding the alert
        // switches that text.
        ui.alertGO = ui.alert_content.GameObject;
        ui.alert_button = Part<Button>("alert_button");
        ui.detail = Part<Text>("detail");
        ui.processText = Part<Text>("processText");
        ui.otherGo = new GameObject("other");
        return ui;
    }

    /// <summary>
    /// Set 9 is the Portuguese one, expected both when nothing is stored and when the stored text
    /// is not a number.
    /// </summary>
    [Theory]
    [InlineData(null, 9)]
    [InlineData("13", 13)]
    [InlineData("10", 10)]
    [InlineData("dreizehn", 9)]
    public void TheStoredIndexChoosesTheLanguageAndOtherwiseThePortugueseDeviceDoes(string? stored, int set)
    {
        // The file has to exist before the screen is activated, since the language is chosen
        // during start-up.
        if (stored is not null)
            File.WriteAllText(_data + StoredLanguage.FileName, stored);
        var ui = Screen();
        ui.GameObject.SetActive(true);

        // The text may take several frames to arrive; the time limit turns a screen that never
        // fills it into a failed assertion instead of a hang.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (ui.loadingInfo!.Value.Length == 0 && clock.Elapsed < TimeSpan.FromSeconds(60))
            World.Current.Step(0.02f);

        Assert.Equal(LanguageSets.ByIndex(set)[MessageKey.jcbb], ui.loadingInfo!.Value);
        Assert.Equal("V 1.0.0.1", ui.versionText!.Value);
    }

    [Fact]
    public void ProgressReportsBecomeTheDownloadLineTheBarAndABoundedPercentage()
    {
        var ui = Screen();
        LanguageSets.English.CopyTo(ui.languageDic);

        ui.OnProgress(PROGRESS_TAG.UpdateListing, null);
        Assert.Equal("Prepare to update...", ui.loadingInfo!.Value);

        // File counts change nothing on screen yet; they are kept and appear as (3/20) with the
        // next byte report.
        ui.OnProgress(PROGRESS_TAG.UpdateListing, [3, 20]);
        Assert.Equal("Prepare to update...", ui.loadingInfo.Value);

        ui.OnProgress(PROGRESS_TAG.UpdatePregress, [1_572_864, 10_485_760]);
        Assert.Equal("Updating...1.50M／10.00M (3/20)", ui.loadingInfo.Value);
        Assert.Equal(0.15f, ui.bar!.FillAmount, 3);
        Assert.Equal("15%", ui.processText!.Value);

        // A total of zero is ignored, so the line and percentage stay as they were.
        ui.OnProgress(PROGRESS_TAG.UpdatePregress, [5, 0]);
        Assert.Equal(("Updating...1.50M／10.00M (3/20)", "15%"), (ui.loadingInfo.Value, ui.processText.Value));

        ui.OnProgress(PROGRESS_TAG.UpdatePregress, [12_000_000, 10_485_760]);
        Assert.Equal("100%", ui.processText.Value);
        Assert.Equal(1f, ui.bar.FillAmount);
    }

    [Fact]
    public void TheThreeAlertsShowTheirMessageAndTheButtonDoesWhatTheLatestAsks()
    {
        int boots = 0;
        // The second scene counts its loads, which shows below whether the button started it.
        SceneManager.SetBuildScenes(new SceneDefinition("loader", _ => { }), new SceneDefinition("boot", _ => boots++));
        var ui = Screen();
        LanguageSets.ByIndex(2).CopyTo(ui.languageDic);
        AppConst.miniVersion = "2.0.1";
        AppConst.redirectUrl = "";
        // This extra listener makes the count below 2: this one plus a single one from the screen,
        // however many alerts came.
        ui.alert_button!.OnClick.AddListener(() => { });

        ui.OnProgress(PROGRESS_TAG.ReInstall, null);
        Assert.Equal(("请更新游戏至最新版本", "点击下载最新版本 v2.0.1"), (ui.loadingInfo!.Value, ui.alert_content!.Value));
        Assert.True(ui.alertGO!.ActiveSelf && ui.otherGo!.ActiveSelf);

        // Repeated alerts would pile up listeners if each one added its own without removing the
        // last.
        for (int i = 0; i < 100; i++)
            ui.OnProgress(PROGRESS_TAG.NotNetwork, null);
        Assert.Equal(("请检查网络连接", "请检查网络连接"), (ui.loadingInfo.Value, ui.alert_content.Value));
        ui.OnProgress(PROGRESS_TAG.UploadLua, null);
        Assert.Equal(("维护中，请等待", "维护中，请等待"), (ui.loadingInfo.Value, ui.alert_content.Value));
        Assert.Equal(2, ui.alert_button.OnClick.ListenerCount);

        ui.OnProgress(PROGRESS_TAG.CheckVersioning, null);
        Assert.False(ui.alertGO.ActiveSelf);
        ui.OnProgress(PROGRESS_TAG.UpdateOk, null);
        Assert.Equal("---", ui.loadingInfo.Value);

        // The sink must exist before the click to catch its messages. The latest alert asks for a
        // reload, so the scene loads once and the earlier reinstall alert's link is not tried.
        using var log = new MemoryLogSink();
        ui.alert_button.OnClick.Invoke();
        Assert.Equal(1, boots);
        Assert.False(log.Contains(LogLevel.Warning, "OpenURL refused"));
    }
}
