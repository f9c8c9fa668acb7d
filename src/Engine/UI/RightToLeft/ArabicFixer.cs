using System.Text;

namespace Engine.UI.RightToLeft;

/// <summary>
/// Prepares Arabic and Persian text for a renderer that neither shapes nor reorders: letters take
/// their contextual presentation forms (lam and alef join into one), and each line is put in visual
/// order for left-to-right drawing, with runs of Latin letters and digits kept reading left to right.
/// Diacritics (tashkeel) are dropped unless kept; kept ones may combine with a shadda; Western digits
/// may become Hindi (Arabic-Indic) digits.
/// </summary>
public static class ArabicFixer
{
    /// <summary>The text with its Arabic and Persian letters joined in their drawn forms and right-to-left runs in drawing order; vowel marks dropped.</summary>
    public static string Fix(string text) => Fix(text, showTashkeel: false, combineTashkeel: true, useHinduNumbers: false);

    /// <summary>As <c>Fix(text)</c>, keeping the vowel marks when <paramref name="showTashkeel"/> is set and writing Hindi digits when <paramref name="useHinduNumbers"/> is.</summary>
    public static string Fix(string text, bool showTashkeel, bool useHinduNumbers) => Fix(text, showTashkeel, combineTashkeel: true, useHinduNumbers);

    /// <summary>As <c>Fix(text, showTashkeel, useHinduNumbers)</c>; <paramref name="combineTashkeel"/> joins a shadda and the vowel mark after it into one sign where one exists.</summary>
    public static string Fix(string text, bool showTashkeel, bool combineTashkeel, bool useHinduNumbers)
    {
        if (string.IsNullOrEmpty(text))
            return text ?? "";
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
            lines[i] = VisualOrder.Of(Shape(lines[i], showTashkeel, combineTashkeel, useHinduNumbers));
        return string.Join('\n', lines);
    }

    /// <summary>The contextual forms in logical order.</summary>
    static string Shape(string line, bool showTashkeel, bool combineTashkeel, bool useHinduNumbers)
    {
        var chars = new List<char>(line.Length);
        foreach (char c in line)
        {
            if (ArabicLetters.IsTashkeel(c) && !showTashkeel)
                continue;
            chars.Add(useHinduNumbers && c is >= '0' and <= '9' ? (char)('\u0660' + (c - '0')) : c);
        }

        var shaped = new StringBuilder(chars.Count);
        bool previousJoinsForward = false;
        for (int i = 0; i < chars.Count; i++)
        {
            char c = chars[i];
            if (ArabicLetters.IsTashkeel(c))
            {
                if (combineTashkeel && c == ArabicLetters.Shadda && i + 1 < chars.Count && ArabicLetters.TryCombineWithShadda(chars[i + 1], out char combined))
                {
                    shaped.Append(combined);
                    i++;
                }
                else
                    shaped.Append(c);
                continue;
            }
            var joining = ArabicLetters.JoiningOf(c);
            bool letter = ArabicLetters.TryGetForms(c, out var forms);
            if (joining is ArabicLetters.Joining.None or ArabicLetters.Joining.Causing || !letter)
            {
                shaped.Append(letter ? forms.Isolated : c);
                previousJoinsForward = joining == ArabicLetters.Joining.Causing;
                continue;
            }
            int next = NextLetter(chars, i);
            if (c == ArabicLetters.Lam && next >= 0 && ArabicLetters.TryGetLamAlef(chars[next], out var ligature))
            {
                shaped.Append(previousJoinsForward ? ligature.Final : ligature.Isolated);
                for (int k = i + 1; k < next; k++)
                    shaped.Append(chars[k]);
                i = next;
                previousJoinsForward = false;
                continue;
            }
            bool joinsForward = joining == ArabicLetters.Joining.Dual && next >= 0 && ArabicLetters.JoiningOf(chars[next]) != ArabicLetters.Joining.None;
            shaped.Append((previousJoinsForward, joinsForward) switch
            {
                (true, true) => forms.Medial,
                (true, false) => forms.Final,
                (false, true) => forms.Initial,
                _ => forms.Isolated,
            });
            previousJoinsForward = joinsForward;
        }
        return shaped.ToString();
    }

    /// <summary>The index of the next character after <paramref name="i"/> that is not a diacritic, or −1.</summary>
    static int NextLetter(List<char> chars, int i)
    {
        for (int k = i + 1; k < chars.Count; k++)
        {
            if (!ArabicLetters.IsTashkeel(chars[k]))
                return k;
        }
        return -1;
    }
}
