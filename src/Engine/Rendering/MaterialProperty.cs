using System.Numerics;

namespace Engine.Rendering;

/// <summary>The kind of value a named material or global shader property holds.</summary>
public enum MaterialPropertyKind
{
    Float,
    Color,
    Vector,
    Matrix,
    Texture,
}

/// <summary>One named value; a texture carries its tiling (xy) and offset (zw) in <see cref="Vector"/>.</summary>
public readonly record struct MaterialProperty(MaterialPropertyKind Kind, float Float, Vector4 Vector, Matrix4x4 Matrix, Texture? Texture)
{
    public static MaterialProperty Of(float value) => new(MaterialPropertyKind.Float, value, default, default, null);

    public static MaterialProperty Of(Color value) => new(MaterialPropertyKind.Color, 0, new Vector4(value.R, value.G, value.B, value.A), default, null);

    public static MaterialProperty Of(Vector4 value) => new(MaterialPropertyKind.Vector, 0, value, default, null);

    public static MaterialProperty Of(Matrix4x4 value) => new(MaterialPropertyKind.Matrix, 0, default, value, null);

    public static MaterialProperty Of(Texture? texture, Vector2 scale, Vector2 offset) =>
        new(MaterialPropertyKind.Texture, 0, new Vector4(scale.X, scale.Y, offset.X, offset.Y), default, texture);

    public Color Color => new(Vector.X, Vector.Y, Vector.Z, Vector.W);

    public Vector2 TextureScale => new(Vector.X, Vector.Y);

    public Vector2 TextureOffset => new(Vector.Z, Vector.W);
}
