/*
 * Checks how host code calls Lua functions through handles, where callback errors end up, and how
 * script output is written. A test defines globals with DoString, fetches a handle with
 * GetFunction, then uses Call when no result is wanted or Invoke to get the results. What happened
 * is read back from globals, from the in-memory log or from the CallbackError handler. xUnit
 * builds a new instance for each test, so the environment and log are never shared between tests.
 */
using Engine.Diagnostics;

namespace LuaBinding.Tests;

public sealed class FunctionRefTests : IDisposable
{
    readonly LuaEnv _env = new();
    readonly MemoryLogSink _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _env.Dispose();
    }

    /// <summary>
    /// The global focus starts as nil, so reading false proves the call arrived. The total starts
    /// as integer 0 and becomes a float with the first 0.5, so ten calls give the double 5.0.
    /// </summary>
    [Fact]
    public void NumberAndBooleanCallsReachTheFunction()
    {
        _env.DoString("""
            total, focus = 0, nil
            function update_lua(dt) total = total + dt end
            function onapplicationfocus_lua(has) focus = has end
            """);
        var update = _env.GetFunction("update_lua")!;
        var focus = _env.GetFunction("onapplicationfocus_lua")!;

        for (int i = 0; i < 10; i++)
            update.Call(0.5);
        focus.Call(false);

        Assert.Equal(5.0, _env.GetGlobal("total"));
        Assert.Equal(false, _env.GetGlobal("focus"));
    }

    /// <summary>
    /// Indexing the nil local fails before dt is used, so a number, a boolean, no argument and two
    /// arguments all fail in the same way, giving four log entries.
    /// </summary>
    [Fact]
    public void AnErrorInACallbackIsLoggedWithItsTracebackAndTheCallReturns()
    {
        _env.DoString("function update_lua(dt)\n  local t = nil\n  return t.field + dt\nend", "game/loop.lua");
        var update = _env.GetFunction("update_lua")!;

        update.Call(1.0);
        update.Call(true);
        update.Call();
        // Invoke reports a failed call as an empty result list instead of throwing.
        Assert.Empty(update.Invoke(1, 2));

        var errors = _log.Entries.Where(e => e.Level == LogLevel.Error && e.Message.Contains("game/loop.lua")).ToList();
        Assert.Equal(4, errors.Count);
        Assert.All(errors, e => Assert.StartsWith("game/loop.lua:3: attempt to index a nil value (local 't')", e.Message));
        Assert.All(errors, e => Assert.Contains("stack traceback:", e.Message));
        // Running another chunk shows the state is still usable after four failed calls.
        Assert.Equal(1L, _env.DoString("return 1")[0]);
    }

    /// <summary>
    /// The three results show the conversions: 1 arrives as an integer and joins as "1", not "1.0",
    /// and the byte array arrives as a Lua string of length 3, which comes back as text.
    /// </summary>
    [Fact]
    public void InvokePassesHostValuesAndReturnsEveryResult()
    {
        _env.DoString("function f(a, b, c) return a .. b, #c, c end");

        var results = _env.GetFunction("f")!.Invoke("文", 1, new byte[] { 0, 1, 2 });

        Assert.Equal("文1", results[0]);
        Assert.Equal(3L, results[1]);
        Assert.Equal("\0\u0001\u0002", results[2]);
    }

    /// <summary>
    /// The counter staying at 0 shows that a disposed handle does not run its function. The second
    /// half disposes the environment first and then uses a handle that outlived it.
    /// </summary>
    [Fact]
    public void ADisposedHandleAndAHandleOfADisposedEnvironmentDoNothing()
    {
        _env.DoString("calls = 0 function f() calls = calls + 1 end");
        var f = _env.GetFunction("f")!;
        f.Dispose();
        f.Call();
        Assert.Equal(0L, _env.GetGlobal("calls"));

        var other = new LuaEnv();
        other.DoString("function g() end");
        var g = other.GetFunction("g")!;
        other.Dispose();
        g.Call(1.0);
        Assert.Empty(g.Invoke());
        Assert.False(_log.Contains(LogLevel.Error, "attempt to call"));
    }

    /// <summary>
    /// Once CallbackError is set, the error goes there and no error entry is logged. The float 2.0
    /// joins as "2.0", and error() itself adds the "game/loop.lua:1:" prefix.
    /// </summary>
    [Fact]
    public void ACallbackErrorGoesToTheHandlerInsteadOfTheLog()
    {
        var reported = new List<(string Message, string Traceback)>();
        _env.CallbackError = (message, traceback) => reported.Add((message, traceback));
        _env.DoString("function update_lua(dt) error('broken ' .. dt) end", "game/loop.lua");

        _env.GetFunction("update_lua")!.Call(2.0);

        var (message, traceback) = Assert.Single(reported);
        Assert.Equal("game/loop.lua:1: broken 2.0", message);
        Assert.Contains("in function 'update_lua'", traceback);
        Assert.DoesNotContain(_log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void PrintWritesItsArgumentsToTheEngineLog()
    {
        _env.DoString("print('coins', 12, nil, true)");

        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Info && e.Message == "coins\t12\tnil\ttrue");
    }

    [Fact]
    public void PrintWritesEachLineOnceToStandardOutput()
    {
        // Console.Out belongs to the whole process, so the old writer is put back in the finally
        // block even when an assertion fails.
        var output = new CapturedText();
        var console = Console.Out;
        Console.SetOut(output);
        try
        {
            // The random part keeps this line apart from whatever else reaches the console during
            // the test.
            string line = "printed " + Guid.NewGuid().ToString("N");
            _env.DoString($"print('{line}')");
            // The text may come from another thread, so the test waits up to five seconds for it,
            // then 200 ms more in which a second copy would show up.
            Assert.True(SpinWait.SpinUntil(() => output.Text.Contains(line, StringComparison.Ordinal), TimeSpan.FromSeconds(5)));
            Thread.Sleep(200);
            Assert.Single(output.Text.Split('\n'), l => l.Contains(line, StringComparison.Ordinal));
        }
        finally
        {
            Console.SetOut(console);
        }
    }

    /// <summary>Text written from any thread, read whole.</summary>
    sealed class CapturedText : TextWriter
    {
        /// <summary>
        /// Serves as both the buffer and the lock that guards it.
        /// </summary>
        readonly System.Text.StringBuilder _text = new();

        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        public string Text
        {
            get
            {
                lock (_text)
                    return _text.ToString();
            }
        }

        public override void Write(char value)
        {
            lock (_text)
                _text.Append(value);
        }

        /// <summary>
        /// Overridden so a string is appended under one lock; passed on character by character, it
        /// could mix with other threads' text. A null appends nothing.
        /// </summary>
        public override void Write(string? value)
        {
            lock (_text)
                _text.Append(value);
        }

        public override void Write(char[] buffer, int index, int count)
        {
            lock (_text)
                _text.Append(buffer, index, count);
        }
    }

    /// <summary>
    /// Lua evaluates the expression twice, once plain and once through its own tostring, so the
    /// expected text comes from Lua and is not written here. The cases cover spots where formatting
    /// differs, such as 3.0 keeping its ".0" and 1e15 printing as "1e+15".
    /// </summary>
    [Theory]
    [InlineData("true")]
    [InlineData("false")]
    [InlineData("7")]
    [InlineData("-3")]
    [InlineData("math.maxinteger")]
    [InlineData("2.5")]
    [InlineData("3.0")]
    [InlineData("-0.0")]
    [InlineData("0.1")]
    [InlineData("math.pi")]
    [InlineData("2^53")]
    [InlineData("1e15")]
    [InlineData("1e100")]
    [InlineData("1e-5")]
    [InlineData("1/0")]
    [InlineData("-1/0")]
    [InlineData("'coins'")]
    public void AReturnedValueIsWrittenAsTostringWritesIt(string expression)
    {
        var results = _env.DoString($"return {expression}, tostring({expression})");

        Assert.Equal(results[1], LuaValueText.Of(results[0]));
    }
}
