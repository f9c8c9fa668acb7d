/*
 * Supplies the reference text for members of the three vector structs, which reflection finds but
 * which carry no documentation of their own. A caller passes a `MemberInfo` to `Of`, which first
 * checks the declaring type and only then looks the member's name up in one static table. The type
 * check comes first because a name alone is ambiguous: `Lerp` declared by `Vector3` gets its text,
 * while a `Lerp` declared by another type gets null. A member the vectors merely inherit, such as
 * `GetType`, is declared by `object` and so gets null as well. The table is filled once and only
 * read afterwards.
 */
using System.Numerics;
using System.Reflection;

namespace Tools.Content;

/// <summary>
/// Summaries of the members of <see cref="Vector2"/>, <see cref="Vector3"/> and <see cref="Vector4"/>
/// that scripts reach and whose documentation the SDK leaves empty; overloads share one. A comparison
/// that returns a vector gives each component as all bits set (NaN) where it holds and 0 where not.
/// </summary>
static class VectorSummaries
{
    /// <summary>
    /// Keys are the exact names reflection reports, compared ordinally, so a changed letter case
    /// makes `Of` return null, as it does for a name without an entry, such as `Dot`. The index
    /// syntax lets a repeated key silently replace the earlier text instead of throwing. An entry
    /// serves vectors of two, three and four components, so its wording must fit each size. Names
    /// in backticks refer to parameters. As a worked case, for the vector (2, 5, 2) and the value
    /// 2, `Count` gives 2, `IndexOf` gives 0 and `LastIndexOf` gives 2.
    /// </summary>
    static readonly Dictionary<string, string> s_byName = new(StringComparer.Ordinal)
    {
        ["All"] = "Whether every component equals `value`.",
        ["AllWhereAllBitsSet"] = "Whether every component has all its bits set, as a comparison's true does.",
        ["AndNot"] = "The bits of `left` without those of `right`, component by component.",
        ["Any"] = "Whether some component equals `value`.",
        ["AnyWhereAllBitsSet"] = "Whether some component has all its bits set, as a comparison's true does.",
        ["BitwiseAnd"] = "The bits both vectors have, component by component.",
        ["BitwiseOr"] = "The bits either vector has, component by component.",
        ["ConditionalSelect"] = "Each bit from `left` where `condition` has it set, else from `right`.",
        ["Cos"] = "The cosine of each component, in radians.",
        ["Count"] = "How many components equal `value`.",
        ["CountWhereAllBitsSet"] = "How many components have all their bits set.",
        ["DegreesToRadians"] = "Each component turned from degrees into radians.",
        ["Equals"] = "Each component: all bits set where the two are equal, 0 where not.",
        ["EqualsAll"] = "Whether every component of `left` equals that of `right`.",
        ["EqualsAny"] = "Whether some component of `left` equals that of `right`.",
        ["Exp"] = "e raised to each component.",
        ["FusedMultiplyAdd"] = "`left * right + addend`, component by component, rounded once.",
        ["GreaterThan"] = "Each component: all bits set where `left`'s is greater, 0 where not.",
        ["GreaterThanAll"] = "Whether every component of `left` is greater than that of `right`.",
        ["GreaterThanAny"] = "Whether some component of `left` is greater than that of `right`.",
        ["GreaterThanOrEqual"] = "Each component: all bits set where `left`'s is greater or equal, 0 where not.",
        ["GreaterThanOrEqualAll"] = "Whether every component of `left` is greater than or equal to that of `right`.",
        ["GreaterThanOrEqualAny"] = "Whether some component of `left` is greater than or equal to that of `right`.",
        ["Hypot"] = "The square root of `x² + y²`, component by component.",
        ["IndexOf"] = "The index of the first component equal to `value`, from 0; -1 when none is.",
        ["IndexOfWhereAllBitsSet"] = "The index of the first component with all bits set, from 0; -1 when none has.",
        ["IsEvenInteger"] = "Each component: all bits set where it is an even whole number, 0 where not.",
        ["IsFinite"] = "Each component: all bits set where it is finite, 0 where not.",
        ["IsInfinity"] = "Each component: all bits set where it is infinite, 0 where not.",
        ["IsInteger"] = "Each component: all bits set where it is a whole number, 0 where not.",
        ["IsNaN"] = "Each component: all bits set where it is NaN, 0 where not.",
        ["IsNegative"] = "Each component: all bits set where it is negative, 0 where not.",
        ["IsNegativeInfinity"] = "Each component: all bits set where it is negative infinity, 0 where not.",
        ["IsNormal"] = "Each component: all bits set where it is a normal number (not zero, subnormal, infinite or NaN), 0 where not.",
        ["IsOddInteger"] = "Each component: all bits set where it is an odd whole number, 0 where not.",
        ["IsPositive"] = "Each component: all bits set where it is positive, 0 where not.",
        ["IsPositiveInfinity"] = "Each component: all bits set where it is positive infinity, 0 where not.",
        ["IsSubnormal"] = "Each component: all bits set where it is subnormal, 0 where not.",
        ["IsZero"] = "Each component: all bits set where it is zero, 0 where not.",
        ["LastIndexOf"] = "The index of the last component equal to `value`, from 0; -1 when none is.",
        ["LastIndexOfWhereAllBitsSet"] = "The index of the last component with all bits set, from 0; -1 when none has.",
        ["Lerp"] = "The blend from `value1` to `value2` by `amount`, component by component.",
        ["LessThan"] = "Each component: all bits set where `left`'s is less, 0 where not.",
        ["LessThanAll"] = "Whether every component of `left` is less than that of `right`.",
        ["LessThanAny"] = "Whether some component of `left` is less than that of `right`.",
        ["LessThanOrEqual"] = "Each component: all bits set where `left`'s is less or equal, 0 where not.",
        ["LessThanOrEqualAll"] = "Whether every component of `left` is less than or equal to that of `right`.",
        ["LessThanOrEqualAny"] = "Whether some component of `left` is less than or equal to that of `right`.",
        ["Log"] = "The natural logarithm of each component.",
        ["Log2"] = "The base-2 logarithm of each component.",
        ["MultiplyAddEstimate"] = "`left * right + addend`, component by component, rounded once or twice, whichever is faster.",
        ["None"] = "Whether no component equals `value`.",
        ["NoneWhereAllBitsSet"] = "Whether no component has all its bits set.",
        ["OnesComplement"] = "Each component with its bits flipped.",
        ["RadiansToDegrees"] = "Each component turned from radians into degrees.",
        ["Round"] = "Each component rounded to a whole number: halves to even, or as `mode` says (a `MidpointRounding` number).",
        ["Sin"] = "The sine of each component, in radians.",
        ["SinCos"] = "The sine and the cosine of each component, in radians.",
        ["Sum"] = "The sum of the components.",
        ["Truncate"] = "Each component with its fraction dropped, towards zero.",
        ["Xor"] = "The bits one vector has and the other has not, component by component.",
    };

    /// <summary>The summary of a vector's member, or null for any other member.</summary>
    public static string? Of(MemberInfo member) =>
        member.DeclaringType is { } type && (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4))
            ? s_byName.GetValueOrDefault(member.Name)
            : null;
}
