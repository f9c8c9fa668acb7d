using CsCheck;

namespace Host.Tests.Sqrt;

/// <summary>Generators of number texts: random signs, leading zeros, zeros and lengths up to a few thousand digits.</summary>
static class NumberTexts
{
    static readonly Gen<int> Lengths = Gen.Frequency(
        (6, Gen.Int[0, 30]),
        (3, Gen.Int[31, 500]),
        (1, Gen.Int[501, 3000]));

    static readonly Gen<char[]> DigitRuns = Lengths.SelectMany(Digits);

    static readonly Gen<char[]> LongDigitRuns = Gen.Int[400, 3000].SelectMany(Digits);

    static readonly Gen<string> Signs = Gen.OneOf("", "", "-", "+");

    static readonly Gen<string> LeadingZeros = Gen.OneOf("", "", "", "0", "000");

    public static readonly Gen<string> Integer = Gen.Select(Signs, LeadingZeros, DigitRuns, Compose);

    /// <summary>Unsigned integers of 450 to 12,000 digits, where division recurses.</summary>
    public static readonly Gen<string> VeryLongInteger = Gen.Int[450, 12_000].SelectMany(Digits).Select(d => "1" + new string(d));

    /// <summary>Integers of 400 to 3,000 digits, where the long-operand algorithms take over.</summary>
    public static readonly Gen<string> LongInteger = Gen.Select(Signs, LeadingZeros, LongDigitRuns, Compose);

    public static readonly Gen<string> Fraction = Gen.Select(Integer, DigitRuns, Gen.OneOf("", "0", "00"),
        (integer, fraction, trailing) => fraction.Length == 0 && trailing.Length == 0 ? integer : $"{integer}.{new string(fraction)}{trailing}");

    // Runs of nines and zeros reach the rare corrections of long division.
    static Gen<char[]> Digits(int length) => Gen.Frequency(
        (3, Gen.Char['0', '9'].Array[length]),
        (1, Gen.Char["09"].Array[length]),
        (1, Gen.Char["0"].Array[length]));

    static string Compose(string sign, string zeros, char[] digits) =>
        sign + zeros + (digits.Length == 0 ? "0" : new string(digits));
}
