/*
 * Runs short Lua chunks against the big-number classes and checks the values they return. The
 * constructor exposes the script types to a Lua environment, a test passes it a chunk, and the
 * chunk's return values come back as an object array in order. Numbers are compared through
 * tostring, so a single wrong digit shows. Failures inside a chunk are seen either as a
 * LuaScriptException in C# or, where the script uses pcall, as a message in Lua.
 */
using LuaBinding;
using Sqrt;

namespace Host.Tests.Sqrt;

/// <summary>The big numbers as scripts use them: operators, mixed operands and division by zero as a Lua error.</summary>
[Collection(nameof(ComputeStringFloat.DividResaultPrecision))]
public sealed class ScriptOperatorTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each theory row, so the globals a and b of one row
    /// cannot reach the next.
    /// </summary>
    readonly LuaEnv _env = new();

    public ScriptOperatorTests() => HostComposition.ScriptTypes.ExposeTo(_env);

    public void Dispose() => _env.Dispose();

    [Theory]
    [InlineData("return tostring(a + b)", "123456789012345678902469135780")]
    [InlineData("return tostring(a - b)", "123456789012345678900000000000")]
    [InlineData("return tostring(b * b)", "1524157875019052100")]
    [InlineData("return tostring(a / b)", "100000000010000000001")]
    [InlineData("return tostring(a % b)", "0")]
    [InlineData("return tostring((a + 7) % b)", "7")]
    [InlineData("return tostring(0 - a)", "-123456789012345678901234567890")]
    [InlineData("return tostring(a + 5)", "123456789012345678901234567895")]
    [InlineData("return tostring('12' * b)", "14814814680")]
    [InlineData("return tostring(5 - b)", "-1234567885")]
    [InlineData("return tostring(CS.ComputeStringFloat('1.5') * 4)", "6")]
    [InlineData("return tostring(CS.ComputeStringFloat('1') / 8)", "0.125")]
    public void LuaOperatorsOnDecimalsGiveExactResults(string chunk, string expected)
    {
        // The operands are chosen so that a is exactly b * 100000000010000000001. That is why a %
        // b gives 0 and (a + 7) % b gives 7.
        _env.DoString("a = CS.ComputeStringInt('123456789012345678901234567890') b = CS.ComputeStringInt('1234567890')");
        Assert.Equal(expected, _env.DoString(chunk)[0]);
    }

    // Every way a Lua number reaches a value gives the same value: integers exactly, floats as their
    // shortest round-trip text without exponent, and for the integer class whole floats exactly. (Lua
    // calls __eq only between two userdata, so equality with a plain number is checked with <=.)
    [Theory]
    [InlineData("0.00001", "0.00001")]
    [InlineData("0.1 + 0.2", "0.30000000000000004")]
    [InlineData("-1.5e-7", "-0.00000015")]
    [InlineData("1e21", "1000000000000000000000")]
    [InlineData("2^63", "9223372036854776000")]
    [InlineData("42", "42")]
    [InlineData("math.maxinteger", "9223372036854775807")]
    [InlineData("math.mininteger", "-9223372036854775808")]
    public void ALuaNumberMakesTheSameNumberWithFractionAtEveryEntry(string number, string expected)
    {
        // The number is spliced in as Lua source, so Lua itself decides between integer and float:
        // 42 is an integer, 2^63 a float. The returned values cover the constructor, the number as
        // right and as left operand, the text read back minus the number, and <= in both
        // directions.
        var results = _env.DoString($"""
            local x = {number}
            local F = CS.ComputeStringFloat
            local e = F('{expected}')
            return tostring(F(x)), tostring(F('0') + x), tostring(x + F('0')), tostring(F(tostring(F(x))) - x), e <= x and x <= e
            """);
        Assert.Equal([expected, expected, expected, "0", true], results);
    }

    [Theory]
    [InlineData("5.0", "5")]
    [InlineData("-3.0", "-3")]
    [InlineData("2^63", "9223372036854775808")]
    [InlineData("2^70", "1180591620717411303424")]
    [InlineData("math.maxinteger", "9223372036854775807")]
    [InlineData("7", "7")]
    public void ALuaNumberMakesTheSameIntegerAtEveryEntry(string number, string expected)
    {
        // The number stands to the left of the minus here, so swapped operands would show as a
        // wrong sign. 2^63 must give 9223372036854775808 digit for digit, where the class with a
        // fraction gives the shorter 9223372036854776000.
        var results = _env.DoString($"""
            local x = {number}
            local I = CS.ComputeStringInt
            local e = I('{expected}')
            return tostring(I(x)), tostring(I('0') + x), tostring(x - I('0')), e <= x and x <= e
            """);
        Assert.Equal([expected, expected, expected, true], results);
    }

    [Theory]
    [InlineData("CS.ComputeStringInt(5.5)", "5.5 is not a whole number")]
    [InlineData("CS.ComputeStringInt('1') + 0.25", "0.25 is not a whole number")]
    [InlineData("1e-7 * CS.ComputeStringInt('1')", "0.0000001 is not a whole number")]
    [InlineData("CS.ComputeStringInt(0/0)", "NaN is not a finite number")]
    [InlineData("CS.ComputeStringFloat(math.huge)", "Infinity is not a finite number")]
    public void ALuaNumberThatHasNoSuchValueIsAnErrorNamingIt(string chunk, string message)
    {
        // The added return turns each row's expression into a complete chunk. An exception thrown
        // by the number class reaches C# as a LuaScriptException.
        var error = Assert.Throws<LuaScriptException>(() => _env.DoString("return " + chunk));
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void ComparisonsFromLuaIncludingTheDerivedOnes()
    {
        // Lua evaluates a > b as b < a and b >= a as a <= b, so these results also depend on the
        // operands being swapped correctly.
        var results = _env.DoString("""
            local a, b = CS.ComputeStringInt('-7'), CS.ComputeStringInt('12')
            return a < b, a <= b, a > b, b >= a, a == CS.ComputeStringInt('-7'), a == b
            """);
        Assert.Equal([true, true, false, true, true, false], results);
    }

    [Fact]
    public void DivisionByZeroIsAnOrdinaryLuaErrorEveryTime()
    {
        // Each pass fails twice, once dividing by a big zero and once taking the remainder by the
        // plain number 0, so 1000 passes give 2000 failures. Only the division stores its message
        // in last.
        var results = _env.DoString("""
            local a, zero = CS.ComputeStringInt('10'), CS.ComputeStringInt('0')
            local last, failures = nil, 0
            for i = 1, 1000 do
              local ok, message = pcall(function() return a / zero end)
              if not ok then failures = failures + 1 last = message end
              ok, message = pcall(function() return a % 0 end)
              if not ok then failures = failures + 1 end
            end
            return failures, last
            """);
        Assert.Equal(2000L, results[0]);
        // Only the end is compared, which leaves room for text in front of the message.
        Assert.EndsWith("除零错误！", (string)results[1]!);
    }
}
