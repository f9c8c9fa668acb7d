/*
 * Supplies host types for tests of a Lua binding to expose to scripts. Num and Text differ in how
 * mixed operands work: Num declares operators, Text leans on conversions. Gadget's members mostly
 * echo, convert or throw, so the result alone tells which overload ran or how an argument arrived.
 * Its static members Same, Announce and Stored are shared by the whole process, so a value a test
 * puts in the latter two stays there for the next test.
 */
using System.Reflection;

namespace LuaBinding.Tests;

/// <summary>A small exact-integer value with the operator set scripts use on big numbers.</summary>
public sealed class Num(long value)
{
    public long Value { get; } = value;

    public Num() : this(0) { }

    /// <summary>
    /// Parsing goes through long.Parse, so text that is not a whole number, or does not fit in a
    /// long, throws instead of giving 0.
    /// </summary>
    public Num(string text) : this(long.Parse(text)) { }

    public static Num operator +(Num a, Num b) => new(a.Value + b.Value);
    public static Num operator +(Num a, long b) => new(a.Value + b);
    public static Num operator +(long a, Num b) => new(a + b.Value);
    public static Num operator -(Num a, Num b) => new(a.Value - b.Value);
    public static Num operator -(Num a) => new(-a.Value);
    /// <summary>
    /// The other operand is read through its ToString, so 3, "3" and a Num holding 3 multiply
    /// alike, while 2.5 throws a FormatException from long.Parse.
    /// </summary>
    public static Num operator *(Num a, object b) => new(a.Value * long.Parse(b.ToString()!));
    public static Num operator *(object a, Num b) => new(long.Parse(a.ToString()!) * b.Value);
    /// <summary>
    /// Division truncates toward zero, so -7 / 2 is -3 where Lua's own // gives -4. A zero divisor
    /// throws with this non-ASCII message, which a test can follow through the binding.
    /// </summary>
    public static Num operator /(Num a, Num b) => b.Value == 0 ? throw new DivideByZeroException("除零错误！") : new(a.Value / b.Value);
    /// <summary>
    /// The remainder takes the sign of the left operand: -7 % 3 is -1, while Lua's % gives 2.
    /// </summary>
    public static Num operator %(Num a, Num b) => new(a.Value % b.Value);
    public static bool operator ==(Num a, Num b) => a.Value == b.Value;
    public static bool operator !=(Num a, Num b) => a.Value != b.Value;
    public static bool operator <(Num a, Num b) => a.Value < b.Value;
    public static bool operator >(Num a, Num b) => a.Value > b.Value;
    public static bool operator <=(Num a, Num b) => a.Value <= b.Value;
    public static bool operator >=(Num a, Num b) => a.Value >= b.Value;
    public static bool operator <(Num a, long b) => a.Value < b;
    public static bool operator >(Num a, long b) => a.Value > b;
    public static bool operator <(long a, Num b) => a < b.Value;
    public static bool operator >(long a, Num b) => a > b.Value;

    /// <summary>
    /// Digits count from the right, starting at 0: for 345, index 1 computes 345 / 10 = 34, then 34
    /// % 10 = 4. The sign is dropped first.
    /// </summary>
    public int this[int digit] => (int)(Math.Abs(Value) / (long)Math.Pow(10, digit) % 10);

    /// <summary>
    /// Equals holds only for the same instance. Two separate Nums of equal Value therefore compare
    /// equal only through operator ==.
    /// </summary>
    public override bool Equals(object? obj) => ReferenceEquals(this, obj);
    public override int GetHashCode() => Value.GetHashCode();
    public override string ToString() => Value.ToString();
}

/// <summary>A value with only implicit conversions, so mixed operands rely on them.</summary>
public sealed class Text(string body)
{
    public string Body { get; set; } = body;

    /// <summary>
    /// With + declared for two Texts only, a mixed sum must convert first: Text "a" + 5L turns 5
    /// into Text "5" and gives "a5".
    /// </summary>
    public static implicit operator Text(string body) => new(body);
    public static implicit operator Text(long value) => new(value.ToString());
    public static Text operator +(Text a, Text b) => new(a.Body + b.Body);
    public override string ToString() => Body;
}

/// <summary>
/// The jump from 0 to 5 keeps a member's value apart from its position, and a number in between,
/// such as 3, has no name and prints as "3".
/// </summary>
public enum Mood { Calm, Busy = 5 }

/// <summary>Static and instance members with overloads, callbacks and everything scripts must not reach.</summary>
public class Gadget
{
    public Gadget() { }

    public Gadget(string name) => Name = name;

    /// <summary>
    /// Only true throws; false builds an ordinary Gadget with an empty Name.
    /// </summary>
    public Gadget(bool explode)
    {
        if (explode)
            throw new InvalidOperationException("constructor failed");
    }

    public string Name { get; set; } = "";

    public int Count;

    public readonly int Fixed = 7;

    public Mood Mood { get; set; }

    public int? Maybe { get; set; }

    public int Broken => throw new InvalidOperationException("property failed");

    /// <summary>
    /// Reading gives 0, but assigning throws whatever the value, so getter and setter failures can
    /// be told apart.
    /// </summary>
    public int Fragile { get => 0; set => throw new ArgumentOutOfRangeException(nameof(value), "setter failed"); }

    /// <summary>
    /// Each Kind overload returns the name of the parameter type that was picked, which makes
    /// overload resolution visible to the caller.
    /// </summary>
    public static string Kind(long value) => "long";
    public static string Kind(double value) => "double";
    public static string Kind(string value) => "string";
    public static string Kind(bool value) => "bool";
    public static string Kind(Gadget value) => "gadget";
    public static string Kind(LuaTableRef value) => "table";

    /// <summary>
    /// Leaving out b gives Sum(1) = 11.
    /// </summary>
    public static int Sum(int a, int b = 10) => a + b;
    public static string Describe(Mood mood) => mood.ToString();
    public static string Optional(int? value) => value?.ToString() ?? "none";
    public static float Half(float value) => value / 2;
    /// <summary>
    /// The cast keeps the low eight bits in the default unchecked context, so element 256 is 0
    /// again. A negative n throws from Enumerable.Range.
    /// </summary>
    public static byte[] Bytes(int n) => [.. Enumerable.Range(0, n).Select(i => (byte)i)];
    public static int Length(byte[] data) => data.Length;
    public static string Hex(byte[] data) => Convert.ToHexString(data);
    public static string Echo(string text) => text;
    /// <summary>
    /// The getter hands out one instance, so identity can be checked across repeated reads.
    /// </summary>
    public static Gadget Same { get; } = new("same");
    public static int Throw(int code) => throw new InvalidOperationException($"host failure {code}");

    /// <summary>
    /// A count of zero or less makes no call, and an exception from the callback ends the loop.
    /// </summary>
    public static void Repeat(int times, Action<int> each)
    {
        for (int i = 0; i < times; i++)
            each(i);
    }

    public static int Apply(Func<int, int, int> f, int a, int b) => f(a, b);

    public static string Ask(Func<string> f) => f();

    public Gadget[] Parts = [];
    public List<Mood> Moods = [];
    public int[][] Grid = [];
    public static float Total(float[] values) => values.Sum();
    public static string Joined(IReadOnlyList<string> words) => string.Join(",", words);
    /// <summary>
    /// The names Low and High exist only for the compiler; the run-time tuple has Item1 and Item2.
    /// </summary>
    public static (int Low, int High) Range(int from, int to) => (from, to);
    public (string Name, Mood Mood, Gadget? Next) Summary => (Name, Mood, null);

    public Func<bool>? Decide;
    public static Action<string>? Announce;
    /// <summary>
    /// An unset Decide yields null, which is not equal to true, so the answer is false.
    /// </summary>
    public static bool Decides(Gadget g) => g.Decide?.Invoke() == true;
    public static void Tell(string news) => Announce?.Invoke(news);

    public static bool IsGone(Prop? prop) => prop is null || prop.IsDestroyed;

    public static LuaFunctionRef? Stored;
    public static void Store(LuaFunctionRef f) => Stored = f;

    public string Greet(string other) => $"{Name} greets {other}";
    public string Greet(Gadget other) => $"{Name} greets gadget {other.Name}";

    // Reflection and hidden members: none of these may be reachable.
    public Type Kind2 => typeof(File);
    /// <summary>
    /// Declared as object, so only the value read at run time shows that it is a Type.
    /// </summary>
    public object Boxed => typeof(File);
    public Assembly Home() => typeof(Gadget).Assembly;
    public MethodInfo? Method(string name) => typeof(File).GetMethod(name);
    public Action Handler => () => { };
    /// <summary>
    /// A span cannot be boxed, so ordinary reflection has no way to pass this argument.
    /// </summary>
    public static int Measure(ReadOnlySpan<int> values) => values.Length;
    [LuaHide] public string Secret => "secret";
    [LuaHide] public static void Hidden() { }
    [System.ComponentModel.EditorBrowsable(System.ComponentModel.EditorBrowsableState.Never)] public static void FeedFrame() { }

    public override string ToString() => $"Gadget({Name})";
}

/// <summary>An engine-like object whose destruction the environment's tick notices.</summary>
public sealed class Prop(string name) : IDestroyable
{
    public string Name { get; } = name;

    /// <summary>
    /// Settable, so a test can mark the object destroyed at a chosen moment.
    /// </summary>
    public bool IsDestroyed { get; set; }
}
