/*
 * Boots the game with different HotConfig scripts and checks what reaches `AppConst`, what is
 * logged and which services start. Each test packages a Lua configuration through `SignedRoots`
 * and then calls `startGame`, in that order, because the boot reads the packaged module.
 * `AppConst` is static, so the class runs in the World collection.
 */
using Engine.Diagnostics;

namespace Host.Tests.Boot;

[Collection("World")]
public sealed class ConfigurationTests : IDisposable
{
    SignedRoots _roots = new();

    public void Dispose() => _roots.Dispose();

    [Fact]
    public void HotConfigFillsTheConfigurationRecord()
    {
        _roots.Package("HotConfig", SignedRoots.ValidConfig);
        _roots.Main.startGame(null);

        Assert.Equal("http://cdn.test/town/android_res/", AppConst.UpdateResUrl);
        Assert.Equal("http://mvd.test/town/android_res/", AppConst.UpdateResUrl_mvd);
        Assert.Equal("https://store.test/app", AppConst.redirectUrl);
        Assert.Equal(("--", "--", "token", "help"), (AppConst.flyerID, AppConst.ironID, AppConst.adToken, AppConst.helpID));
        Assert.Equal(("g1", "desktop"), (AppConst.gameID, AppConst.gameChannel));
        Assert.False(AppConst.isDebug);
        Assert.False(AppConst.isCanLog);
    }

    [Fact]
    public void MissingKeysReadAsEmpty()
    {
        _roots.Package("HotConfig", "_h_c_ = { h = 'cdn.test' } _t_s_ = {}");
        _roots.Main.startGame(null);

        Assert.Equal("http://cdn.test//android_res/", AppConst.UpdateResUrl);
        Assert.Equal("http:////android_res/", AppConst.UpdateResUrl_mvd);
        Assert.Equal(("", "", ""), (AppConst.redirectUrl, AppConst.gameID, AppConst.ironID));
        Assert.False(AppConst.isDebug);
    }

    [Theory]
    [InlineData("_t_s_ = {}", "_h_c_")]
    [InlineData("_h_c_ = {}", "_t_s_")]
    [InlineData("error('broken config')", "broken config")]
    public void ConfigurationWithoutItsTablesStopsTheBoot(string config, string expected)
    {
        _roots.Package("HotConfig", config);
        using var log = new MemoryLogSink();

        _roots.Main.startGame(null);

        Assert.True(log.Contains(LogLevel.Error, expected));
        // No analytics line means the boot stopped before the first service started.
        Assert.False(log.Contains("[GameAnalytics Start]"));
    }

    /// <summary>
    /// The device match is case-sensitive: the same id in capitals is not on the list. A device
    /// that is not listed logs only when isDebug is true.
    /// </summary>
    [Theory]
    [InlineData("9d5ed678fe57bcca610140957afab571", false, true)]
    [InlineData("9D5ED678FE57BCCA610140957AFAB571", false, false)]
    [InlineData("other", true, true)]
    [InlineData("other", false, false)]
    public void AllowListedDevicesAlwaysLog(string device, bool isDebug, bool expected)
    {
        // The device id and allow list are constructor arguments, so the default roots are
        // released and replaced. `Dispose` later releases the new ones through the same field.
        _roots.Dispose();
        _roots = new SignedRoots(device, ["9d5ed678fe57bcca610140957afab571", "3F2504E0-4F89-11D3-9A0C-0305E82C3301"]);
        _roots.Package("HotConfig", $"_h_c_ = {{}} _t_s_ = {{ isDebug = {(isDebug ? "true" : "false")} }}");
        using var log = new MemoryLogSink();

        _roots.Main.startGame(null);

        Assert.Equal(expected, AppConst.isCanLog);
        // The line appears just when the allow list alone turned logging on; with isDebug true it
        // is absent even though logging is on.
        Assert.Equal(expected && !isDebug, log.Contains(LogLevel.Info, "isCanLog：True"));
    }

    /// <summary>
    /// The i_id key decides on ad mediation and f_id on attribution. The two-character "ab" starts
    /// nothing, just like the "--" placeholder, while "abc" does.
    /// </summary>
    [Theory]
    [InlineData("--", "--", false, false)]
    [InlineData("abc", "--", true, false)]
    [InlineData("ab", "xyz", false, true)]
    public void ServicesStartInOrderAndOnlyWithKeys(string ironId, string flyerId, bool ads, bool attribution)
    {
        _roots.Package("HotConfig", $"_h_c_ = {{}} _t_s_ = {{ i_id = '{ironId}', f_id = '{flyerId}' }}");
        using var log = new MemoryLogSink();

        _roots.Main.startGame(null);
        Engine.World.Current.Step(2, 0.01f);

        string[] order = ["[GameAnalytics Start]", "[AdMediation ValidateIntegration]", "[Attribution Init]", "[GamesService Activate]", "[AppAnalytics SetCollectionEnabled]"];
        // Each tag becomes the index of its first log entry, or -1 if it was never logged.
        var seen = order.Select(tag => log.Entries.ToList().FindIndex(e => e.Message.StartsWith(tag, StringComparison.Ordinal))).ToArray();
        Assert.Equal(ads, seen[1] >= 0);
        Assert.Equal(attribution, seen[2] >= 0);
        var started = seen.Where(i => i >= 0).ToArray();
        // With the absent services dropped, indexes that equal their own sorted copy prove the
        // start order.
        Assert.Equal(started.Order(), started);
        Assert.True(seen[0] >= 0 && seen[3] >= 0 && seen[4] >= 0);
    }
}
