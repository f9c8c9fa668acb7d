namespace Engine.Rendering;

/// <summary>Turns shader source into programs the GPU runs; the window backend provides one, headless there is none.</summary>
public interface IShaderCompiler
{
    /// <summary>Compiles every pass of <paramref name="shader"/>; false with the compiler's log when one fails.</summary>
    bool TryCompile(Shader shader, out string log);
}
