namespace LuaBinding.Modules.Pb;

/// <summary>The switches of <c>pb.option</c>, one set per <c>pb.state</c>.</summary>
sealed class PbOptions
{
    public bool EnumAsValue { get; private set; }

    public PbInt64Mode Int64Mode { get; private set; }

    public PbDefaultMode DefaultMode { get; private set; }

    /// <summary>Fields without presence are written even when they hold their zero value.</summary>
    public bool EncodeDefaultValues { get; private set; }

    /// <summary>A decoded message gets an empty table for each absent repeated or map field.</summary>
    public bool DecodeDefaultArray { get; private set; }

    /// <summary>A decoded message gets a table of defaults for each absent message field.</summary>
    public bool DecodeDefaultMessage { get; private set; }

    public bool UseDecodeHooks { get; private set; }

    public bool UseEncodeHooks { get; private set; }

    /// <summary>Sets the option named <paramref name="name"/>; false when there is no such option.</summary>
    /// <remarks><c>encode_order</c> is accepted and changes nothing: fields are always written in number order.</remarks>
    public bool Set(string name)
    {
        switch (name)
        {
            case "enum_as_name": EnumAsValue = false; break;
            case "enum_as_value": EnumAsValue = true; break;
            case "int64_as_number": Int64Mode = PbInt64Mode.Number; break;
            case "int64_as_string": Int64Mode = PbInt64Mode.String; break;
            case "int64_as_hexstring": Int64Mode = PbInt64Mode.HexString; break;
            case "auto_default_values": DefaultMode = PbDefaultMode.Auto; break;
            case "no_default_values": DefaultMode = PbDefaultMode.None; break;
            case "use_default_values": DefaultMode = PbDefaultMode.Copy; break;
            case "use_default_metatable": DefaultMode = PbDefaultMode.Metatable; break;
            case "enable_hooks": UseDecodeHooks = true; break;
            case "disable_hooks": UseDecodeHooks = false; break;
            case "enable_enchooks": UseEncodeHooks = true; break;
            case "disable_enchooks": UseEncodeHooks = false; break;
            case "encode_default_values": EncodeDefaultValues = true; break;
            case "no_encode_default_values": EncodeDefaultValues = false; break;
            case "decode_default_array": DecodeDefaultArray = true; break;
            case "no_decode_default_array": DecodeDefaultArray = false; break;
            case "decode_default_message": DecodeDefaultMessage = true; break;
            case "no_decode_default_message": DecodeDefaultMessage = false; break;
            case "encode_order" or "no_encode_order": break;
            default: return false;
        }
        return true;
    }
}

enum PbInt64Mode
{
    /// <summary>Always a Lua integer; unsigned values above 2^63 by their bit pattern.</summary>
    Number,

    /// <summary>A "#"-prefixed decimal string for values outside int32..uint32.</summary>
    String,

    /// <summary>A "#"-prefixed "0x" hexadecimal string for values outside int32..uint32.</summary>
    HexString,
}

enum PbDefaultMode
{
    /// <summary>Defaults for messages of proto3 and editions files, none for proto2.</summary>
    Auto,
    None,

    /// <summary>The default table's values are copied into each decoded message.</summary>
    Copy,

    /// <summary>The default table becomes each decoded message's metatable.</summary>
    Metatable,
}

/// <summary>The loaded types and the options of one <c>pb.state</c>; its default tables and hooks live beside it in Lua.</summary>
sealed class PbState
{
    public PbSchema Schema { get; } = new();

    public PbOptions Options { get; } = new();
}
