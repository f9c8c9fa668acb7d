/*
 * Computes on decimal texts one character at a time, with the sign as an optional leading minus.
 * The public operations settle signs and zeros first, often by calling each other on operands
 * stripped of their minus, until unsigned digits remain for AddDigits, SubtractDigits or the loops
 * of Multiply and Divide. Those loops can leave leading zeros, which Trim removes, because Greater
 * compares lengths before digits and so depends on normal form: no plus, no leading zeros and no
 * negative zero.
 */
using System.Text;

namespace Bench.Sqrt;

/// <summary>
/// Signed decimal integers as texts with digit-by-digit arithmetic, step for step as the host's
/// number classes describe their results: the baseline the limb arithmetic is measured against.
/// Operands are in normal form.
/// </summary>
static class LiteralDecimal
{
    public static string Trim(string text)
    {
        var rest = text.Trim();
        // Needs at least one non-blank character, as the first one is read unchecked.
        if (rest[0] == '+')
            rest = rest[1..];
        bool negative = rest.Length > 0 && rest[0] == '-';
        if (negative)
            rest = rest[1..];
        int zeros = 0;
        while (zeros < rest.Length && rest[zeros] == '0')
            zeros++;
        // Dropping the sign along with the zeros turns -000 into 0, so zero has a single form.
        if (zeros == rest.Length)
            return "0";
        return negative ? "-" + rest[zeros..] : rest[zeros..];
    }

    public static bool Greater(string a, string b)
    {
        bool aNegative = a[0] == '-', bNegative = b[0] == '-';
        if (aNegative != bNegative)
            return bNegative;
        // Without leading zeros the longer text has the larger magnitude, and between two
        // negatives that makes it the smaller number: -12 is below -9.
        if (a.Length != b.Length)
            return aNegative ? a.Length < b.Length : a.Length > b.Length;
        for (int i = 0; i < a.Length; i++)
        {
            if (a[i] != b[i])
                return aNegative ? a[i] < b[i] : a[i] > b[i];
        }
        return false;
    }

    public static bool Equal(string a, string b) => !Greater(a, b) && !Greater(b, a);

    public static string Add(string a, string b)
    {
        bool aNegative = a[0] == '-', bNegative = b[0] == '-';
        if (!aNegative && !bNegative)
            return Trim(AddDigits(a, b));
        if (aNegative && !bNegative)
            return Subtract(b, a[1..]);
        // Also takes two negatives: -3 + -5 becomes -3 - 5, which Subtract turns into -(3 + 5).
        return Subtract(a, b[1..]);
    }

    public static string Subtract(string a, string b)
    {
        // With equal operands gone, a false Greater below means that a is strictly smaller.
        if (Equal(a, b))
            return "0";
        if (b == "0")
            return a;
        bool aNegative = a[0] == '-', bNegative = b[0] == '-';
        if (a == "0")
            return bNegative ? b[1..] : "-" + b;
        // SubtractDigits needs the larger operand first, so 3 - 5 is worked out as 5 - 3 and
        // negated.
        if (!aNegative && !bNegative)
            return Greater(a, b) ? Trim(SubtractDigits(a, b)) : Trim("-" + Trim(SubtractDigits(b, a)));
        if (aNegative && bNegative)
            return Subtract(b[1..], a[1..]);
        if (!aNegative)
            return Add(a, b[1..]);
        return Trim("-" + Add(a[1..], b));
    }

    public static string Multiply(string a, string b)
    {
        if (a == "0" || b == "0")
            return "0";
        bool aNegative = a[0] == '-', bNegative = b[0] == '-';
        if (aNegative || bNegative)
        {
            var product = Multiply(aNegative ? a[1..] : a, bNegative ? b[1..] : b);
            return aNegative == bNegative ? product : Trim("-" + product);
        }

        string sum = "0";
        for (int k = 0; k < b.Length; k++)
        {
            int digit = b[b.Length - 1 - k] - '0';
            // Holds the partial product for one digit of b: a slot for the last carry, the digits
            // of a, then k zeros for the place value. 12 * 34 adds rows 048 and 0360 to get 408.
            var row = new char[a.Length + 1 + k];
            row.AsSpan(a.Length + 1).Fill('0');
            int carry = 0;
            for (int i = a.Length - 1; i >= 0; i--)
            {
                int value = (a[i] - '0') * digit + carry;
                row[i + 1] = (char)('0' + value % 10);
                carry = value / 10;
            }
            row[0] = (char)('0' + carry);
            sum = Add(sum, Trim(new string(row)));
        }
        return Trim(sum);
    }

    public static string Divide(string a, string b)
    {
        if (b == "0")
            throw new DivideByZeroException("除零错误！");
        if (a == "0")
            return "0";
        if (b == "1")
            return a;
        bool aNegative = a[0] == '-', bNegative = b[0] == '-';
        if (aNegative || bNegative)
        {
            // Dividing magnitudes and then restoring the sign truncates towards zero: -7 / 2 gives
            // -3. Trim turns a negated zero back into 0.
            var quotient = Divide(aNegative ? a[1..] : a, bNegative ? b[1..] : b);
            return aNegative == bNegative ? quotient : Trim("-" + quotient);
        }
        if (Greater(b, a))
            return "0";

        var digits = new StringBuilder(a.Length);
        // Since b is not greater than a, it is no longer than a and this range is valid. The
        // prefix has one digit fewer than b, so it starts out below b, and is empty for a
        // one-digit divisor.
        string remainder = a[..(b.Length - 1)];
        for (int i = b.Length - 1; i < a.Length; i++)
        {
            // The remainder stays below b between rounds, so with one more digit it is below 10 *
            // b and the quotient digit is at most 9. For 157 / 12, 15 gives 1 and leaves 3, then
            // 37 gives 3 and leaves 1.
            remainder = Trim(remainder + a[i]);
            int? found = null;
            for (int q = 0; q <= 9 && found is null; q++)
            {
                var product = Multiply(b, q.ToString());
                if (Greater(product, remainder))
                {
                    found = q - 1;
                    remainder = Subtract(remainder, Multiply(b, (q - 1).ToString()));
                }
                else if (Equal(product, remainder))
                {
                    found = q;
                    remainder = "0";
                }
            }
            // No multiple up to 9 * b reached the remainder, so the digit is 9.
            if (found is null)
            {
                found = 9;
                remainder = Subtract(remainder, Multiply(b, "9"));
            }
            digits.Append((char)('0' + found.Value));
        }
        return Trim(digits.ToString());
    }

    /// <summary>
    /// Follows from the truncating quotient, so a non-zero result has the sign of a: -7 and 2 give
    /// -7 - (-6) = -1. A zero divisor throws in Divide.
    /// </summary>
    public static string Remainder(string a, string b) => Subtract(a, Multiply(Divide(a, b), b));

    static string AddDigits(string a, string b)
    {
        int length = Math.Max(a.Length, b.Length);
        var sum = new char[length + 1];
        int carry = 0;
        for (int k = 0; k < length; k++)
        {
            int x = k < a.Length ? a[a.Length - 1 - k] - '0' : 0;
            int y = k < b.Length ? b[b.Length - 1 - k] - '0' : 0;
            int value = x + y + carry;
            sum[length - k] = (char)('0' + value % 10);
            carry = value / 10;
        }
        sum[0] = (char)('0' + carry);
        return new string(sum);
    }

    /// <summary>
    /// Requires unsigned a &gt;= b, as a borrow left after the first digit would be dropped. The
    /// result keeps the length of a: 102 - 95 gives 007.
    /// </summary>
    static string SubtractDigits(string a, string b)
    {
        var difference = new char[a.Length];
        int borrow = 0;
        for (int k = 0; k < a.Length; k++)
        {
            int x = a[a.Length - 1 - k] - '0';
            int y = k < b.Length ? b[b.Length - 1 - k] - '0' : 0;
            int value = x - y - borrow;
            borrow = value < 0 ? 1 : 0;
            difference[a.Length - 1 - k] = (char)('0' + value + 10 * borrow);
        }
        return new string(difference);
    }
}
