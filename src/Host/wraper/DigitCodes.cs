namespace Wraper;

/// <summary>The characters digit-image numbers can show and their picture positions: "0"–"9", ".", "+", "-", "*".</summary>
static class DigitCodes
{
    public const int Count = 14;

    /// <summary>The picture position of every character.</summary>
    /// <exception cref="FormatException">A character has no picture.</exception>
    public static int[] Of(string text)
    {
        var codes = new int[text.Length];
        for (int i = 0; i < text.Length; i++)
        {
            codes[i] = text[i] switch
            {
                >= '0' and <= '9' => text[i] - '0',
                '.' => 10,
                '+' => 11,
                '-' => 12,
                '*' => 13,
                _ => throw new FormatException($"\"{text}\" cannot be shown in digit pictures: '{text[i]}' has none."),
            };
        }
        return codes;
    }

    /// <summary>The shown form of a number: invariant, shortest round-trip text.</summary>
    public static string Text(double value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
