namespace Engine.UI.RightToLeft;

/// <summary>
/// Reorders one line of a right-to-left paragraph for left-to-right drawing: the line is reversed,
/// runs of left-to-right characters (Latin letters, digits and what lies between two of them) keep
/// their own order, and brackets in right-to-left parts are mirrored.
/// </summary>
static class VisualOrder
{
    public static string Of(string line)
    {
        int n = line.Length;
        var ltr = new bool[n];
        for (int i = 0; i < n; i++)
            ltr[i] = IsStrongLeftToRight(line[i]);
        for (int i = 0; i < n; i++)
        {
            if (ltr[i] || IsStrongRightToLeft(line[i]))
                continue;
            int end = i;
            while (end < n && !ltr[end] && !IsStrongRightToLeft(line[end]))
                end++;
            bool between = i > 0 && ltr[i - 1] && end < n && ltr[end];
            for (int k = i; k < end; k++)
                ltr[k] = between;
            i = end - 1;
        }

        var visual = new char[n];
        int write = 0;
        for (int i = n - 1; i >= 0;)
        {
            if (!ltr[i])
            {
                visual[write++] = Mirror(line[i]);
                i--;
                continue;
            }
            int start = i;
            while (start > 0 && ltr[start - 1])
                start--;
            for (int k = start; k <= i; k++)
                visual[write++] = line[k];
            i = start - 1;
        }
        return new string(visual);
    }

    static bool IsStrongRightToLeft(char c) => ArabicLetters.IsRightToLeft(c);

    static bool IsStrongLeftToRight(char c) => !ArabicLetters.IsRightToLeft(c) && char.IsLetterOrDigit(c);

    static char Mirror(char c) => c switch
    {
        '(' => ')',
        ')' => '(',
        '[' => ']',
        ']' => '[',
        '{' => '}',
        '}' => '{',
        '<' => '>',
        '>' => '<',
        _ => c,
    };
}
