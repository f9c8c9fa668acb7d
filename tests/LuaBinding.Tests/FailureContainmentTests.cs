/*
 * Checks that failures at the border between host and script stay ordinary Lua errors which pcall
 * can catch. One test lets exposed members throw, the other misuses the binding in ways it has to
 * refuse. Both repeat their cases hundreds of times in one state, so a failure that damaged the
 * Lua state or changed after the first call would come to light, and both compare the messages
 * left by the last round.
 */
namespace LuaBinding.Tests;

public sealed class FailureContainmentTests : IDisposable
{
    readonly LuaEnv _env = new();

    public FailureContainmentTests()
    {
        _env.Expose<Gadget>();
        // Exposed without a path, so scripts in this class write CS.Num.
        _env.Expose<Num>();
    }

    public void Dispose() => _env.Dispose();

    [Fact]
    public void HostExceptionsUnderPcallAThousandTimesEachLeaveTheProcessAlive()
    {
        // Five failing calls over 1000 rounds make 5000 failures: a method, an operator, a
        // constructor, a property getter and a setter. The list last is overwritten in each round,
        // which is why the method's message ends in 1000.
        var results = _env.DoString("""
            local zero, a, g = CS.Num(0), CS.Num(1), CS.Gadget('g')
            local failures, last = 0, {}
            for i = 1, 1000 do
              local checks = {
                { pcall(CS.Gadget.Throw, i) },
                { pcall(function() return a / zero end) },
                { pcall(function() return CS.Gadget(true) end) },
                { pcall(function() return g.Broken end) },
                { pcall(function() g.Fragile = i end) },
              }
              for k, r in ipairs(checks) do
                if r[1] == false then failures = failures + 1 end
                last[k] = r[2]
              end
            end
            return failures, last[1], last[2], last[3], last[4], last[5]
            """);

        Assert.Equal([5000L, "host failure 1000", "除零错误！", "constructor failed", "property failed", "setter failed (Parameter 'value')"], results);
    }

    [Fact]
    public void MisuseOfTheBindingIsAnOrdinaryLuaErrorAtTheScriptLineEveryTime()
    {
        var results = _env.DoString("""
            local g = CS.Gadget('g')
            local cases = {
              function() local r = CS.Gadget.Sum('x', 1) end,
              function() local r = CS.Gadget.Sum(1, 2, 3) end,
              function() local r = CS.Gadget.Sum(2^40) end,
              function() local r = CS.Gadget.Sum(1.5e300) end,
              function() local r = CS.Gadget.Describe('Angry') end,
              function() local r = g.Greet('no receiver') end,
              function() local r = g.Nothing end,
              function() g.Fixed = 1 end,
              function() g.Count = 'many' end,
              function() local r = CS.Gadget.Nothing end,
              function() local r = CS.Num(1) + {} end,
              function() local r = -g end,
              function() local r = CS.Num(1) < 'x' end,
              function() local r = g[1] end,
            }
            local messages = {}
            for i = 1, 500 do
              for k, f in ipairs(cases) do
                local ok, err = pcall(f)
                assert(not ok)
                messages[k] = err
              end
            end
            return table.unpack(messages)
            """, "misuse.lua");

        Assert.Equal(
        [
            "misuse.lua:3: no overload of Gadget.Sum takes (string, number)",
            "misuse.lua:4: no overload of Gadget.Sum takes (number, number, number)",
            "misuse.lua:5: number 1099511627776 is out of range for Int32",
            "misuse.lua:6: number has no integer representation for Int32",
            "misuse.lua:7: 'Angry' is not a value of Mood",
            "misuse.lua:8: Gadget.Greet needs an object to work on, got string (call it with ':')",
            "misuse.lua:9: Gadget has no member 'Nothing'",
            "misuse.lua:10: Gadget.Fixed is read-only",
            "misuse.lua:11: cannot assign a string to Gadget.Count (int32)",
            "misuse.lua:12: CS.Gadget has no static member 'Nothing'",
            "misuse.lua:13: no operator + for Num and table",
            "misuse.lua:14: attempt to perform arithmetic on a Gadget value (upvalue 'g')",
            "misuse.lua:15: no operator < for Num and string",
            "misuse.lua:16: Gadget cannot be indexed with a number",
        ], results);
    }
}
