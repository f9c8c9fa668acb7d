/*
 * Plays the sample game through simulated touches while TownLedger computes separately what the
 * treasury should hold. Everything that moves time goes through Step, which plays one frame and
 * tells the ledger of the seconds and rewards the game paid in it; Tap, Play and the purchase
 * helpers build on it. Whoever taps something that changes money must then make the matching
 * ledger call. Tests that use _bot.Frames directly bypass the ledger and do not compare
 * treasuries. A single advert flag links the main loop with Step.
 */
using System.Numerics;
using Engine;
using Host.Tests.Support;

namespace Host.Tests.SampleGame;

/// <summary>The sample game played headless through touches, its treasury kept alongside by the economy's formulas.</summary>
[Collection("World")]
public sealed class TownPlayTests : IDisposable
{
    readonly ClosedPort _noServer = new();
    readonly TownBot _bot;
    readonly TownLedger _ledger = new();
    /// <summary>
    /// True from the tap on the advert button until Step sees the boost arrive. Meanwhile the main
    /// loop neither collects nor buys.
    /// </summary>
    bool _advertOutstanding;

    public TownPlayTests() => _bot = new TownBot(_noServer.Port);

    public void Dispose()
    {
        _bot.Dispose();
        _noServer.Dispose();
    }

    [Fact]
    public void ABotPlaysTenMinutesAndTheTreasuryIsExactlyTheFormulas()
    {
        using var log = new Engine.Diagnostics.MemoryLogSink();
        _bot.Start();
        Assert.Equal("town", Engine.SceneManagement.SceneManager.ActiveScene.Name);
        Assert.Equal("60", _bot.Treasury);

        // The tutorial's hole lets only its button through: a tap on collect does nothing yet.
        Tap("CollectButton");
        Assert.Equal("60", _bot.Treasury);
        Tap("BuildButton");
        Assert.Equal(2, _bot.LuaInteger("require('town.game').state.tutorial"));
        Tap("BuildMenu/List/Content/Card_cottage");
        Assert.True(TownBot.Shown("PlacementBar"));
        Tap("PlacementBar/Place");
        _ledger.Build("cottage");
        Assert.Equal(4, _bot.LuaInteger("require('town.game').state.tutorial"));
        Assert.False(TownBot.Shown("Tutorial"));
        // The workshop opens at the first milestone, which a new town has not reached.
        Assert.Equal(47L, _bot.Lua("return select(2, require('town.game').build('workshop', 0, 0))")[0]);

        // Each of these events happens once, in the first pass after its time: the wheel past 120
        // seconds, the advert past 200, the language past 300 and only when no advert is out. A
        // pass that runs one of them buys nothing.
        bool spun = false, advertised = false, switched = false;
        // Time is the game's own count of paid seconds, so the ten minutes do not depend on how
        // fast the test runs.
        while (_bot.LuaInteger("require('town.game').state.seconds") < 600)
        {
            if (!_advertOutstanding)
            {
                Tap("CollectButton");
                _ledger.Collect();
            }
            long seconds = _bot.LuaInteger("require('town.game').state.seconds");
            if (!spun && seconds > 120)
            {
                SpinTheWheel();
                spun = true;
            }
            else if (!advertised && seconds > 200)
            {
                Tap("AdvertButton");
                Assert.NotNull(World.Current.FindObjectOfType<Platform.Advertising.AdOverlay>());
                _advertOutstanding = true;
                advertised = true;
            }
            else if (!switched && seconds > 300 && !_advertOutstanding)
            {
                SwitchTheLanguageThereAndBack();
                switched = true;
            }
            else if (!_advertOutstanding)
            {
                BuyTheBestThing();
            }
            // With an advert out the loop looks again after 4 frames instead of 12, to find the
            // close button soon after the countdown ends.
            Play(_advertOutstanding ? 1 : 3);
            if (_advertOutstanding && FindAdvertClose() is { } close)
            {
                Tap(close);
                // The boost may come some frames after the close, so a second is played for Step
                // to notice it and clear the flag.
                Play(1);
            }
        }

        Console.WriteLine($"the bot's town: {_ledger.Treasury} coins, {string.Join(", ", _ledger.Buildings)}");
        Assert.Equal(_ledger.Treasury.ToString(), _bot.Treasury);
        Assert.Equal(_ledger.TownIncome.ToString(), _bot.LuaText("require('town.game').income()"));
        Assert.True(_ledger.Buildings.Count >= 6, $"the bot built {_ledger.Buildings.Count} buildings");
        Assert.Contains(_ledger.Buildings, b => b.Level >= 5);
        Assert.True(advertised && !_advertOutstanding, "the advert paid its boost");
        Assert.True(switched, "the language was switched");
        // The town passed its three milestones of value on the way, and the goal says that every kind is open.
        Assert.Equal(3, _bot.LuaInteger("require('town.game').state.milestone"));
        Assert.Equal("Every building is open to you", TownBot.Find("Goal/Text").GetComponent<Engine.UI.Text>()!.Value);
        // Its game server never answered: the town played on and says so.
        Assert.Equal("Server: Offline", _bot.LuaText("CS.GameObject.Find('Server'):GetComponent(CS.Text).Value"));
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains(".lua:", StringComparison.Ordinal));
    }

    [Fact]
    public void EditsOfTheTextsTheEconomyAndTheEntryModuleShowInTheRunningGameWhichGoesOn()
    {
        using var log = new Engine.Diagnostics.MemoryLogSink();
        _bot.Start();
        string Text(string path) => TownBot.Find(path).GetComponent<Engine.UI.Text>()!.Value;

        // Replace returns the source unchanged when the text is not found, so if the sample's
        // wording changes, it is the assertion after the reload that fails.
        Reload("town/lang.lua", source => source.Replace("en = \"Build\"", "en = \"Raise\""));
        _bot.Frames(1);
        Assert.Equal("Raise", Text("BuildButton/Label"));

        Reload("town/economy.lua", source => source.Replace("income = \"1\", cost = \"10\"", "income = \"1\", cost = \"20\""));
        _bot.Frames(1);
        Assert.Equal("20", _bot.LuaText("require('town.game').build_cost('cottage')"));
        _bot.Lua("require('town.build_menu').open()");
        Assert.Equal("20", Text("BuildMenu/List/Content/Card_cottage/Cost"));

        // Every module run again as it stands, then the entry module twice: the session goes on, started once.
        foreach (string module in Directory.GetFiles(Path.Combine(Repository.Content, "town"), "*.lua").Order())
            Reload("town/" + Path.GetFileName(module), source => source);
        _bot.Frames(1);
        // The modules were reloaded from disk as they stand, which also undoes the earlier edit of
        // the label.
        Assert.Equal("Build", Text("BuildButton/Label"));
        string entry = "c347e2f1c99fe32d7eb6c7b4735facd2/64fea43893b845d96ac6cb974b3a5d23.lua";
        // The canvas is kept in a Lua global so that the comparison below can show the interface
        // is still the same object and was not built again.
        _bot.Lua("_hud_before = require('town.hud').part('canvas')");
        Reload(entry, source => source);
        Reload(entry, source => source);
        long seconds = _bot.LuaInteger("require('town.game').state.seconds");
        _bot.Frames(8);
        // Eight frames of 0.25 seconds are 2 seconds; exactly 2 more means the reloaded entry
        // module did not make time count double.
        Assert.Equal(seconds + 2, _bot.LuaInteger("require('town.game').state.seconds"));
        Assert.Equal(true, _bot.Lua("return _hud_before == require('town.hud').part('canvas')")[0]);
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains(".lua:", StringComparison.Ordinal));
    }

    [Fact]
    public void ABuildingGrowsAStoreyAFlagAndLitWindowsAsItLevelsUp()
    {
        _bot.Start();
        // The building is a Lua global because each later chunk has to reach it to change its
        // level.
        _bot.Lua("_b = require('town.game').build('cottage', 4, 4); require('town.world').add_building(_b)");
        var building = GameObject.Find("Building_1")!;
        (int Vertices, float Top) Look(int level)
        {
            _bot.Lua($"_b.level = {level}; require('town.world').update_building(_b)");
            var mesh = building.GetComponent<MeshFilter>()!.Mesh!;
            return (mesh.Vertices.Length, mesh.Vertices.Max(v => v.Y));
        }
        // ToList runs Look at once and in this order, which matters because every call changes the
        // same building. Levels 1 and 4 must look alike; 5, 10 and 25 each add something.
        var looks = new[] { 1, 4, 5, 10, 25 }.Select(Look).ToList();
        Assert.Equal(looks[0], looks[1]);
        Assert.True(looks[2].Top > looks[1].Top + 1, $"a second storey at level 5: {looks[1]} then {looks[2]}");
        Assert.True(looks[3].Vertices > looks[2].Vertices && looks[3].Top > looks[2].Top, $"a flag at level 10: {looks[3]}");
        Assert.True(looks[4].Vertices > looks[3].Vertices, $"lit windows at level 25: {looks[4]}");
    }

    // Runs an edited module under content/ in place of the loaded one, as live reload does.
    static void Reload(string file, Func<string, string> edit)
    {
        string source = File.ReadAllText(Path.Combine(Repository.Content, file));
        string edited = edit(source);
        // The module name is the path without its extension and with dots for slashes:
        // "town/lang.lua" becomes "town.lang".
        string name = file[..^".lua".Length].Replace('/', '.');
        LuaEnvSingleton.Instance.ReloadModule(name, System.Text.Encoding.UTF8.GetBytes(edited), "@content/" + file);
        Host.CsMain.Instance.BindFrameCalls();
    }

    // A tap where the ledger watches the frames it takes.
    [Fact]
    public void ThePromotionSlotOfAClosedSettingsPanelIsLeftAloneWithoutAScriptError()
    {
        _bot.Start();
        // The sink is opened after the start, so only what is logged from here on counts.
        using var log = new Engine.Diagnostics.MemoryLogSink();
        _bot.Lua("require('town.play').open_settings()");
        Play(1);
        _bot.Lua("require('town.panels').close()");
        Play(1);
        // The environment forgets destroyed objects a batch at a time, each frame.
        for (int i = 0; i < 100; i++)
            LuaEnvSingleton.Instance.Tick();
        Play(1);
        // A script error names its module and line.
        Assert.Equal([], log.Entries.Where(e => e.Level == Engine.Diagnostics.LogLevel.Error && e.Message.Contains(".lu:")).Select(e => e.Message));
    }

    void Tap(string path)
    {
        var go = TownBot.Find(path);
        // Transform.Find can return inactive children too, so a hidden button has to be caught
        // here rather than tapped in vain.
        Assert.True(go.ActiveInHierarchy, path + " is not shown");
        Tap(((Engine.UI.RectTransform)go.Transform).ScreenRect.Center);
    }

    void Tap(Vector2 at)
    {
        // Waits until three frames fit before the next paid second. They take 750 ms, so a tap
        // starts only while PlayMs is below 250. A second paid in the middle of a tap would leave
        // it unclear whether income or purchase came first, and the ledger could differ.
        while (_bot.PlayMs + 3 * TownBot.FrameSeconds * 1000 >= 1000)
            Step();
        // One frame with the pointer resting there, one with the press, one with the release.
        Step(at);
        Step(at, held: true, pressed: true);
        long before = PaidSeconds();
        Step(at);
        // No second was paid in the release frame, so the caller can enter the purchase in the
        // ledger after the tap without changing the result.
        Assert.Equal(before, PaidSeconds());
    }

    // A point of the screen where the building shows, not hidden by one in front of it.
    Vector2 VisiblePointOf(long id)
    {
        var position = GameObject.Find("Building_" + id)!.Transform.Position;
        // Tries seven heights from 3.5 down to 0.5 above the building's position and asks the game
        // which building a tap there would hit. Where there is none, Lua gives nil, which is not a
        // long, and the search goes on.
        for (float height = 3.5f; height > 0; height -= 0.5f)
        {
            var screen = Camera.Main!.WorldToScreenPoint(position + new Vector3(0, height, 0));
            var hit = _bot.Lua($"local b = require('town.world').building_at(CS.Vector2({screen.X}, {screen.Y})) return b and b.id")[0];
            if (hit is long found && found == id)
                return new Vector2(screen.X, screen.Y);
        }
        throw new Xunit.Sdk.XunitException($"building {id} is hidden behind others");
    }

    void Play(float seconds)
    {
        // One second is 4 frames; a remainder shorter than a frame is dropped.
        for (int i = 0; i < (int)(seconds / TownBot.FrameSeconds); i++)
            Step();
    }

    long PaidSeconds() => _bot.LuaInteger("require('town.game').state.seconds");

    // One frame, with the ledger paying the seconds the game paid and the rewards that came first.
    void Step(Vector2? at = null, bool held = false, bool pressed = false)
    {
        long before = PaidSeconds();
        long wheelDay = _bot.LuaInteger("require('town.game').state.wheel_day");
        _bot.Frame(at, held, pressed);
        long paid = PaidSeconds() - before;
        // The wheel's day changes in the frame its prize is paid, so the change is the sign to
        // read the prize.
        if (_bot.LuaInteger("require('town.game').state.wheel_day") != wheelDay)
            TakeWheelPrize();
        long boostLeft = _bot.LuaInteger("require('town.game').state.boost_left");
        // Without a new boost the time left can only fall by the seconds paid: from 10 with 1
        // paid, 9 is expected. Anything above that means the advert's boost has been added.
        if (_advertOutstanding && boostLeft > Math.Max(_ledger.BoostLeft - paid, 0))
        {
            _ledger.Boost(TownLedger.BoostSeconds);
            _advertOutstanding = false;
        }
        // Seconds are paid after the rewards, because a boost granted in this frame already
        // applies to them.
        _ledger.PaySeconds(paid);
        // Compared after every frame, so a drift shows up where it begins and not only in the
        // final treasury.
        Assert.Equal(Math.Max(_ledger.BoostLeft, 0), boostLeft);
    }

    // Every text is rebuilt in the new language at once.
    void SwitchTheLanguageThereAndBack()
    {
        Tap("SettingsButton");
        Tap("SettingsPanel/Box/Language_es");
        Assert.Equal("Construir", TownBot.Find("BuildButton/Label").GetComponent<Engine.UI.Text>()!.Value);
        Assert.Equal("Idioma", TownBot.Find("SettingsPanel/Box/LanguageTitle").GetComponent<Engine.UI.Text>()!.Value);
        Tap("SettingsPanel/Box/Language_en");
        Assert.Equal("Build", TownBot.Find("BuildButton/Label").GetComponent<Engine.UI.Text>()!.Value);
        Tap("SettingsPanel/Box/Header/Close");
        Assert.False(TownBot.Shown("SettingsPanel"));
    }

    void SpinTheWheel()
    {
        Tap("WheelButton");
        Tap("Wheel/Spin");
        // The button shows at once that today's spin is taken, and says so once the prize is paid.
        Assert.Equal("...", TownBot.Find("Wheel/Spin/Label").GetComponent<Engine.UI.Text>()!.Value);
        // The prize is paid during these 28 frames, and Step enters it in the ledger through
        // TakeWheelPrize.
        Play(7);
        Assert.Equal("Come back tomorrow", TownBot.Find("Wheel/Spin/Label").GetComponent<Engine.UI.Text>()!.Value);
        Tap("Wheel/Header/Close");
        Assert.False(TownBot.Shown("Wheel"));
    }

    // The slot under the pointer is the one the wheel turned to: 45 degrees a slot.
    void TakeWheelPrize()
    {
        var right = TownBot.Find("Wheel/Disc").Transform.Right;
        float angle = MathF.Atan2(right.Y, right.X) * 180 / MathF.PI;
        // Atan2 gives -180 to 180, so the angle is first brought into 0 to 360: -90 becomes 270,
        // which is slot 6. An angle of 350 rounds to 8, and the last remainder turns that into
        // slot 0.
        int slot = (int)MathF.Round(((angle % 360) + 360) % 360 / 45) % 8;
        // The two tables are read by the same slot, and each slot has a value in exactly one of
        // them: coins worth that many seconds, or a boost that long.
        int[] seconds = [30, 60, 0, 120, 45, 300, 0, 90];
        int[] boosts = [0, 0, 120, 0, 0, 0, 300, 0];
        // The prize written where the window shows the pointer is the one paid.
        var top = Enumerable.Range(1, 8).Select(i => TownBot.Find($"Wheel/Prizes/Prize{i}")).MaxBy(label => ((Engine.UI.RectTransform)label.Transform).ScreenRect.Center.Y)!;
        // The topmost label must show the prize: slot 2 reads "x2 2:00" and slot 0 reads "30s".
        Assert.Equal(boosts[slot] > 0 ? $"x2 {boosts[slot] / 60}:00" : $"{seconds[slot]}s", top.GetComponent<Engine.UI.Text>()!.Value);
        if (boosts[slot] > 0)
            _ledger.Boost(boosts[slot]);
        else
            _ledger.WheelCoins(seconds[slot]);
    }

    Vector2? FindAdvertClose()
    {
        var overlay = World.Current.FindObjectOfType<Platform.Advertising.AdOverlay>();
        // Null means there is nothing to tap yet, and the main loop asks again in its next pass.
        if (overlay is null || !overlay.CountdownOver)
            return null;
        var close = overlay.GameObject.GetComponentsInChildren<Engine.UI.RectTransform>().FirstOrDefault(r => r.Name == "Close" && r.GameObject.ActiveInHierarchy);
        return close?.ScreenRect.Center;
    }

    // The greedy player: the building or upgrade that adds the most income for its price, once it can
    // pay it; a town of fewer than six buildings builds.
    void BuyTheBestThing()
    {
        // A kind's index here is also used as its card's child index in the menu, so the ledger
        // must list the kinds in the menu's order.
        string[] kinds = [.. TownLedger.Kinds.Keys];
        // Index means a kind for a new building but a place in the ledger's list for an upgrade,
        // which is why Build is carried along. New buildings drop out at twelve, and an upgrade's
        // gain is taken as three times the building's present income.
        var options = kinds
            .Where(_ => _ledger.Buildings.Count < 12)
            .Select(k => (Build: true, Index: Array.IndexOf(kinds, k), Cost: TownLedger.BuildCost(k, _ledger.Buildings.Count(b => b.Kind == k)), Gain: TownLedger.Income(k, 1)))
            .Concat(_ledger.Buildings.Select((b, i) => (Build: false, Index: i, Cost: TownLedger.UpgradeCost(b.Kind, b.Level), Gain: TownLedger.Income(b.Kind, b.Level) * 3)));
        // There is always a first option: below six buildings every kind can be built, and from
        // six on there are upgrades. A gain of 3 for 20 beats 1 for 10. The double is used for
        // ranking only; the cost itself is compared exactly below.
        var best = options.Where(o => o.Build || _ledger.Buildings.Count >= 6).OrderByDescending(o => (double)o.Gain / (double)o.Cost).First();
        // When the best option is too dear the player saves up for it and does not take a cheaper
        // one.
        if (_ledger.Treasury < best.Cost)
            return;
        if (best.Build)
            Build(kinds[best.Index], best.Index);
        else
            Upgrade(best.Index);
    }

    void Build(string kind, int index)
    {
        Tap("BuildButton");
        BringCardToTheMiddle(index);
        Tap("BuildMenu/List/Content/Card_" + kind);
        Assert.True(TownBot.Shown("PlacementBar"), "choosing " + kind + " starts its placement");
        int before = _ledger.Buildings.Count;
        Tap("PlacementBar/Place");
        // The game must have accepted the building before the ledger pays for it.
        Assert.Equal(before + 1, (int)_bot.LuaInteger("#require('town.game').state.buildings"));
        _ledger.Build(kind);
    }

    // The build menu snaps the card nearest its middle there after a drag.
    void BringCardToTheMiddle(int index)
    {
        var list = (Engine.UI.RectTransform)TownBot.Find("BuildMenu/List").Transform;
        var card = (Engine.UI.RectTransform)TownBot.Find("BuildMenu/List/Content").Transform.GetChild(index);
        // A positive distance means the card lies right of the middle, so the drag goes left by
        // the same amount: for 300, six steps of 50. Within 10 no drag is needed.
        float distance = card.ScreenRect.Center.X - list.ScreenRect.Center.X;
        if (MathF.Abs(distance) < 10)
            return;
        var start = list.ScreenRect.Center;
        Step(start);
        Step(start, held: true, pressed: true);
        for (int i = 1; i <= 6; i++)
            Step(start - new Vector2(distance * i / 6, 0), held: true);
        Step(start - new Vector2(distance, 0));
        // The list needs some frames after the release to settle on the card, and the position is
        // measured only then.
        Play(1);
        card = (Engine.UI.RectTransform)TownBot.Find("BuildMenu/List/Content").Transform.GetChild(index);
        Assert.True(MathF.Abs(card.ScreenRect.Center.X - list.ScreenRect.Center.X) < 20, "the card snapped to the middle of the list");
    }

    void Upgrade(int index)
    {
        // Lua lists start at 1, hence index + 1. Ledger and game must keep their buildings in the
        // same order for this to name the same one.
        long id = _bot.LuaInteger($"require('town.game').state.buildings[{index + 1}].id");
        Tap(VisiblePointOf(id));
        Assert.True(TownBot.Shown("BuildingPanel"), "a tap on a building opens its panel");
        int level = _ledger.Buildings[index].Level;
        Tap("BuildingPanel/Upgrade");
        Assert.Equal(level + 1, (int)_bot.LuaInteger($"require('town.game').state.buildings[{index + 1}].level"));
        _ledger.Upgrade(index);
        // Closes the panel so that the next tap finds the screen as it was.
        Tap("BuildingPanel/Header/Close");
    }
}
