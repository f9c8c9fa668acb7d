/*
 * Holds the lookup tables behind text shaping and answers questions about single characters from
 * them. ArabicFixer.Shape sorts out diacritics with IsTashkeel, then uses JoiningOf and
 * TryGetForms to pick a form from how a letter and its neighbours join; lam and shadda have tables
 * of their own for characters that merge two into one. How a letter joins is not stored but read
 * off which forms its entry has, so one table decides both glyph and joining. VisualOrder uses
 * IsRightToLeft, which has to cover the presentation forms because it runs on text that is already
 * shaped.
 */
namespace Engine.UI.RightToLeft;

/// <summary>The Arabic and Persian letters with their contextual presentation forms and how they join.</summary>
static class ArabicLetters
{
    /// <summary>
    /// Shape joins a letter forward only when it is Dual and the next non-diacritic character is
    /// anything but None.
    /// </summary>
    public enum Joining
    {
        /// <summary>Not a letter that joins (or not a letter at all).</summary>
        None,
        /// <summary>Joins to the letter before it only.</summary>
        Right,
        /// <summary>Joins on both sides.</summary>
        Dual,
        /// <summary>The tatweel: joins both neighbours and keeps its one form.</summary>
        Causing,
    }

    /// <summary>
    /// A '\0' marks a form the letter does not have. Shape does not output one, because JoiningOf
    /// reports such letters as Right or None and they then get only their final or isolated form.
    /// </summary>
    public readonly record struct Forms(char Isolated, char Final, char Initial, char Medial);

    /// <summary>
    /// Shape tests for this letter before the ordinary joining rules, since a following alef
    /// replaces both characters with one ligature.
    /// </summary>
    public const char Lam = '\u0644';
    /// <summary>
    /// Lies inside the range of IsTashkeel, so Shape meets it in its diacritics branch and leaves
    /// the joining state untouched.
    /// </summary>
    public const char Shadda = '\u0651';

    /// <summary>
    /// The pattern of '\0' entries is data too: U+0628 has four forms and is Dual, U+0627 lacks
    /// initial and medial and is Right, U+0621 has only an isolated form and is None. Filling or
    /// blanking a slot therefore also changes how the neighbouring letters are shaped.
    /// </summary>
    static readonly Dictionary<char, Forms> s_forms = new()
    {
        ['\u0621'] = new('\uFE80', '\0', '\0', '\0'),
        ['\u0622'] = new('\uFE81', '\uFE82', '\0', '\0'),
        ['\u0623'] = new('\uFE83', '\uFE84', '\0', '\0'),
        ['\u0624'] = new('\uFE85', '\uFE86', '\0', '\0'),
        ['\u0625'] = new('\uFE87', '\uFE88', '\0', '\0'),
        ['\u0626'] = new('\uFE89', '\uFE8A', '\uFE8B', '\uFE8C'),
        ['\u0627'] = new('\uFE8D', '\uFE8E', '\0', '\0'),
        ['\u0628'] = new('\uFE8F', '\uFE90', '\uFE91', '\uFE92'),
        ['\u0629'] = new('\uFE93', '\uFE94', '\0', '\0'),
        ['\u062A'] = new('\uFE95', '\uFE96', '\uFE97', '\uFE98'),
        ['\u062B'] = new('\uFE99', '\uFE9A', '\uFE9B', '\uFE9C'),
        ['\u062C'] = new('\uFE9D', '\uFE9E', '\uFE9F', '\uFEA0'),
        ['\u062D'] = new('\uFEA1', '\uFEA2', '\uFEA3', '\uFEA4'),
        ['\u062E'] = new('\uFEA5', '\uFEA6', '\uFEA7', '\uFEA8'),
        ['\u062F'] = new('\uFEA9', '\uFEAA', '\0', '\0'),
        ['\u0630'] = new('\uFEAB', '\uFEAC', '\0', '\0'),
        ['\u0631'] = new('\uFEAD', '\uFEAE', '\0', '\0'),
        ['\u0632'] = new('\uFEAF', '\uFEB0', '\0', '\0'),
        ['\u0633'] = new('\uFEB1', '\uFEB2', '\uFEB3', '\uFEB4'),
        ['\u0634'] = new('\uFEB5', '\uFEB6', '\uFEB7', '\uFEB8'),
        ['\u0635'] = new('\uFEB9', '\uFEBA', '\uFEBB', '\uFEBC'),
        ['\u0636'] = new('\uFEBD', '\uFEBE', '\uFEBF', '\uFEC0'),
        ['\u0637'] = new('\uFEC1', '\uFEC2', '\uFEC3', '\uFEC4'),
        ['\u0638'] = new('\uFEC5', '\uFEC6', '\uFEC7', '\uFEC8'),
        ['\u0639'] = new('\uFEC9', '\uFECA', '\uFECB', '\uFECC'),
        ['\u063A'] = new('\uFECD', '\uFECE', '\uFECF', '\uFED0'),
        ['\u0641'] = new('\uFED1', '\uFED2', '\uFED3', '\uFED4'),
        ['\u0642'] = new('\uFED5', '\uFED6', '\uFED7', '\uFED8'),
        ['\u0643'] = new('\uFED9', '\uFEDA', '\uFEDB', '\uFEDC'),
        ['\u0644'] = new('\uFEDD', '\uFEDE', '\uFEDF', '\uFEE0'),
        ['\u0645'] = new('\uFEE1', '\uFEE2', '\uFEE3', '\uFEE4'),
        ['\u0646'] = new('\uFEE5', '\uFEE6', '\uFEE7', '\uFEE8'),
        ['\u0647'] = new('\uFEE9', '\uFEEA', '\uFEEB', '\uFEEC'),
        ['\u0648'] = new('\uFEED', '\uFEEE', '\0', '\0'),
        ['\u0649'] = new('\uFEEF', '\uFEF0', '\uFBE8', '\uFBE9'),
        ['\u064A'] = new('\uFEF1', '\uFEF2', '\uFEF3', '\uFEF4'),
        ['\u067E'] = new('\uFB56', '\uFB57', '\uFB58', '\uFB59'),
        ['\u0686'] = new('\uFB7A', '\uFB7B', '\uFB7C', '\uFB7D'),
        ['\u0698'] = new('\uFB8A', '\uFB8B', '\0', '\0'),
        ['\u06A9'] = new('\uFB8E', '\uFB8F', '\uFB90', '\uFB91'),
        ['\u06AF'] = new('\uFB92', '\uFB93', '\uFB94', '\uFB95'),
        ['\u06CC'] = new('\uFBFC', '\uFBFD', '\uFBFE', '\uFBFF'),
    };

    /// <summary>Lam followed by a kind of alef: the ligature's isolated and final forms.</summary>
    static readonly Dictionary<char, (char Isolated, char Final)> s_lamAlef = new()
    {
        ['\u0622'] = ('\uFEF5', '\uFEF6'),
        ['\u0623'] = ('\uFEF7', '\uFEF8'),
        ['\u0625'] = ('\uFEF9', '\uFEFA'),
        ['\u0627'] = ('\uFEFB', '\uFEFC'),
    };

    /// <summary>Shadda followed by another mark, as one character.</summary>
    static readonly Dictionary<char, char> s_shaddaWith = new()
    {
        ['\u064C'] = '\uFC5E',
        ['\u064D'] = '\uFC5F',
        ['\u064E'] = '\uFC60',
        ['\u064F'] = '\uFC61',
        ['\u0650'] = '\uFC62',
        ['\u0670'] = '\uFC63',
    };

    /// <summary>
    /// On false the forms are all '\0', so the result must be checked before a form is used.
    /// </summary>
    public static bool TryGetForms(char c, out Forms forms) => s_forms.TryGetValue(c, out forms);

    /// <summary>
    /// Expects the character that follows a lam with diacritics skipped. The final form is for a
    /// lam that the letter before joins to.
    /// </summary>
    public static bool TryGetLamAlef(char alef, out (char Isolated, char Final) ligature) => s_lamAlef.TryGetValue(alef, out ligature);

    /// <summary>
    /// Looks up the mark that comes after the shadda: U+0651 then U+064E gives U+FC60. The reverse
    /// order is not looked up by Shape and stays two characters.
    /// </summary>
    public static bool TryCombineWithShadda(char mark, out char combined) => s_shaddaWith.TryGetValue(mark, out combined);

    public static Joining JoiningOf(char c)
    {
        // The tatweel has no entry in the table, so without this test it would come out as None
        // and break the join on both sides.
        if (c == '\u0640')
            return Joining.Causing;
        // Without a final form nothing can join to the letter from before. U+0621 ends here
        // although it has an entry, and Shape still gives it its isolated form.
        if (!s_forms.TryGetValue(c, out var forms) || forms.Final == '\0')
            return Joining.None;
        // A final form without an initial one means that the letter accepts a join but passes none
        // on.
        return forms.Initial == '\0' ? Joining.Right : Joining.Dual;
    }

    /// <summary>The diacritics (tashkeel), which sit on a letter and do not break its joining.</summary>
    public static bool IsTashkeel(char c) => c is >= '\u064B' and <= '\u0652' or '\u0670';

    /// <summary>Characters written right to left: the Arabic blocks and their presentation forms.</summary>
    public static bool IsRightToLeft(char c) =>
        c is >= '\u0600' and <= '\u065F' or >= '\u066A' and <= '\u06EF' or >= '\u06FA' and <= '\u077F'
            or >= '\uFB50' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFF';
}
