using System.Text;

namespace Engine.Assets;

/// <summary>A text or binary file of a bundle, such as a configuration table.</summary>
public sealed class TextAsset(string name, byte[] bytes)
{
    /// <summary>The asset's name in its bundle.</summary>
    public string Name { get; } = name;

    /// <summary>The file's bytes, as a Lua string.</summary>
    public byte[] Bytes { get; } = bytes;

    /// <summary>The bytes as UTF-8 text, without a byte-order mark.</summary>
    public string Text => Encoding.UTF8.GetString(Bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? Bytes.AsSpan(3) : Bytes);

    /// <summary>The text, as <see cref="Text"/> gives it.</summary>
    public override string ToString() => Text;
}
