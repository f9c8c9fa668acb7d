namespace LuaBinding.Tests;

/// <summary>Lua values for the typed members of host objects: collections, callbacks, enums and destroyed objects.</summary>
public sealed class TypedValueTests : IDisposable
{
    readonly LuaEnv _env = new();

    public TypedValueTests()
    {
        _env.Expose<Gadget>();
        _env.Expose<Mood>();
        _env.Expose<Prop>("Gadget.Prop");
        _env.SetGlobal("g", new Gadget("g"));
    }

    public void Dispose()
    {
        Gadget.Announce = null;
        _env.Dispose();
    }

    object? Run(string chunk) => _env.DoString(chunk)[0];

    [Theory]
    [InlineData("g.Parts = { CS.Gadget('a'), CS.Gadget('b') } return g.Parts.Length .. g.Parts[1].Name", "2b")]
    [InlineData("g.Parts = {} return g.Parts.Length", 0L)]
    [InlineData("g.Moods = { CS.Mood.Busy, 0 } return g.Moods.Count .. tostring(g.Moods[0]) .. tostring(g.Moods[1])", "2BusyCalm")]
    [InlineData("g.Moods:Add(CS.Mood.Busy) return g.Moods.Count .. tostring(g.Moods[0])", "1Busy")]
    [InlineData("g.Grid = { { 1, 2 }, { 3 } } return g.Grid[0][1] + g.Grid[1][0]", 5L)]
    [InlineData("local parts = g.Parts g.Parts = parts return rawequal(parts, g.Parts)", true)]
    [InlineData("return CS.Gadget.Total({ 1, 2.5 })", 3.5)]
    [InlineData("return CS.Gadget.Joined({ 'a', '中' })", "a,中")]
    public void LuaSequencesFillArraysAndListsWhichReadBackAsViewsFromZero(string chunk, object expected) =>
        Assert.Equal(expected, Run(chunk));

    [Theory]
    [InlineData("local r = CS.Gadget.Range(2, 5) return #r .. ':' .. r[1] .. '-' .. r[2]", "2:2-5")]
    [InlineData("g.Mood = CS.Mood.Busy local s = g.Summary return s[1] .. tostring(s[2]) .. tostring(s[3])", "gBusynil")]
    [InlineData("return select('#', table.unpack(CS.Gadget.Range(1, 1)))", 2L)]
    public void ATupleReachesScriptsAsASequenceOfItsItems(string chunk, object expected) =>
        Assert.Equal(expected, Run(chunk));

    [Theory]
    [InlineData("g.Parts = { 1 }", "cannot assign a table to Gadget.Parts (Gadget[])")]
    [InlineData("g.Parts = { CS.Gadget(), 2 }", "cannot assign a number to element 2 of a Gadget[]")]
    [InlineData("g.Moods = { 'Angry' }", "'Angry' is not a value of Mood")]
    [InlineData("CS.Gadget.Total({ 'x' })", "no overload of Gadget.Total takes (table)")]
    public void ASequenceOfTheWrongValuesIsRefusedNamingWhatDoesNotFit(string chunk, string message)
    {
        var error = Assert.Throws<LuaScriptException>(() => _env.DoString(chunk));
        Assert.EndsWith(message, error.Message);
    }

    [Fact]
    public void CallbackFieldsTakeALuaFunctionAndReadBackAsIt()
    {
        var results = _env.DoString("""
            local heard = {}
            local decide = function() return true end
            local before = CS.Gadget.Decides(g)
            g.Decide = decide
            CS.Gadget.Announce = function(news) heard[#heard + 1] = news end
            CS.Gadget.Tell('新闻')
            local after, same = CS.Gadget.Decides(g), rawequal(g.Decide, decide)
            g.Decide = nil
            return before, after, same, CS.Gadget.Decides(g), heard[1]
            """);

        Assert.Equal([false, true, true, false, "新闻"], results);
    }

    [Fact]
    public void EnumValuesAreTheEnumOneLuaValuePerValueAndIntegersStillFit()
    {
        var results = _env.DoString("""
            local busy = CS.Mood.Busy
            local keyed = { [busy] = 'hit' }
            return rawequal(busy, CS.Mood.Busy), keyed[CS.Mood.Busy], tostring(busy), busy.value__,
              CS.Gadget.Describe(busy), CS.Gadget.Describe(0), CS.Gadget.Sum(busy, 1), busy == CS.Mood.Calm
            """);

        Assert.Equal([true, "hit", "Busy", 5L, "Busy", "Calm", 6L, false], results);
        Assert.Equal(Mood.Busy, Run("return CS.Mood.Busy"));
        Assert.Throws<LuaScriptException>(() => _env.DoString("CS.Mood.Busy.value__ = 0"));
        Assert.Equal("Busy", Run("return CS.Gadget.Describe(CS.Mood.Busy)"));
    }

    [Fact]
    public void AnObjectDestroyedInAnEarlierFrameIsGivenToTheHostAsNil()
    {
        var prop = new Prop("p");
        _env.SetGlobal("p", prop);
        prop.IsDestroyed = true;
        _env.Tick();

        Assert.Equal(true, Run("return CS.Gadget.IsGone(p)"));
        Assert.Contains("destroyed", Assert.Throws<LuaScriptException>(() => _env.DoString("return p.Name")).Message);
    }
}
