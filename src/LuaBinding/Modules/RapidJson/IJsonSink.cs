namespace LuaBinding.Modules.RapidJson;

/// <summary>Takes the values <see cref="JsonReader{TSink}"/> reads, in the order of the text.</summary>
/// <remarks>
/// A member is its <see cref="Key"/>, its value, then <see cref="Member"/>; an element is its value, then
/// <see cref="Element"/>. An object or array is <see cref="Start"/>, its members or elements, then <see cref="End"/>.
/// </remarks>
interface IJsonSink
{
    /// <summary>Begins an object or an array; false stops the reading as rapidjson's handler error.</summary>
    bool Start(bool array);

    void End();

    void Null();

    void Bool(bool value);

    void Integer(long value);

    void Float(double value);

    void String(byte[] text);

    void Key(byte[] name);

    /// <summary>Adds the value just read to the object under it, with the key before it.</summary>
    void Member();

    /// <summary>Adds the value just read to the array under it, as element <paramref name="index"/> (from 1).</summary>
    void Element(long index);
}
