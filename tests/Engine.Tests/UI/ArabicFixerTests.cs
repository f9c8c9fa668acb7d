/*
 * ArabicFixer.Fix turns Arabic text in logical (typing) order into shaped presentation forms in
 * visual order, ready for a renderer that draws left to right. The tests pass escaped code points
 * and compare the exact output. In the expected strings the first letter typed therefore comes
 * last. One test works backwards from finished texts; the rest take single rules: joining, vowel
 * marks, digits, brackets and line breaks.
 */
using System.Text;
using Engine.UI.RightToLeft;

namespace Engine.Tests.UI;

public sealed class ArabicFixerTests
{
    // The update screen's Arabic texts, stored shaped and in visual order.
    public static TheoryData<string> UpdateScreenTexts() =>
    [
        "\uFEAD\uFE8E\uFEC8\uFE98\uFEE7\uFEFB\uFE8D \uFEF0\uFE9F\uFEAE\u064F\uFEF3 \u060C\uFE94\uFEE7\uFE8E\uFEF4\uFEBC\uFEE0\uFEDF \uFE93\uFEAE\uFEF4\uFEBC\uFED7 \uFE94\uFEA3\uFE8D\uFEAE\uFE98\uFEB3\uFE8D",
        "\uFE96\uFEE7\uFEAE\uFE98\uFEE7\uFEF9\uFE8E\uFE91 \uFEDD\uFE8E\uFEBC\uFE97\uFEFB\uFE8D \uFEE6\uFEE3 \uFED6\uFED8\uFEA4\uFE98\uFEDF\uFE8D \uFEF0\uFE9F\uFEAE\u064F\uFEF3",
        "\uFEAD\uFE8D\uFEAA\uFEBB\uFE87 \uFEAE\uFEA7\uFE81 \uFEF0\uFEDF\uFE87 \uFE94\uFE92\uFECC\uFEE0\uFEDF\uFE8D \uFE9A\uFEF3\uFEAA\uFEA4\uFE97 \uFEF0\uFE9F\uFEAE\u064F\uFEF3",
        "\uFE94\uFE92\uFECC\uFEE0\uFEDF\uFE8D \uFEAD\uFE8D\uFEAA\uFEBB\uFE87 \uFEBA\uFEA4\uFED3",
        "...\uFE9A\uFEF3\uFEAA\uFEA4\uFE98\uFEDF\uFE8D \u064D\uFEAD\uFE8E\uFE9F",
        "...\uFE9A\uFEF3\uFEAA\uFEA4\uFE98\uFEE0\uFEDF \uFEAE\uFEF4\uFEC0\uFEA4\uFE98\uFEDF\uFE8D \uFEE5\uFEF5\uFE8D \uFEE2\uFE98\uFEF3",
        "\uFE94\uFE92\uFECC\uFEE0\uFEDF\uFE8D \uFE80\uFEAA\uFE91 \uFEF1\uFEAD\uFE8E\uFE9F \u060C\uFE9A\uFEF3\uFEAA\uFEA4\uFE98\uFEDF\uFE8D \uFEDE\uFEE4\uFE98\uFEDB\uFE8D",
    ];

    [Theory]
    [MemberData(nameof(UpdateScreenTexts))]
    public void TheLogicalFormOfEachUpdateScreenTextShapesBackToIt(string visual)
    {
        // Compatibility normalization turns presentation forms (and lam-alef) back into letters.
        var reversed = visual.ToCharArray();
        // Reversing has to come before normalizing. A lam-alef is one character that expands to
        // lam then alef, already in logical order; reversing afterwards would swap the two.
        Array.Reverse(reversed);
        string logical = new string(reversed).Normalize(NormalizationForm.FormKC);
        // Makes sure the input holds plain letters only, with no presentation form from U+FB50 up
        // left over, so that Fix has to do the shaping itself.
        Assert.DoesNotContain(logical, c => c >= '\uFB50');

        // Some of the texts carry vowel marks such as U+064F, which would be lost if showTashkeel
        // were false.
        Assert.Equal(visual, ArabicFixer.Fix(logical, showTashkeel: true, useHinduNumbers: false));
    }

    [Theory]
    [InlineData("\u0628", "\uFE8F")]                           // beh alone: isolated
    [InlineData("\u0628\u0628", "\uFE90\uFE91")]                // initial then final, drawn right to left
    [InlineData("\u0628\u0628\u0628", "\uFE90\uFE92\uFE91")]    // medial between
    [InlineData("\u0628\u0627\u0628", "\uFE8F\uFE8E\uFE91")]    // alef joins only backwards: the next beh starts afresh
    [InlineData("\u0644\u0627", "\uFEFB")]                      // lam-alef alone
    [InlineData("\u0628\u0644\u0627", "\uFEFC\uFE91")]          // lam-alef joined to what precedes it
    [InlineData("\u0644\u0623", "\uFEF7")]
    [InlineData("\u0644\u0622", "\uFEF5")]
    [InlineData("\u0644\u0625\u0628", "\uFE8F\uFEF9")]          // nothing joins to the left of a lam-alef
    [InlineData("\u067E\u0686\u06AF", "\uFB93\uFB7D\uFB58")]    // Persian peh, tcheh, gaf
    [InlineData("\u0628\u0640\u0628", "\uFE90\u0640\uFE91")]    // the tatweel keeps both sides joined
    [InlineData("\u0621\u0628", "\uFE8F\uFE80")]                // hamza never joins
    public void LettersTakeTheirContextualForms(string logical, string visual) =>
        Assert.Equal(visual, ArabicFixer.Fix(logical));

    /// <summary>
    /// The input is beh, shadda, fatha, beh. Hidden marks vanish, kept ones appear reversed between
    /// the letters, and combined ones become the single U+FC60. The two behs stay joined in each
    /// case, so marks must be skipped when neighbours are looked up.
    /// </summary>
    [Theory]
    [InlineData(false, true, "\uFE90\uFE91")]
    [InlineData(true, false, "\uFE90\u064E\u0651\uFE91")]
    [InlineData(true, true, "\uFE90\uFC60\uFE91")]
    public void TashkeelIsDroppedKeptOrCombinedWithShaddaWithoutBreakingTheJoin(bool show, bool combine, string visual) =>
        Assert.Equal(visual, ArabicFixer.Fix("\u0628\u0651\u064E\u0628", show, combine, useHinduNumbers: false));

    /// <summary>
    /// A run of digits or Latin moves as a block but keeps its inner order. Reversing "(x)" alone
    /// would give ")x(", so brackets are swapped as well. Lines are reversed one at a time, and
    /// letters do not join across the break.
    /// </summary>
    [Theory]
    [InlineData("\u0628 123", false, "123 \uFE8F")]
    [InlineData("\u0628 123", true, "\u0661\u0662\u0663 \uFE8F")]
    [InlineData("\u0628 TownHost 2 \u0628", false, "\uFE8F TownHost 2 \uFE8F")]
    [InlineData("(\u0628)", false, "(\uFE8F)")]
    [InlineData("\u0628\n\u0628\u0628", false, "\uFE8F\n\uFE90\uFE91")]
    public void LeftToRightRunsKeepTheirOrderDigitsMayBecomeHindiAndBracketsMirror(string logical, bool hindi, string visual) =>
        Assert.Equal(visual, ArabicFixer.Fix(logical, showTashkeel: false, useHinduNumbers: hindi));

    /// <summary>
    /// Without Arabic letters there must be no reversal, even though Latin text and digits pass
    /// through the same call.
    /// </summary>
    [Fact]
    public void TextWithoutArabicIsUnchangedAndEmptyStaysEmpty()
    {
        Assert.Equal("Town 42", ArabicFixer.Fix("Town 42"));
        Assert.Equal("", ArabicFixer.Fix(""));
    }
}
