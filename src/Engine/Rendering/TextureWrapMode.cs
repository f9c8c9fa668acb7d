namespace Engine;

/// <summary>How a texture is sampled outside its 0 to 1 coordinates.</summary>
public enum TextureWrapMode
{
    /// <summary>The texture repeats.</summary>
    Repeat,
    /// <summary>The edge pixels stretch outwards.</summary>
    Clamp,
}
