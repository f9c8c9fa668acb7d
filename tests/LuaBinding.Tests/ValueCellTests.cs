using System.Numerics;
using Engine;

namespace LuaBinding.Tests;

/// <summary>Vectors, rotations and colours crossing between host members and Lua as values of their own.</summary>
public sealed class ValueCellTests : IDisposable
{
    readonly LuaEnv _env = new();
    readonly Placement _placed = new();

    public ValueCellTests()
    {
        _env.Expose<Vector2>("Vector2");
        _env.Expose<Vector3>("Vector3");
        _env.Expose<Quaternion>("Quaternion");
        _env.Expose<Color>("Color");
        _env.Expose<Placement>();
        _env.SetGlobal("o", _placed);
    }

    public void Dispose() => _env.Dispose();

    object? Run(string chunk) => _env.DoString(chunk)[0];

    [Theory]
    [InlineData("o.Position = CS.Vector3(1, 2.5, -3) return o.Position.X + o.Position.Y + o.Position.Z", 0.5)]
    [InlineData("o.Offset = CS.Vector2(4, 5) local p = o.Offset return p.X * p.Y", 20.0)]
    [InlineData("o.Turn = CS.Quaternion(0, 0, 1, 0) return o.Turn.Z + o.Turn.W", 1.0)]
    [InlineData("o.Tint = CS.Color(0.5, 0.25, 1, 0.75) return o.Tint.R + o.Tint.G + o.Tint.A", 1.5)]
    [InlineData("o.Anchor = CS.Vector3(7, 8, 9) local a = o.Anchor o.Anchor = CS.Vector3(0, 0, 0) return a.Z", 9.0)]
    [InlineData("local v = CS.Vector3(1, 2, 3) v.Y = 20 o.Position = v return o.Position.Y + v.Y", 40.0)]
    [InlineData("local p = o.Position p.X = 5 return o.Position.X", 0.0)]
    [InlineData("local c = CS.Color(1, 1, 1, 1) c.G = 0.5 return c.G", 0.5)]
    [InlineData("local q = CS.Quaternion(1, 2, 3, 4) return q.X + 10 * q.Y + 100 * q.Z + 1000 * q.W", 4321.0)]
    [InlineData("local c = CS.Color(0.5, 0.25, 0.125, 0.75) return c.R + 10 * c.G + 100 * c.B + 1000 * c.A", 765.5)]
    [InlineData("local v, w = CS.Vector3(1, 2, 3), CS.Vector2(4, 5) return v.X + 10 * v.Y + 100 * v.Z + 1000 * w.X + 10000 * w.Y", 54321.0)]
    [InlineData("return CS.Placement.Scaled(CS.Vector3(1, 2, 3), 2).Z", 6.0)]
    [InlineData("return (CS.Vector3(1, 2, 3) + CS.Vector3(1, 1, 1)).Z", 4.0)]
    [InlineData("return CS.Vector3(1, 2, 3) == CS.Vector3(1, 2, 3)", true)]
    [InlineData("return tostring(CS.Color(1, 0, 0, 1)) == tostring(o.Red)", true)]
    public void ValuesCrossWholeAndEachCrossingIsACopy(string chunk, object expected)
    {
        object? result = Run(chunk);
        Assert.Equal(expected, result is double d ? Math.Round(d, 5) : result);
    }

    [Fact]
    public void AValueOfTheWrongTypeIsRefusedWithTheMemberNamed()
    {
        var e = Assert.Throws<LuaScriptException>(() => Run("o.Position = CS.Vector2(1, 2)"));
        Assert.Contains("cannot assign a Vector2 to Placement.Position", e.Message);
    }

    [Theory]
    [InlineData("o.Position = v local p = o.Position")]
    [InlineData("o.Offset = w local p = o.Offset")]
    [InlineData("o.Turn = q local p = o.Turn")]
    [InlineData("o.Tint = c local p = o.Tint")]
    [InlineData("local p = CS.Placement.Scaled(v, 2)")]
    [InlineData("local x = v.X + v.Y + v.Z + w.X + w.Y")]
    [InlineData("local x = q.X + q.Y + q.Z + q.W + c.R + c.G + c.B + c.A")]
    public void ReadingAndAssigningAValueMemberAllocatesNothing(string crossing)
    {
        _env.DoString($"v, w, q, c = CS.Vector3(1, 2, 3), CS.Vector2(1, 2), CS.Quaternion(0, 0, 0, 1), CS.Color(1, 1, 1, 1) function cross(n) for i = 1, n do {crossing} end end");
        var cross = _env.GetFunction("cross")!;
        cross.Call(100);
        long before = GC.GetAllocatedBytesForCurrentThread();
        cross.Call(1000);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated < 1000, $"1000 crossings allocated {allocated} bytes");
    }
}

public sealed class Placement
{
    public Vector3 Anchor;

    public Vector3 Position { get; set; }

    public Vector2 Offset { get; set; }

    public Quaternion Turn { get; set; }

    public Color Tint { get; set; }

    public Color Red => new(1, 0, 0, 1);

    public static Vector3 Scaled(Vector3 v, float by) => v * by;
}
