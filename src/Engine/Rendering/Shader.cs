using System.Collections.Concurrent;
using System.ComponentModel;
using System.Numerics;
using Engine.Diagnostics;
using Engine.Rendering;

namespace Engine;

/// <summary>
/// A GLSL 330 program pair found by name. Its passes share one source: pass n is compiled with
/// <c>#define PASS n</c> after the version line. Without a vertex source the backend's default one
/// is used, which hands <c>fragTexCoord</c> and <c>fragColor</c> to the fragment stage.
/// </summary>
public sealed class Shader
{
    static readonly ConcurrentDictionary<string, Shader> s_loaded = new(StringComparer.Ordinal);
    static readonly ConcurrentDictionary<string, byte> s_reportedMissing = new(StringComparer.Ordinal);
    static readonly MaterialProperties s_globals = new();

    bool? _supported;

    /// <summary>A shader of GLSL sources; <paramref name="passCount"/> passes share them, each compiled with its pass number defined.</summary>
    public Shader(string name, string? vertexSource, string fragmentSource, int passCount = 1)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentException.ThrowIfNullOrEmpty(fragmentSource);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(passCount);
        Name = name;
        VertexSource = string.IsNullOrWhiteSpace(vertexSource) ? null : vertexSource;
        FragmentSource = fragmentSource;
        PassCount = passCount;
    }

    /// <summary>The name materials and <see cref="Find"/> know it by.</summary>
    public string Name { get; }

    /// <summary>The vertex stage's source; null uses the engine's own.</summary>
    public string? VertexSource { get; }

    /// <summary>The fragment stage's source.</summary>
    public string FragmentSource { get; }

    /// <summary>The number of passes.</summary>
    public int PassCount { get; }

    /// <summary>The window backend's compiler; null headless, where every shader counts as supported.</summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    public static IShaderCompiler? Compiler { get; set; }

    /// <summary>Values every shader sees unless its material sets the same name.</summary>
    public static MaterialProperties Globals => s_globals;

    /// <summary>Whether the device runs this shader. The first query compiles it; a failure is logged once, with the compiler's log.</summary>
    public bool IsSupported
    {
        get
        {
            if (_supported is { } known)
                return known;
            if (Compiler is not { } compiler)
                return true;
            bool ok = compiler.TryCompile(this, out var log);
            if (!ok)
                EngineLog.Error($"Shader \"{Name}\" does not compile; materials using it draw without it.\n{log}");
            _supported = ok;
            return ok;
        }
    }

    /// <summary>The source of one pass, as compiled.</summary>
    public static string PassSource(string source, int pass)
    {
        int lineEnd = source.StartsWith("#version", StringComparison.Ordinal) ? source.IndexOf('\n') : -1;
        string define = $"#define PASS {pass}\n";
        return lineEnd < 0 ? define + source : source[..(lineEnd + 1)] + define + source[(lineEnd + 1)..];
    }

    /// <summary>Makes the shader findable by its name, replacing one loaded before under that name.</summary>
    public static void Register(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        s_loaded[shader.Name] = shader;
        s_reportedMissing.TryRemove(shader.Name, out _);
    }

    /// <summary>Makes the shader no longer findable by its name.</summary>
    public static void Unregister(Shader shader) => s_loaded.TryRemove(new KeyValuePair<string, Shader>(shader.Name, shader));

    /// <summary>The loaded shader named <paramref name="name"/>, or null; a missing name is logged once.</summary>
    public static Shader? Find(string name)
    {
        if (s_loaded.TryGetValue(name, out var shader))
            return shader;
        if (s_reportedMissing.TryAdd(name, 0))
            EngineLog.Warning($"Shader \"{name}\" is not loaded; whatever asks for it falls back.");
        return null;
    }

    /// <summary>Sets a number every shader sees.</summary>
    public static void SetGlobalFloat(string name, float value) => s_globals.SetFloat(name, value);

    /// <summary>Sets a colour every shader sees.</summary>
    public static void SetGlobalColor(string name, Color value) => s_globals.SetColor(name, value);

    /// <summary>Sets a vector every shader sees.</summary>
    public static void SetGlobalVector(string name, Vector4 value) => s_globals.SetVector(name, value);

    /// <summary>Sets a matrix every shader sees.</summary>
    public static void SetGlobalMatrix(string name, Matrix4x4 value) => s_globals.SetMatrix(name, value);

    /// <summary>Sets a texture every shader sees.</summary>
    public static void SetGlobalTexture(string name, Texture? value) => s_globals.SetTexture(name, value);

    /// <summary>A number every shader sees.</summary>
    public static float GetGlobalFloat(string name) => s_globals.GetFloat(name);

    /// <summary>A vector every shader sees.</summary>
    public static Vector4 GetGlobalVector(string name) => s_globals.GetVector(name);

    /// <summary>A matrix every shader sees.</summary>
    public static Matrix4x4 GetGlobalMatrix(string name) => s_globals.GetMatrix(name);

    /// <summary>A texture every shader sees.</summary>
    public static Texture? GetGlobalTexture(string name) => s_globals.GetTexture(name);

    /// <summary>The shader's name.</summary>
    public override string ToString() => Name;
}
