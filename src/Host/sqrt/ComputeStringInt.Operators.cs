/*
 * Gives big integers C#'s arithmetic and comparison syntax for operands of mixed kinds. The
 * overloads do no arithmetic themselves: they turn both operands into ComputeStringInt and hand
 * them to Add, Subtract, Multiply, Divide, Remainder, Compare or AreEqual. Long and text operands
 * convert through the class's implicit operators, doubles through Of. Those helpers read their
 * operands with IntegerOf, which throws ArgumentNullException for a null object and
 * FormatException for a value with a fraction; AreEqual settles nulls before it gets that far.
 */
namespace Sqrt;

// Each operator also takes a 64-bit integer, a double or a text on either side; that operand
// becomes a value through the constructor of its kind, the one a script's number reaches too.
public partial class ComputeStringInt
{
    /// <summary>The exact sum; the other operand may be a Lua integer, a whole float or an integer text.</summary>
    public static ComputeStringInt operator +(ComputeStringInt a, ComputeStringInt b) => Add(a, b);
    /// <summary>
    /// An int operand binds here as well, because C# prefers int to long over int to double.
    /// </summary>
    public static ComputeStringInt operator +(ComputeStringInt a, long b) => Add(a, b);
    public static ComputeStringInt operator +(long a, ComputeStringInt b) => Add(a, b);
    /// <summary>
    /// Of runs before Add, so 1.5, NaN or an infinity throws FormatException, while 5.0 is added as
    /// 5.
    /// </summary>
    public static ComputeStringInt operator +(ComputeStringInt a, double b) => Add(a, Of(b));
    public static ComputeStringInt operator +(double a, ComputeStringInt b) => Add(Of(a), b);
    /// <summary>
    /// This adds and does not concatenate: 7 + "5" gives 12, and 7 + "kg" throws FormatException.
    /// To build a message, call ToString first.
    /// </summary>
    public static ComputeStringInt operator +(ComputeStringInt a, string? b) => Add(a, b);
    /// <summary>
    /// C# groups from the left, so "1" + "2" + a first joins the two texts and then adds 12 to a.
    /// </summary>
    public static ComputeStringInt operator +(string? a, ComputeStringInt b) => Add(a, b);

    /// <summary>The exact difference.</summary>
    public static ComputeStringInt operator -(ComputeStringInt a, ComputeStringInt b) => Subtract(a, b);
    /// <summary>
    /// Subtracting 0 from a nonzero a returns the object a itself, so writing Body on the result
    /// would change the operand too.
    /// </summary>
    public static ComputeStringInt operator -(ComputeStringInt a, long b) => Subtract(a, b);
    public static ComputeStringInt operator -(long a, ComputeStringInt b) => Subtract(a, b);
    public static ComputeStringInt operator -(ComputeStringInt a, double b) => Subtract(a, Of(b));
    public static ComputeStringInt operator -(double a, ComputeStringInt b) => Subtract(Of(a), b);
    public static ComputeStringInt operator -(ComputeStringInt a, string? b) => Subtract(a, b);
    public static ComputeStringInt operator -(string? a, ComputeStringInt b) => Subtract(a, b);

    /// <summary>The exact product.</summary>
    public static ComputeStringInt operator *(ComputeStringInt a, ComputeStringInt b) => Multiply(a, b);
    /// <summary>
    /// A product with a zero factor is the shared Zero object, so its Body must not be written.
    /// </summary>
    public static ComputeStringInt operator *(ComputeStringInt a, long b) => Multiply(a, b);
    public static ComputeStringInt operator *(long a, ComputeStringInt b) => Multiply(a, b);
    public static ComputeStringInt operator *(ComputeStringInt a, double b) => Multiply(a, Of(b));
    public static ComputeStringInt operator *(double a, ComputeStringInt b) => Multiply(Of(a), b);
    public static ComputeStringInt operator *(ComputeStringInt a, string? b) => Multiply(a, b);
    public static ComputeStringInt operator *(string? a, ComputeStringInt b) => Multiply(a, b);

    /// <summary>The quotient cut toward zero; dividing by zero is an error.</summary>
    public static ComputeStringInt operator /(ComputeStringInt a, ComputeStringInt b) => Divide(a, b);
    /// <summary>
    /// Divides the magnitudes and then applies the sign: -7 / 2 gives 3 from 7 and 2, then -3.
    /// Dividing a nonzero a by 1 returns a itself.
    /// </summary>
    public static ComputeStringInt operator /(ComputeStringInt a, long b) => Divide(a, b);
    public static ComputeStringInt operator /(long a, ComputeStringInt b) => Divide(a, b);
    /// <summary>
    /// A divisor of 0.0 becomes the integer 0 and throws DivideByZeroException, where plain double
    /// division would give infinity or NaN.
    /// </summary>
    public static ComputeStringInt operator /(ComputeStringInt a, double b) => Divide(a, Of(b));
    public static ComputeStringInt operator /(double a, ComputeStringInt b) => Divide(Of(a), b);
    public static ComputeStringInt operator /(ComputeStringInt a, string? b) => Divide(a, b);
    public static ComputeStringInt operator /(string? a, ComputeStringInt b) => Divide(a, b);

    /// <summary>The remainder of the division cut toward zero, with the sign of the dividend.</summary>
    public static ComputeStringInt operator %(ComputeStringInt a, ComputeStringInt b) => Remainder(a, b);
    /// <summary>
    /// The sign of b has no effect: -7 % 2 gives -1 and 7 % -2 gives 1. When a is nonzero and
    /// smaller in magnitude than b, as in 3 % 5, the result is the object a itself.
    /// </summary>
    public static ComputeStringInt operator %(ComputeStringInt a, long b) => Remainder(a, b);
    public static ComputeStringInt operator %(long a, ComputeStringInt b) => Remainder(a, b);
    public static ComputeStringInt operator %(ComputeStringInt a, double b) => Remainder(a, Of(b));
    public static ComputeStringInt operator %(double a, ComputeStringInt b) => Remainder(Of(a), b);
    public static ComputeStringInt operator %(ComputeStringInt a, string? b) => Remainder(a, b);
    public static ComputeStringInt operator %(string? a, ComputeStringInt b) => Remainder(a, b);

    /// <summary>
    /// Compare returns a negative, zero or positive number for smaller, equal or larger, and the
    /// ordering operators test it against 0. A null object throws here.
    /// </summary>
    public static bool operator >(ComputeStringInt a, ComputeStringInt b) => Compare(a, b) > 0;
    public static bool operator >(ComputeStringInt a, long b) => Compare(a, b) > 0;
    public static bool operator >(long a, ComputeStringInt b) => Compare(a, b) > 0;
    /// <summary>
    /// A NaN or fractional operand throws FormatException here instead of making the comparison
    /// false.
    /// </summary>
    public static bool operator >(ComputeStringInt a, double b) => Compare(a, Of(b)) > 0;
    public static bool operator >(double a, ComputeStringInt b) => Compare(Of(a), b) > 0;
    /// <summary>
    /// Order follows the number, not the characters: 10 &gt; "9" is true although "10" sorts before
    /// "9" as text.
    /// </summary>
    public static bool operator >(ComputeStringInt a, string? b) => Compare(a, b) > 0;
    public static bool operator >(string? a, ComputeStringInt b) => Compare(a, b) > 0;

    /// <summary>Whether the first value is the smaller.</summary>
    public static bool operator <(ComputeStringInt a, ComputeStringInt b) => Compare(a, b) < 0;
    /// <summary>
    /// C# requires &lt; and &gt; to be declared in pairs with the same operand types, likewise
    /// &lt;= with &gt;= and == with !=, so a new operand kind needs both.
    /// </summary>
    public static bool operator <(ComputeStringInt a, long b) => Compare(a, b) < 0;
    public static bool operator <(long a, ComputeStringInt b) => Compare(a, b) < 0;
    public static bool operator <(ComputeStringInt a, double b) => Compare(a, Of(b)) < 0;
    public static bool operator <(double a, ComputeStringInt b) => Compare(Of(a), b) < 0;
    public static bool operator <(ComputeStringInt a, string? b) => Compare(a, b) < 0;
    public static bool operator <(string? a, ComputeStringInt b) => Compare(a, b) < 0;

    public static bool operator >=(ComputeStringInt a, ComputeStringInt b) => Compare(a, b) >= 0;
    public static bool operator >=(ComputeStringInt a, long b) => Compare(a, b) >= 0;
    public static bool operator >=(long a, ComputeStringInt b) => Compare(a, b) >= 0;
    public static bool operator >=(ComputeStringInt a, double b) => Compare(a, Of(b)) >= 0;
    public static bool operator >=(double a, ComputeStringInt b) => Compare(Of(a), b) >= 0;
    public static bool operator >=(ComputeStringInt a, string? b) => Compare(a, b) >= 0;
    public static bool operator >=(string? a, ComputeStringInt b) => Compare(a, b) >= 0;

    /// <summary>Whether the first value is not the larger.</summary>
    public static bool operator <=(ComputeStringInt a, ComputeStringInt b) => Compare(a, b) <= 0;
    public static bool operator <=(ComputeStringInt a, long b) => Compare(a, b) <= 0;
    public static bool operator <=(long a, ComputeStringInt b) => Compare(a, b) <= 0;
    public static bool operator <=(ComputeStringInt a, double b) => Compare(a, Of(b)) <= 0;
    public static bool operator <=(double a, ComputeStringInt b) => Compare(Of(a), b) <= 0;
    public static bool operator <=(ComputeStringInt a, string? b) => Compare(a, b) <= 0;
    public static bool operator <=(string? a, ComputeStringInt b) => Compare(a, b) <= 0;

    /// <summary>Whether the two values are equal (Lua's == on two big numbers).</summary>
    public static bool operator ==(ComputeStringInt a, ComputeStringInt b) => AreEqual(a, b);
    /// <summary>
    /// A null a gives false here, where the ordering operators would throw.
    /// </summary>
    public static bool operator ==(ComputeStringInt a, long b) => AreEqual(a, b);
    public static bool operator ==(long a, ComputeStringInt b) => AreEqual(a, b);
    public static bool operator ==(ComputeStringInt a, double b) => AreEqual(a, Of(b));
    public static bool operator ==(double a, ComputeStringInt b) => AreEqual(Of(a), b);
    /// <summary>
    /// A null or empty text converts to the value 0, not to a null reference, so it equals a zero
    /// and differs from a null object.
    /// </summary>
    public static bool operator ==(ComputeStringInt a, string? b) => AreEqual(a, b);
    public static bool operator ==(string? a, ComputeStringInt b) => AreEqual(a, b);

    /// <summary>
    /// Negates AreEqual, so two null objects are not different, and an operand that makes == throw
    /// makes != throw too.
    /// </summary>
    public static bool operator !=(ComputeStringInt a, ComputeStringInt b) => !AreEqual(a, b);
    public static bool operator !=(ComputeStringInt a, long b) => !AreEqual(a, b);
    public static bool operator !=(long a, ComputeStringInt b) => !AreEqual(a, b);
    public static bool operator !=(ComputeStringInt a, double b) => !AreEqual(a, Of(b));
    public static bool operator !=(double a, ComputeStringInt b) => !AreEqual(Of(a), b);
    public static bool operator !=(ComputeStringInt a, string? b) => !AreEqual(a, b);
    public static bool operator !=(string? a, ComputeStringInt b) => !AreEqual(a, b);

    /// <summary>
    /// Needed because the class has no implicit conversion from double. The constructor expands the
    /// exact binary value, so 1e23 becomes 99999999999999991611392.
    /// </summary>
    static ComputeStringInt Of(double real) => new(real);
}
