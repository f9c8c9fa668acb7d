using LuaBinding;
using Sqrt;

namespace Host.Tests.Sqrt;

/// <summary>The big numbers as scripts use them: operators, mixed operands and division by zero as a Lua error.</summary>
[Collection(nameof(ComputeStringFloat.DividResaultPrecision))]
public sealed class ScriptOperatorTests : IDisposable
{
    readonly LuaEnv _env = new();

    public ScriptOperatorTests() => ScriptTypes.ExposeTo(_env);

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
    public void ArithmeticFromLua(string chunk, string expected)
    {
        _env.DoString("a = CS.ComputeStringInt('123456789012345678901234567890') b = CS.ComputeStringInt('1234567890')");
        Assert.Equal(expected, _env.DoString(chunk)[0]);
    }

    [Fact]
    public void ComparisonsFromLuaIncludingTheDerivedOnes()
    {
        var results = _env.DoString("""
            local a, b = CS.ComputeStringInt('-7'), CS.ComputeStringInt('12')
            return a < b, a <= b, a > b, b >= a, a == CS.ComputeStringInt('-7'), a == b
            """);
        Assert.Equal([true, true, false, true, true, false], results);
    }

    [Fact]
    public void DivisionByZeroIsAnOrdinaryLuaErrorEveryTime()
    {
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
        Assert.EndsWith("除零错误！", (string)results[1]!);
    }
}
