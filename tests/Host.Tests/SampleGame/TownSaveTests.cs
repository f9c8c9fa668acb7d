/*
 * Plays the town game through a bot and compares what the Lua game module, its screen, its save
 * file and the game server's store hold. Each test gets a fresh bot aimed at a ClosedPort, while
 * the two server tests start a GameServer of their own and a second bot on its port. A save has to
 * be written before Start, because the game reads it while starting; SavedState then reads back
 * what the game wrote. Expected sums are worked out here with TownLedger and BigInteger, and they
 * allow for the real clock moving on during a test.
 */
using System.Net;
using System.Numerics;
using System.Text.Json.Nodes;
using Engine;
using Host.Tests.Support;
using Tools.Servers.Game;
using Tools.Servers.Protocol;

namespace Host.Tests.SampleGame;

/// <summary>The sample game's save file, the earnings of an absence, a damaged save, and the game server's copy.</summary>
[Collection("World")]
public sealed class TownSaveTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the port exists by the time the bot
    /// is given it.
    /// </summary>
    readonly ClosedPort _noServer = new();
    readonly TownBot _bot;

    public TownSaveTests() => _bot = new TownBot(_noServer.Port);

    /// <summary>
    /// The bot goes first, so the port it was given is held until the bot is done with it.
    /// </summary>
    public void Dispose()
    {
        _bot.Dispose();
        _noServer.Dispose();
    }

    static long Now() => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    /// <summary>
    /// Parses the file anew on each call, so a result is a snapshot that later saves don't change.
    /// It throws if the game has not saved yet or if the text is not a JSON object.
    /// </summary>
    JsonObject SavedState() => JsonNode.Parse(File.ReadAllText(_bot.SavePath))!.AsObject();

    /// <summary>
    /// Writes a town of two fixed buildings whose kinds and levels must agree with Income below. In
    /// this raw string only doubled braces interpolate; single ones are JSON. The treasury is a
    /// JSON string, so it can hold more digits than a 64-bit number, or a value the game must
    /// refuse.
    /// </summary>
    void WriteSave(string treasury, long savedAt, int boostLeft = 0, long seconds = 100) =>
        WriteSaveText($$"""
            {"version": 1, "treasury": "{{treasury}}", "buildings": [
              {"id": 1, "kind": "cottage", "level": 30, "x": 4, "y": 4}, {"id": 2, "kind": "castle", "level": 12, "x": 16, "y": 16}],
             "next_id": 3, "play_ms": 0, "seconds": {{seconds}}, "boost_left": {{boostLeft}}, "wheel_day": -1, "tutorial": 4, "language": "zh", "saved_at": {{savedAt}}}
            """);

    void WriteSaveText(string text)
    {
        // The folder may not exist yet, since this runs before the bot starts; creating one that
        // exists does nothing.
        Directory.CreateDirectory(Path.GetDirectoryName(_bot.SavePath)!);
        File.WriteAllText(_bot.SavePath, text);
    }

    /// <summary>
    /// Flattens each building to one text, such as "1 cottage 30 4 4", so that two states compare
    /// by value and in list order.
    /// </summary>
    static string[] Buildings(JsonObject state) =>
        [.. state["buildings"]!.AsArray().Select(b => $"{b!["id"]} {b["kind"]} {b["level"]} {b["x"]} {b["y"]}")];

    /// <summary>
    /// What the town of WriteSave earns in one second, without a boost.
    /// </summary>
    static BigInteger Income => TownLedger.Income("cottage", 30) + TownLedger.Income("castle", 12);

    // The town of the window tests and the README's pictures has the milestones its value reached, as a
    // town played that far has: the goal under its treasury names none still to reach.
    [Fact]
    public void TheSampleTownHasReachedEveryMilestoneOfItsValue()
    {
        _bot.Start();
        // The save goes into a Lua long bracket, so its quotes and line breaks need no escaping.
        // It is decoded and handed to reset directly, without passing through the save file.
        _bot.Lua($$"""
            local game = require 'town.game'
            game.reset(assert(require('town.save').decode([==[{{SampleTown.Save(Now())}}]==])))
            """);
        Assert.Equal(3, _bot.LuaInteger("require('town.game').state.milestone"));
        // An empty result means the check finds no milestone to add to the three already in the
        // state.
        Assert.Equal(0, _bot.LuaInteger("#require('town.game').check_milestones()"));
        Assert.Equal("Every building is open to you", TownBot.Find("Goal/Text").GetComponent<Engine.UI.Text>()!.Value);
    }

    [Fact]
    public void ARestartedGameLoadsTheTownItSavedOnPause()
    {
        _bot.Start();
        // The amount is beyond the 64-bit range, so it is passed as text; as a Lua number it would
        // lose its last digits. This makes the restart prove that the treasury is kept exactly.
        _bot.Lua("""
            local game = require 'town.game'
            game.state.tutorial = 4
            game.earn(CS.ComputeStringInt("98765432109876543210"))
            game.build("bakery", 3, 3)
            game.build("cottage", 6, 3)
            game.upgrade(1)
            """);
        _bot.Frames(3);
        _bot.Stop();
        var saved = SavedState();
        // Away, the player hears when the treasury would be full: four hours of income on.
        var full = Assert.Single(Platform.Notifications.LocalNotifications.Instance.Scheduled, n => n.Id == 1);
        Assert.Equal("Your treasury is full! Come back and spend it.", full.Message);
        // The bounds allow 0.01 hours, which is 36 seconds, for the time the test itself takes.
        Assert.InRange((full.FireAtUtc - DateTime.UtcNow).TotalHours, 3.99, 4.01);

        _bot.Start();
        var loaded = SavedState();
        // Two kinds of time earn income after the first save: the clock seconds between the two
        // saves, and the seconds played since, read from the live state. With a gap of 2 and 1
        // second played, the treasury must have grown by three seconds of income.
        long gap = (long)loaded["saved_at"]! - (long)saved["saved_at"]!;
        long paid = _bot.LuaInteger("require('town.game').state.seconds") - (long)saved["seconds"]!;
        // The bakery counts at level 2 because upgrade(1) raised the first building.
        var income = TownLedger.Income("bakery", 2) + TownLedger.Income("cottage", 1);
        Assert.Equal((BigInteger.Parse((string)saved["treasury"]!) + income * (gap + paid)).ToString(), _bot.Treasury);
        Assert.Equal(Buildings(saved), Buildings(loaded));
        Assert.Equal(2, Buildings(loaded).Length);
        Assert.Equal(4, _bot.LuaInteger("require('town.game').state.tutorial"));
        Assert.False(TownBot.Shown("Tutorial"));
        Assert.NotNull(Engine.GameObject.Find("Building_2"));
    }

    [Fact]
    public void ALiveReloadOfTheGameModuleKeepsTheTownAndItsListeners()
    {
        _bot.Start();
        _bot.Lua("require('town.game').build('cottage', 3, 3)");
        // The test steps no frames after this reading, so the later treasury is expected to differ
        // by exactly the 1000 earned.
        string treasury = _bot.Treasury;
        var source = File.ReadAllBytes(Path.Combine(Repository.Content, "town", "game.lua"));
        LuaEnvSingleton.Instance.ReloadModule("town.game", source, "@town/game.lua");

        Assert.Equal(treasury, _bot.Treasury);
        Assert.Equal("1", _bot.LuaText("require('town.game').income()"));
        // Earning after the reload shows that the treasury label still follows the state; if the
        // reload had dropped the listeners, the label would keep its old text.
        _bot.Lua("require('town.game').earn(1000)");
        Assert.Equal(_bot.LuaText("require('town.numbers').short(require('town.game').state.treasury)"),
            TownBot.Find("Treasury/Value").GetComponent<Engine.UI.Text>()!.Value);
        Assert.Equal((BigInteger.Parse(treasury) + 1000).ToString(), _bot.Treasury);
    }

    [Theory]
    [InlineData(7200, 7200)]
    [InlineData(36000, 4 * 3600)]
    public void AnAbsenceEarnsItsSecondsOfIncomeUpToFourHoursWithTheBoostItHadLeft(long away, long paidSeconds)
    {
        long savedAt = Now() - away;
        WriteSave("1000", savedAt, boostLeft: 600);
        _bot.Start();

        // The seconds the clock moved on while the game started are paid as absence too.
        long gap = Math.Min((long)SavedState()["saved_at"]! - savedAt, 4 * 3600);
        Assert.InRange(gap - paidSeconds, 0, 5);
        // WriteSave puts 100 in "seconds" by default, so the rest was played in this run.
        long played = _bot.LuaInteger("require('town.game').state.seconds") - 100;
        // The boost adds one more income for each of its 600 seconds. With a gap of 7200 and
        // nothing played, that is 1000 plus 7800 times the income.
        Assert.Equal((1000 + Income * gap + Income * 600 + Income * played).ToString(), _bot.Treasury);
        Assert.True(TownBot.Shown("WelcomePanel"), "the welcome-back panel");
        Assert.Equal("zh", _bot.LuaText("require('town.lang').current"));
        // What each building earned, the largest first (the cottage at level 30), abbreviated like the panel's total.
        string Line(string name) => TownBot.Find("WelcomePanel/Box/" + name).GetComponent<Engine.UI.Text>()!.Value;
        Assert.Equal(("小屋 x1", "城堡 x1"), (Line("Kind1"), Line("Kind2")));
        // Computed by the game's own economy and number modules, so the text has the same rounding
        // and suffix as the panel. Only the cottage's share is asked for, with the same gap and
        // boost.
        string cottage = _bot.LuaText($"'+' .. require('town.numbers').short(require('town.economy').offline_earnings(require('town.economy').income('cottage', 30), {gap}, 600))");
        Assert.Equal(cottage, Line("Earned1"));
    }

    /// <summary>
    /// The three cases are JSON cut off inside a string, well-formed JSON with a negative treasury,
    /// and text that is no JSON at all.
    /// </summary>
    [Theory]
    [InlineData("{\"version\": 1, \"treasury\": \"12")]
    [InlineData("{\"version\": 1, \"treasury\": \"-5\", \"buildings\": []}")]
    [InlineData("not a town")]
    public void ADamagedSaveIsKeptAsideAndANewTownBegins(string damaged)
    {
        WriteSaveText(damaged);
        _bot.Start();

        Assert.Equal("60", _bot.Treasury);
        Assert.True(TownBot.Shown("MessagePanel"), "the player hears of the damaged save");
        // The file name ends in a part that varies, hence the pattern. Single also fails if the
        // damaged save was set aside twice.
        string aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(_bot.SavePath)!, "town_save.json.damaged-*"));
        Assert.Equal(damaged, File.ReadAllText(aside));
        Assert.Equal("60", (string)SavedState()["treasury"]!);
    }

    [Fact]
    public async Task TheGameServerKeepsACopyOfTheTownAndADownServerLeavesTheGamePlaying()
    {
        // Port 0 lets the system pick a free port, so the real one is read from Endpoint after
        // Start.
        await using var server = new GameServer(new IPEndPoint(IPAddress.Loopback, 0), TimeSpan.Zero);
        server.Start();
        using var online = new TownBot(server.Endpoint.Port);
        online.Start();
        online.Lua("require('town.game').build('cottage', 3, 3)");
        long player = PlayerId(online.LuaText("require('town.game').state.account"));
        var deadline = DateTime.UtcNow.AddSeconds(20);
        // Saving needs both frames of the game and real time for the network, so the loop gives a
        // little of each. The pattern also covers a player the server does not know yet, and a
        // town saved before its cottage was built.
        while (server.Towns.Get(player)?.Town is not { Buildings.Count: > 0 })
        {
            Assert.True(DateTime.UtcNow < deadline, "no save reached the game server");
            online.Frames(4);
            Thread.Sleep(5);
        }
        var town = server.Towns.Get(player)!.Town!;
        Assert.Equal("cottage", Assert.Single(town.Buildings).Kind);
        // The town is saved under its name and with its value, which the leaderboard ranks.
        Assert.Equal(online.LuaText("require('town.game').state.name"), town.Name);
        Assert.Matches("^[1-9][0-9]*$", town.Value);
        Assert.Contains("Today's event: ", online.LuaText("CS.GameObject.Find('Server'):GetComponent(CS.Text).Value"), StringComparison.Ordinal);
    }

    [Fact]
    public async Task TheLeaderboardRanksEveryTownThatSavedToTheServerWithThePlayersTownAmongThem()
    {
        using var towns = TownStore.InMemory();
        // The values 5000 and 30 lie on either side of the player's 60 coins, so the player must
        // come second.
        towns.Put(11, TownService.CurrentClientVersion, new TownState(11, "0", 0, [], 0, "Amberwells", "5000"));
        towns.Put(12, TownService.CurrentClientVersion, new TownState(12, "0", 0, [], 0, "Flintrock", "30"));
        await using var server = new GameServer(new IPEndPoint(IPAddress.Loopback, 0), TimeSpan.Zero, towns: towns);
        server.Start();
        using var online = new TownBot(server.Endpoint.Port);
        // A town of 60 coins whose tutorial is done, so that the leaderboard's button takes a tap.
        Directory.CreateDirectory(Path.GetDirectoryName(online.SavePath)!);
        File.WriteAllText(online.SavePath, $$"""
            {"version": 1, "treasury": "60", "buildings": [], "next_id": 1, "play_ms": 0, "seconds": 0, "boost_left": 0,
             "wheel_day": -1, "tutorial": 4, "language": "en", "saved_at": {{DateTimeOffset.UtcNow.ToUnixTimeSeconds()}}, "name": "Sunmesa"}
            """);
        online.Start();
        var deadline = DateTime.UtcNow.AddSeconds(20);
        // Waits for the player's town to join the two already stored, as the board can rank only
        // towns the server has.
        while (towns.All().Count < 3)
        {
            Assert.True(DateTime.UtcNow < deadline, "the town's first save did not reach the server");
            online.Frames(2);
            Thread.Sleep(5);
        }

        var button = ((Engine.UI.RectTransform)TownBot.Find("LeaderboardButton").Transform).ScreenRect.Center;
        // A tap takes three frames: the pointer over the button, pressed, and released at the same
        // place.
        online.Frame(button);
        online.Frame(button, held: true, pressed: true);
        online.Frame(button);
        string Text(string path) => TownBot.Find("LeaderboardPanel/Box/" + path).GetComponent<Engine.UI.Text>()!.Value;
        // The null check comes first, so the heading is read only once the panel exists. The bare
        // heading means that no ranks have arrived, since the answer adds the player's rank to it.
        while (GameObject.Find("LeaderboardPanel") is null || Text("Heading") == "Town value")
        {
            Assert.True(DateTime.UtcNow < deadline, "no leaderboard came from the server");
            online.Frames(1);
            Thread.Sleep(5);
        }
        Assert.Equal(["Amberwells", "Sunmesa", "Flintrock"], [Text("Name1"), Text("Name2"), Text("Name3")]);
        Assert.Equal("Town value | Your rank: 2", Text("Heading"));
    }

    /// <summary>
    /// Derives the numeric id under which the server stores an account: a 64-bit FNV-1a hash over
    /// the characters, cut to its low 48 bits, with the lowest bit set so that it is never zero. It
    /// must give the id the game sends, or the lookup finds no town and the waiting loop runs into
    /// its deadline.
    /// </summary>
    static long PlayerId(string account)
    {
        var hash = 14695981039346656037UL;
        foreach (var ch in account)
            hash = (hash ^ ch) * 1099511628211UL;
        return (long)(hash & 0xFFFF_FFFF_FFFF) | 1;
    }
}
