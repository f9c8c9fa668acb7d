/*
 * Lets decimal values be used with C# arithmetic and comparison signs. Each of the ten operators
 * has the same nine operand pairings, and each form only forwards: arithmetic to Add, Subtract,
 * Multiply or Divide, ordering to the sign of Compare, equality to AreEqual. Doubles and integer
 * values are first converted by Of, while 64-bit integers and texts are handed on as they are. A
 * change to the rules of an operation therefore belongs in the method it forwards to, and a new
 * operand type needs both operand orders in all ten groups.
 */
namespace Sqrt;

// Each operator also takes a 64-bit integer, a double, a text or an integer value on either side;
// that operand becomes a value through the constructor of its kind, the one a script's number reaches too.
public partial class ComputeStringFloat
{
    /// <summary>The exact sum; the other operand may be a Lua number or a decimal text.</summary>
    public static ComputeStringFloat operator +(ComputeStringFloat a, ComputeStringFloat b) => Add(a, b);
    /// <summary>
    /// Also serves int operands, since C# prefers int to long over int to double. Do not route it
    /// through the double form of Of: above 2^53 a double drops digits, and 9007199254740993 would
    /// become 9007199254740992.
    /// </summary>
    public static ComputeStringFloat operator +(ComputeStringFloat a, long b) => Add(a, b);
    /// <summary>
    /// C# does not derive the mirrored form from the one above, so each order is declared.
    /// </summary>
    public static ComputeStringFloat operator +(long a, ComputeStringFloat b) => Add(a, b);
    /// <summary>
    /// Exactness starts only once the double is converted. In 0.1 + 0.2 + a the doubles are added
    /// first, giving 0.30000000000000004, whereas a + 0.1 + 0.2 converts each on its own.
    /// </summary>
    public static ComputeStringFloat operator +(ComputeStringFloat a, double b) => Add(a, Of(b));
    public static ComputeStringFloat operator +(double a, ComputeStringFloat b) => Add(Of(a), b);
    /// <summary>
    /// A text beside a value is an operand of the sum and is not joined to it: a + "1" + "2" makes
    /// two additions.
    /// </summary>
    public static ComputeStringFloat operator +(ComputeStringFloat a, string? b) => Add(a, b);
    /// <summary>
    /// Evaluation runs left to right, so "1" + "2" + a first joins the texts to "12" and then adds
    /// 12. Likewise "total: " + a calls Add and builds no message; use interpolation for that.
    /// </summary>
    public static ComputeStringFloat operator +(string? a, ComputeStringFloat b) => Add(a, b);
    public static ComputeStringFloat operator +(ComputeStringFloat a, ComputeStringInt b) => Add(a, Of(b));
    /// <summary>
    /// With an integer value on either side the result is still a ComputeStringFloat, and a null
    /// one throws in Of before Add runs.
    /// </summary>
    public static ComputeStringFloat operator +(ComputeStringInt a, ComputeStringFloat b) => Add(Of(a), b);

    /// <summary>The exact difference.</summary>
    public static ComputeStringFloat operator -(ComputeStringFloat a, ComputeStringFloat b) => Subtract(a, b);
    public static ComputeStringFloat operator -(ComputeStringFloat a, long b) => Subtract(a, b);
    /// <summary>
    /// Subtraction depends on order, so the mirrored forms must keep a first: 10 - x is
    /// Subtract(10, x), not Subtract(x, 10).
    /// </summary>
    public static ComputeStringFloat operator -(long a, ComputeStringFloat b) => Subtract(a, b);
    public static ComputeStringFloat operator -(ComputeStringFloat a, double b) => Subtract(a, Of(b));
    public static ComputeStringFloat operator -(double a, ComputeStringFloat b) => Subtract(Of(a), b);
    public static ComputeStringFloat operator -(ComputeStringFloat a, string? b) => Subtract(a, b);
    /// <summary>
    /// The text is the value subtracted from; no predefined string operator competes here, as C#
    /// has none for minus.
    /// </summary>
    public static ComputeStringFloat operator -(string? a, ComputeStringFloat b) => Subtract(a, b);
    public static ComputeStringFloat operator -(ComputeStringFloat a, ComputeStringInt b) => Subtract(a, Of(b));
    public static ComputeStringFloat operator -(ComputeStringInt a, ComputeStringFloat b) => Subtract(Of(a), b);

    /// <summary>The exact product.</summary>
    public static ComputeStringFloat operator *(ComputeStringFloat a, ComputeStringFloat b) => Multiply(a, b);
    /// <summary>
    /// Operands left of the first ComputeStringFloat follow plain C# rules: 1 / 2 * a multiplies by
    /// 0, because the int division comes first.
    /// </summary>
    public static ComputeStringFloat operator *(ComputeStringFloat a, long b) => Multiply(a, b);
    public static ComputeStringFloat operator *(long a, ComputeStringFloat b) => Multiply(a, b);
    public static ComputeStringFloat operator *(ComputeStringFloat a, double b) => Multiply(a, Of(b));
    public static ComputeStringFloat operator *(double a, ComputeStringFloat b) => Multiply(Of(a), b);
    /// <summary>
    /// A null text is allowed by the signature and reaches Multiply unchanged; nothing is checked
    /// here.
    /// </summary>
    public static ComputeStringFloat operator *(ComputeStringFloat a, string? b) => Multiply(a, b);
    public static ComputeStringFloat operator *(string? a, ComputeStringFloat b) => Multiply(a, b);
    public static ComputeStringFloat operator *(ComputeStringFloat a, ComputeStringInt b) => Multiply(a, Of(b));
    public static ComputeStringFloat operator *(ComputeStringInt a, ComputeStringFloat b) => Multiply(Of(a), b);

    /// <summary>The quotient, cut after <see cref="DividResaultPrecision"/> fraction digits; dividing by zero is an error.</summary>
    public static ComputeStringFloat operator /(ComputeStringFloat a, ComputeStringFloat b) => Divide(a, b);
    /// <summary>
    /// Because the quotient is cut, dividing and multiplying back can fall short: with four
    /// fraction digits, 1 / 3 is 0.3333 and times 3 gives 0.9999. Multiply before dividing where
    /// the order is free.
    /// </summary>
    public static ComputeStringFloat operator /(ComputeStringFloat a, long b) => Divide(a, b);
    /// <summary>
    /// The left operand stays the dividend, so zero on the left is an ordinary case and only a zero
    /// on the right is the error.
    /// </summary>
    public static ComputeStringFloat operator /(long a, ComputeStringFloat b) => Divide(a, b);
    public static ComputeStringFloat operator /(ComputeStringFloat a, double b) => Divide(a, Of(b));
    public static ComputeStringFloat operator /(double a, ComputeStringFloat b) => Divide(Of(a), b);
    public static ComputeStringFloat operator /(ComputeStringFloat a, string? b) => Divide(a, b);
    public static ComputeStringFloat operator /(string? a, ComputeStringFloat b) => Divide(a, b);
    public static ComputeStringFloat operator /(ComputeStringFloat a, ComputeStringInt b) => Divide(a, Of(b));
    public static ComputeStringFloat operator /(ComputeStringInt a, ComputeStringFloat b) => Divide(Of(a), b);

    /// <summary>
    /// Compare is positive when its first argument is the larger, zero when the two are equal and
    /// negative otherwise; the ordering operators differ only in the test on that sign. C# demands
    /// that &gt; and &lt; be declared in pairs with the same operand types, so neither can be
    /// removed alone.
    /// </summary>
    public static bool operator >(ComputeStringFloat a, ComputeStringFloat b) => Compare(a, b) > 0;
    public static bool operator >(ComputeStringFloat a, long b) => Compare(a, b) > 0;
    public static bool operator >(long a, ComputeStringFloat b) => Compare(a, b) > 0;
    public static bool operator >(ComputeStringFloat a, double b) => Compare(a, Of(b)) > 0;
    /// <summary>
    /// The operands keep their places in Compare; swapping them would reverse the sign and with it
    /// the answer.
    /// </summary>
    public static bool operator >(double a, ComputeStringFloat b) => Compare(Of(a), b) > 0;
    public static bool operator >(ComputeStringFloat a, string? b) => Compare(a, b) > 0;
    public static bool operator >(string? a, ComputeStringFloat b) => Compare(a, b) > 0;
    /// <summary>
    /// Ordering against a null integer value throws instead of returning false.
    /// </summary>
    public static bool operator >(ComputeStringFloat a, ComputeStringInt b) => Compare(a, Of(b)) > 0;
    public static bool operator >(ComputeStringInt a, ComputeStringFloat b) => Compare(Of(a), b) > 0;

    /// <summary>Whether the first value is the smaller.</summary>
    public static bool operator <(ComputeStringFloat a, ComputeStringFloat b) => Compare(a, b) < 0;
    /// <summary>
    /// For equal operands Compare gives 0, so both &lt; and &gt; are false while &lt;= and &gt;=
    /// are true.
    /// </summary>
    public static bool operator <(ComputeStringFloat a, long b) => Compare(a, b) < 0;
    public static bool operator <(long a, ComputeStringFloat b) => Compare(a, b) < 0;
    public static bool operator <(ComputeStringFloat a, double b) => Compare(a, Of(b)) < 0;
    public static bool operator <(double a, ComputeStringFloat b) => Compare(Of(a), b) < 0;
    public static bool operator <(ComputeStringFloat a, string? b) => Compare(a, b) < 0;
    public static bool operator <(string? a, ComputeStringFloat b) => Compare(a, b) < 0;
    public static bool operator <(ComputeStringFloat a, ComputeStringInt b) => Compare(a, Of(b)) < 0;
    public static bool operator <(ComputeStringInt a, ComputeStringFloat b) => Compare(Of(a), b) < 0;

    /// <summary>
    /// Paired with &lt;= by the language, form by form. Zero passes the test, which is the sole
    /// difference from &gt;.
    /// </summary>
    public static bool operator >=(ComputeStringFloat a, ComputeStringFloat b) => Compare(a, b) >= 0;
    public static bool operator >=(ComputeStringFloat a, long b) => Compare(a, b) >= 0;
    public static bool operator >=(long a, ComputeStringFloat b) => Compare(a, b) >= 0;
    public static bool operator >=(ComputeStringFloat a, double b) => Compare(a, Of(b)) >= 0;
    public static bool operator >=(double a, ComputeStringFloat b) => Compare(Of(a), b) >= 0;
    public static bool operator >=(ComputeStringFloat a, string? b) => Compare(a, b) >= 0;
    public static bool operator >=(string? a, ComputeStringFloat b) => Compare(a, b) >= 0;
    public static bool operator >=(ComputeStringFloat a, ComputeStringInt b) => Compare(a, Of(b)) >= 0;
    public static bool operator >=(ComputeStringInt a, ComputeStringFloat b) => Compare(Of(a), b) >= 0;

    /// <summary>Whether the first value is not the larger.</summary>
    public static bool operator <=(ComputeStringFloat a, ComputeStringFloat b) => Compare(a, b) <= 0;
    /// <summary>
    /// Tests Compare directly instead of negating &gt;, so the result rests on a single call.
    /// </summary>
    public static bool operator <=(ComputeStringFloat a, long b) => Compare(a, b) <= 0;
    public static bool operator <=(long a, ComputeStringFloat b) => Compare(a, b) <= 0;
    public static bool operator <=(ComputeStringFloat a, double b) => Compare(a, Of(b)) <= 0;
    public static bool operator <=(double a, ComputeStringFloat b) => Compare(Of(a), b) <= 0;
    public static bool operator <=(ComputeStringFloat a, string? b) => Compare(a, b) <= 0;
    public static bool operator <=(string? a, ComputeStringFloat b) => Compare(a, b) <= 0;
    public static bool operator <=(ComputeStringFloat a, ComputeStringInt b) => Compare(a, Of(b)) <= 0;
    public static bool operator <=(ComputeStringInt a, ComputeStringFloat b) => Compare(Of(a), b) <= 0;

    /// <summary>Whether the two values are equal.</summary>
    public static bool operator ==(ComputeStringFloat a, ComputeStringFloat b) => AreEqual(a, b);
    /// <summary>
    /// Equality asks AreEqual, not Compare, so the two must agree: a pair that AreEqual accepts has
    /// to give 0 in Compare, or == and &lt;= would contradict each other.
    /// </summary>
    public static bool operator ==(ComputeStringFloat a, long b) => AreEqual(a, b);
    public static bool operator ==(long a, ComputeStringFloat b) => AreEqual(a, b);
    public static bool operator ==(ComputeStringFloat a, double b) => AreEqual(a, Of(b));
    public static bool operator ==(double a, ComputeStringFloat b) => AreEqual(Of(a), b);
    /// <summary>
    /// The operator is picked from the declared types. Operands declared as object are compared by
    /// reference, and collections use Equals, so neither comes through here.
    /// </summary>
    public static bool operator ==(ComputeStringFloat a, string? b) => AreEqual(a, b);
    public static bool operator ==(string? a, ComputeStringFloat b) => AreEqual(a, b);
    /// <summary>
    /// A null integer value throws here too; test for null with "is null", which does not call
    /// these operators.
    /// </summary>
    public static bool operator ==(ComputeStringFloat a, ComputeStringInt b) => AreEqual(a, Of(b));
    public static bool operator ==(ComputeStringInt a, ComputeStringFloat b) => AreEqual(Of(a), b);

    /// <summary>
    /// The negation of AreEqual in each form, so == and != on the same operands give opposite
    /// answers. C# requires both to be declared.
    /// </summary>
    public static bool operator !=(ComputeStringFloat a, ComputeStringFloat b) => !AreEqual(a, b);
    public static bool operator !=(ComputeStringFloat a, long b) => !AreEqual(a, b);
    public static bool operator !=(long a, ComputeStringFloat b) => !AreEqual(a, b);
    public static bool operator !=(ComputeStringFloat a, double b) => !AreEqual(a, Of(b));
    public static bool operator !=(double a, ComputeStringFloat b) => !AreEqual(Of(a), b);
    public static bool operator !=(ComputeStringFloat a, string? b) => !AreEqual(a, b);
    public static bool operator !=(string? a, ComputeStringFloat b) => !AreEqual(a, b);
    public static bool operator !=(ComputeStringFloat a, ComputeStringInt b) => !AreEqual(a, Of(b));
    public static bool operator !=(ComputeStringInt a, ComputeStringFloat b) => !AreEqual(Of(a), b);

    /// <summary>
    /// Picks the constructor for double by the parameter's type, keeping that choice in one place
    /// for the operators above.
    /// </summary>
    static ComputeStringFloat Of(double real) => new(real);

    static ComputeStringFloat Of(ComputeStringInt real)
    {
        // Without this check the read of Body would fail with a bare NullReferenceException. The
        // exception names the parameter "real", not the operator's a or b.
        ArgumentNullException.ThrowIfNull(real);
        return new(real.Body);
    }
}
