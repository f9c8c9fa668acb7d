/*
 * Signals that JSON text could not be read, pairing an error code with a byte offset and building
 * the exception message from both. Text maps the code to its sentence, and the constructor appends
 * the offset in parentheses, as in "Invalid value. (3)". An enum member without an arm of its own
 * in Text falls back to the unspecific message.
 */
namespace LuaBinding.Modules.RapidJson;

/// <summary>Malformed JSON text, reported with rapidjson's message and the byte offset where reading stopped.</summary>
sealed class JsonParseException(JsonParseError error, int offset)
    : Exception($"{Text(error)} ({offset})")
{
    public JsonParseError Error { get; } = error;

    /// <summary>
    /// Zero-based index into the input bytes. Errors in an escape carry the position of its
    /// backslash, and NumberTooBig that of the number's first byte, so "[1e999]" gives 1.
    /// </summary>
    public int Offset { get; } = offset;

    /// <summary>rapidjson's English text of each error.</summary>
    public static string Text(JsonParseError error) => error switch
    {
        JsonParseError.DocumentEmpty => "The document is empty.",
        JsonParseError.DocumentRootNotSingular => "The document root must not be followed by other values.",
        JsonParseError.ValueInvalid => "Invalid value.",
        JsonParseError.ObjectMissName => "Missing a name for object member.",
        JsonParseError.ObjectMissColon => "Missing a colon after a name of object member.",
        JsonParseError.ObjectMissCommaOrCurlyBracket => "Missing a comma or '}' after an object member.",
        JsonParseError.ArrayMissCommaOrSquareBracket => "Missing a comma or ']' after an array element.",
        JsonParseError.StringUnicodeEscapeInvalidHex => "Incorrect hex digit after \\u escape in string.",
        JsonParseError.StringUnicodeSurrogateInvalid => "The surrogate pair in string is invalid.",
        JsonParseError.StringEscapeInvalid => "Invalid escape character in string.",
        JsonParseError.StringMissQuotationMark => "Missing a closing quotation mark in string.",
        JsonParseError.StringInvalidEncoding => "Invalid encoding in string.",
        JsonParseError.NumberTooBig => "Number too big to be stored in double.",
        JsonParseError.NumberMissFraction => "Miss fraction part in number.",
        JsonParseError.NumberMissExponent => "Miss exponent in number.",
        JsonParseError.Termination => "Terminate parsing due to Handler error.",
        _ => "Unspecific syntax error.",
    };
}

enum JsonParseError
{
    DocumentEmpty,
    DocumentRootNotSingular,
    ValueInvalid,
    ObjectMissName,
    ObjectMissColon,
    ObjectMissCommaOrCurlyBracket,
    ArrayMissCommaOrSquareBracket,
    StringUnicodeEscapeInvalidHex,
    StringUnicodeSurrogateInvalid,
    StringEscapeInvalid,
    StringMissQuotationMark,
    /// <summary>
    /// Raised for a raw control byte from 0x01 to 0x1F inside a string; malformed UTF-8 does not
    /// raise it.
    /// </summary>
    StringInvalidEncoding,
    NumberTooBig,
    NumberMissFraction,
    NumberMissExponent,
    /// <summary>
    /// Raised when nesting passes the reader's MaxDepth or the sink's Start returns false, so the
    /// text itself may be well formed.
    /// </summary>
    Termination,
}
