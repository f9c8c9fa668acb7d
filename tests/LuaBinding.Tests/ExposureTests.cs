/*
 * Checks what scripts can do with host types once these are exposed: choosing overloads,
 * constructing objects, reading members, using operators and passing functions as delegates. The
 * constructor exposes a common set of types, and scripts reach them through the CS table. Eval
 * covers single expressions, while longer chunks return several values to compare at once. Some
 * tests expose further types midway, because the binding an object gets depends on what is exposed
 * when it is handed to Lua.
 */
namespace LuaBinding.Tests;

public sealed class ExposureTests : IDisposable
{
    readonly LuaEnv _env = new();

    /// <summary>
    /// A name given to Expose sets the path below CS, dots included, so Num is reached as
    /// CS.Sqrt.Num; without one, the type's own name is used.
    /// </summary>
    public ExposureTests()
    {
        _env.Expose<Gadget>();
        _env.Expose<Num>("Sqrt.Num");
        _env.Expose<Text>();
        _env.Expose<Mood>();
        _env.Expose<Prop>("Gadget.Prop");
    }

    public void Dispose() => _env.Dispose();

    /// <summary>
    /// Returns the first result alone; an expression that yields nil gives null.
    /// </summary>
    object? Eval(string expression) => _env.DoString("return " + expression)[0];

    /// <summary>
    /// Integer and float are told apart, and the string '1' is not taken for a number. A float with
    /// a whole value, such as 2.0, still fits an integer parameter, and an enum parameter accepts
    /// either a number or a member's name.
    /// </summary>
    [Theory]
    [InlineData("CS.Gadget.Kind(1)", "long")]
    [InlineData("CS.Gadget.Kind(1.5)", "double")]
    [InlineData("CS.Gadget.Kind('1')", "string")]
    [InlineData("CS.Gadget.Kind(true)", "bool")]
    [InlineData("CS.Gadget.Kind(CS.Gadget())", "gadget")]
    [InlineData("CS.Gadget.Kind({})", "table")]
    [InlineData("CS.Gadget.Sum(1)", 11L)]
    [InlineData("CS.Gadget.Sum(1, 2)", 3L)]
    [InlineData("CS.Gadget.Sum(2.0, 3)", 5L)]
    [InlineData("CS.Gadget.Half(3)", 1.5)]
    [InlineData("CS.Gadget.Describe(5)", "Busy")]
    [InlineData("CS.Gadget.Describe('Calm')", "Calm")]
    [InlineData("CS.Gadget.Optional(nil)", "none")]
    [InlineData("CS.Gadget.Optional(4)", "4")]
    [InlineData("CS.Mood.Busy", Mood.Busy)]
    [InlineData("CS.Gadget.Echo('中文')", "中文")]
    [InlineData("CS.Gadget.Prop('nested').Name", "nested")]
    [InlineData("tostring(CS.Sqrt.Num)", "CS.Sqrt.Num")]
    public void StaticCallsPickTheOverloadThatFitsTheLuaValues(string expression, object expected) =>
        Assert.Equal(expected, Eval(expression));

    [Fact]
    public void OneCallSiteResolvesAgainWhenItsArgumentsChangeShape()
    {
        // Each loop sends changing argument types through one call site, so an overload remembered
        // from the previous pass would give a wrong answer. With n as 2, the value 5 gives 7 both
        // ways round and 2 < 5 is true, while Num(-4) gives -2 both ways and false.
        var results = _env.DoString("""
            local kinds, sums, n = {}, {}, CS.Sqrt.Num(2)
            for _, v in ipairs({ 1, 1.5, '1', true, 2, CS.Gadget(), 2.5, {}, 3, CS.Gadget() }) do
              kinds[#kinds + 1] = CS.Gadget.Kind(v)
            end
            for _, v in ipairs({ 5, n, 1, CS.Sqrt.Num(-4), 7 }) do
              sums[#sums + 1] = (n + v).Value .. '/' .. (v + n).Value .. '/' .. tostring(n < v)
            end
            return table.concat(kinds, ','), table.concat(sums, ',')
            """);

        Assert.Equal(["long,double,string,bool,long,gadget,double,table,long,gadget", "7/7/true,4/4/false,3/3/false,-2/-2/false,9/9/true"], results);
    }

    /// <summary>
    /// The strings within each of the two series have equal length, and a collection runs every 50
    /// passes, 60 times in all. Text remembered by address would then show up as a mismatch, and
    /// the chunk returns the string that failed.
    /// </summary>
    [Fact]
    public void StringsReadAgainAfterCollectionKeepTheirOwnText()
    {
        // Collected strings free their addresses for new strings of the same length.
        var result = _env.DoString("""
            for i = 1, 3000 do
              local s = ('k%04d'):format(i)
              if CS.Gadget.Echo(s) ~= s or CS.Gadget.Echo(s .. '中') ~= s .. '中' then return s end
              if i % 50 == 0 then collectgarbage() end
            end
            return 'ok'
            """);

        Assert.Equal(["ok"], result);
    }

    [Fact]
    public void InstancesOfferConstructorsPropertiesFieldsMethodsAndTostring()
    {
        // Maybe takes a number and then nil, which clears it, so before is 3 and the later read is
        // null. The two Greet calls differ just in argument type and must reach different
        // overloads.
        var results = _env.DoString("""
            local g = CS.Gadget('小明')
            g.Count = g.Count + 2
            g.Mood = CS.Mood.Busy
            g.Maybe = 3
            local before = g.Maybe
            g.Maybe = nil
            return g.Name, g.Count, g.Fixed, g.Mood, before, g.Maybe, tostring(g), g:Greet('you'), g:Greet(CS.Gadget('b'))
            """);

        Assert.Equal(["小明", 2L, 7L, Mood.Busy, 3L, null, "Gadget(小明)", "小明 greets you", "小明 greets gadget b"], results);
    }

    [Fact]
    public void TheSameHostObjectIsTheSameLuaValue()
    {
        var gadget = new Gadget("g");
        _env.SetGlobal("a", gadget);
        _env.SetGlobal("b", gadget);

        // rawequal ignores any equality metamethod, so it holds only if both globals are the very
        // same Lua value. The table lookup on the next line relies on that identity as well.
        Assert.Equal(true, Eval("rawequal(a, b) and rawequal(CS.Gadget.Same, CS.Gadget.Same)"));
        Assert.Equal("hit", Eval("({ [a] = 'hit' })[b]"));
        Assert.Same(gadget, _env.GetGlobal("a"));
    }

    /// <summary>
    /// Arithmetic follows the host type's operators and not Lua's: 7 / 2 gives 3, and -7 % 2 gives
    /// -1 where plain Lua would give 1. Operands may be mixed on either side, and comparing with an
    /// unrelated type by == is false, not an error.
    /// </summary>
    [Theory]
    [InlineData("(CS.Sqrt.Num(2) + CS.Sqrt.Num(3)).Value", 5L)]
    [InlineData("(CS.Sqrt.Num(2) + 5).Value", 7L)]
    [InlineData("(5 + CS.Sqrt.Num(2)).Value", 7L)]
    [InlineData("('12' * CS.Sqrt.Num(2)).Value", 24L)]
    [InlineData("(CS.Sqrt.Num(2) * 12).Value", 24L)]
    [InlineData("(CS.Sqrt.Num(7) - CS.Sqrt.Num(10)).Value", -3L)]
    [InlineData("(-CS.Sqrt.Num(4)).Value", -4L)]
    [InlineData("(CS.Sqrt.Num(7) / CS.Sqrt.Num(2)).Value", 3L)]
    [InlineData("(CS.Sqrt.Num(-7) % CS.Sqrt.Num(2)).Value", -1L)]
    [InlineData("CS.Sqrt.Num(5) == CS.Sqrt.Num(5)", true)]
    [InlineData("CS.Sqrt.Num(5) == CS.Gadget()", false)]
    [InlineData("CS.Sqrt.Num(10) > CS.Sqrt.Num(9)", true)]
    [InlineData("CS.Sqrt.Num(3) <= CS.Sqrt.Num(3)", true)]
    [InlineData("CS.Sqrt.Num(3) < 4", true)]
    [InlineData("4 < CS.Sqrt.Num(3)", false)]
    [InlineData("tostring(CS.Sqrt.Num('-12'))", "-12")]
    [InlineData("CS.Sqrt.Num(345)[1]", 4L)]
    [InlineData("(CS.Text('a') + 'b').Body", "ab")]
    [InlineData("(7 + CS.Text('a')).Body", "7a")]
    public void OperatorsBecomeMetamethodsWithMixedOperandsResolvedOverEveryOverload(string expression, object expected) =>
        Assert.Equal(expected, Eval(expression));

    [Fact]
    public void ADerivedObjectUsesItsBaseBindingUntilItsOwnTypeIsExposed()
    {
        // SpecialGadget is not exposed yet, so the object is handled through its base type Gadget
        // and Greet still works.
        _env.SetGlobal("before", new SpecialGadget { Name = "s" });
        Assert.Equal("s greets x", _env.DoString("return before:Greet('x')")[0]);

        _env.Expose<SpecialGadget>();
        _env.SetGlobal("after", new SpecialGadget { Name = "t" });

        Assert.Equal(["t greets x", "special"], _env.DoString("return after:Greet('x'), after:Extra()"));
    }

    public sealed class SpecialGadget : Gadget
    {
        public string Extra() => "special";
    }

    [Fact]
    public void ARecordOffersItsPropertiesButNotTheCopyMethodTheCompilerWrote()
    {
        // A C# record class gets a hidden copy method with a name that no C# source can spell, but
        // a Lua index string can. It must be missing from the described members and also fail when
        // a script asks for it by name.
        _env.Expose<Badge>();

        var members = _env.DescribeExposedTypes().Single(e => e.Type == typeof(Badge)).Members.Select(m => m.Signature).ToList();

        Assert.Contains(members, m => m.StartsWith(".Label", StringComparison.Ordinal));
        Assert.DoesNotContain(members, m => m.Contains("Clone", StringComparison.Ordinal));
        Assert.Equal("gold", _env.DoString("return CS.Badge('gold').Label")[0]);
        var error = Assert.Throws<LuaScriptException>(() => _env.DoString("return CS.Badge('gold')['<Clone>$']", "game/main.lua"));
        Assert.Equal("game/main.lua:1: Badge has no member '<Clone>$'", error.Message);
    }

    public sealed record Badge(string Label);

    [Fact]
    public void ExposingAnIntermediateTypeReachesObjectsOfTypesDerivedFromIt()
    {
        // Handing over a DeeperGadget first makes the binding settle on a base for that type.
        // Exposing MiddleGadget afterwards must replace that choice, or the new object would not
        // offer Middle.
        _env.SetGlobal("before", new DeeperGadget());

        _env.Expose<MiddleGadget>();
        _env.SetGlobal("after", new DeeperGadget());

        Assert.Equal("middle", _env.DoString("return after:Middle()")[0]);
    }

    public class MiddleGadget : Gadget
    {
        public string Middle() => "middle";
    }

    public sealed class DeeperGadget : MiddleGadget;

    [Fact]
    public void ByteArraysTravelAsLuaStringsBothWays()
    {
        // The strings contain zero bytes and byte 255, which is not valid UTF-8, so the lengths
        // and the hex text hold only if bytes pass through without text conversion.
        var results = _env.DoString("""
            local b = CS.Gadget.Bytes(4)
            return type(b), #b, b:byte(4), CS.Gadget.Length('\0\1\2'), CS.Gadget.Hex('\255\0A')
            """);

        Assert.Equal(["string", 4L, 3L, 3L, "FF0041"], results);
    }

    [Fact]
    public void LuaFunctionsServeAsHostCallbacksOfAnyDelegateType()
    {
        // Repeat counts from 0, so three calls pass 0, 1 and 2, and the third entry in seen is 2.
        var results = _env.DoString("""
            local seen = {}
            CS.Gadget.Repeat(3, function(i) seen[#seen + 1] = i end)
            return #seen, seen[3], CS.Gadget.Apply(function(a, b) return a * b end, 6, 7), CS.Gadget.Ask(function() return '回答' end)
            """);

        Assert.Equal([3L, 2L, 42L, "回答"], results);
    }

    [Fact]
    public void CallbacksRunFromInsideACoroutineAndAYieldInOneIsContained()
    {
        // The first Repeat adds 0 + 1 + 2 + 3 = 6. The yield inside the second callback is logged
        // as an error and does not suspend the coroutine, which goes on to return 'finished'.
        using var log = new Engine.Diagnostics.MemoryLogSink();
        var results = _env.DoString("""
            local sum = 0
            local co = coroutine.wrap(function()
              CS.Gadget.Repeat(4, function(i) sum = sum + i end)
              CS.Gadget.Repeat(1, function() coroutine.yield() end)
              return 'finished'
            end)
            return co(), sum
            """);

        Assert.Equal(["finished", 6L], results);
        Assert.True(log.Contains(Engine.Diagnostics.LogLevel.Error, "attempt to yield"));
    }

    [Fact]
    public void ACallbackStoredByTheHostOutlivesTheCallAndStillRunsInCoroutines()
    {
        // The callback is created inside a coroutine that then stays suspended, and the host
        // invokes it after the chunk has returned. The second result is a function over the same
        // local, so it shows whether the call really added 5.
        var results = _env.DoString("""
            local hits = 0
            local co = coroutine.wrap(function()
              CS.Gadget.Store(function(n) hits = hits + n end)
              coroutine.yield(CS.Gadget.Echo('协程'))
            end)
            return co(), function() return hits end
            """);
        Gadget.Stored!.Invoke(5);

        Assert.Equal("协程", results[0]);
        Assert.Equal(5L, ((LuaFunctionRef)results[1]!).Invoke()[0]);
    }

    /// <summary>
    /// The host object may stand on either side of the concatenation or on both, and a plain number
    /// may be its partner.
    /// </summary>
    [Theory]
    [InlineData("'n=' .. CS.Sqrt.Num(7)", "n=7")]
    [InlineData("CS.Sqrt.Num(7) .. '!'", "7!")]
    [InlineData("CS.Sqrt.Num(7) .. CS.Sqrt.Num(8)", "78")]
    [InlineData("1 .. CS.Sqrt.Num(2)", "12")]
    [InlineData("tostring(CS.Sqrt.Num(9))", "9")]
    public void HostObjectsJoinTextWithTheirTextForm(string expression, string expected) =>
        Assert.Equal(expected, Eval(expression));

    /// <summary>
    /// The message gives the full dotted path, even where the first part, CS.Sqrt, does lead to an
    /// exposed type.
    /// </summary>
    [Theory]
    [InlineData("return CS.Unknown", "CS.Unknown is not a type scripts can use")]
    [InlineData("return CS.Sqrt.Missing", "CS.Sqrt.Missing is not a type scripts can use")]
    public void ANameNoExposedTypeHasRaisesAnErrorNamingIt(string chunk, string message)
    {
        var error = Assert.Throws<LuaScriptException>(() => _env.DoString(chunk, "game/main.lua"));
        Assert.Equal("game/main.lua:1: " + message, error.Message);
    }
}
