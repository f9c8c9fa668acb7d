using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using RaylibShader = Raylib_cs.Shader;

namespace Engine.Raylib;

/// <summary>
/// Hands a material's properties and the global shader values to a program: floats, vectors and
/// colours as float and vec4 uniforms, matrices as mat4, textures as samplers with "NAME_ST" (tiling,
/// offset) and "NAME_TexelSize" (1/width, 1/height, width, height). "_MainTex" is the batch texture,
/// sampled as <c>texture0</c>.
/// </summary>
sealed class UniformBinder(Func<Texture, uint> textureId)
{
    public unsafe void Bind(RaylibShader shader, Func<string, int> location, MaterialProperties properties)
    {
        Rlgl.EnableShader(shader.Id);
        foreach (var (name, value) in Engine.Shader.Globals.Values)
        {
            if (!properties.Has(name))
                Set(location, name, value);
        }
        foreach (var (name, value) in properties.Values)
            Set(location, name, value);
    }

    unsafe void Set(Func<string, int> location, string name, MaterialProperty value)
    {
        switch (value.Kind)
        {
            case MaterialPropertyKind.Float:
                SetFloat(location(name), value.Float);
                break;
            case MaterialPropertyKind.Color or MaterialPropertyKind.Vector:
                SetVector(location(name), value.Vector);
                break;
            case MaterialPropertyKind.Matrix:
                if (location(name) is var matrix and >= 0)
                    Rlgl.SetUniformMatrix(matrix, Matrix4x4.Transpose(value.Matrix));
                break;
            case MaterialPropertyKind.Texture:
                SetVector(location(name + "_ST"), value.Vector);
                if (value.Texture is { } texture)
                {
                    SetVector(location(name + "_TexelSize"), new Vector4(1f / texture.Width, 1f / texture.Height, texture.Width, texture.Height));
                    if (name != Material.MainTextureProperty && location(name) is var sampler and >= 0)
                        Rlgl.SetUniformSampler(sampler, textureId(texture));
                }
                break;
        }
    }

    static unsafe void SetFloat(int location, float value)
    {
        if (location >= 0)
            Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Float, 1);
    }

    static unsafe void SetVector(int location, Vector4 value)
    {
        if (location >= 0)
            Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec4, 1);
    }
}
