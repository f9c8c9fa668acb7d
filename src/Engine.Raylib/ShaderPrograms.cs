using Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineShader = Engine.Shader;
using RaylibShader = Raylib_cs.Shader;

namespace Engine.Raylib;

/// <summary>The GPU programs of the engine's shaders, one a pass, compiled when first asked for.</summary>
sealed class ShaderPrograms : IShaderCompiler, IDisposable
{
    /// <summary>The vertex stage of shaders that bring none: positions through the batch's matrix, texture coordinates and colours passed on.</summary>
    public const string DefaultVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    sealed class Program
    {
        readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);

        public Program(RaylibShader shader)
        {
            Shader = shader;
            Lookup = Location;
        }

        public RaylibShader Shader { get; }

        /// <summary><see cref="Location"/> made a delegate once, so handing it out each draw allocates nothing.</summary>
        public Func<string, int> Lookup { get; }

        int Location(string name)
        {
            if (!_locations.TryGetValue(name, out int location))
                _locations[name] = location = GetShaderLocation(Shader, name);
            return location;
        }
    }

    readonly Dictionary<EngineShader, Program[]> _programs = [];

    public bool TryCompile(EngineShader shader, out string log)
    {
        log = "";
        if (_programs.ContainsKey(shader))
            return true;
        var programs = new List<Program>();
        for (int pass = 0; pass < shader.PassCount; pass++)
        {
            string vertex = EngineShader.PassSource(shader.VertexSource ?? DefaultVertexSource, pass);
            string fragment = EngineShader.PassSource(shader.FragmentSource, pass);
            if (OpenGLLibrary.ExportsModernFunctions && GlShaderLog.Check(vertex, fragment) is { } failure)
            {
                log = $"pass {pass}: {failure}";
                Unload(programs);
                return false;
            }
            var loaded = LoadShaderFromMemory(vertex, fragment);
            if (loaded.Id == Rlgl.GetShaderIdDefault())
            {
                log = $"pass {pass}: the program was refused";
                Unload(programs);
                return false;
            }
            programs.Add(new Program(loaded));
        }
        _programs[shader] = [.. programs];
        return true;
    }

    /// <summary>The program of one pass and a lookup of its uniform locations; null when the shader does not compile.</summary>
    public (RaylibShader Shader, Func<string, int> Location)? Get(EngineShader shader, int pass)
    {
        if (!shader.IsSupported)
            return null;
        // A shader first compiled by an earlier window of the process is compiled again for this one.
        if (!_programs.TryGetValue(shader, out var programs) && (!TryCompile(shader, out _) || !_programs.TryGetValue(shader, out programs)))
            return null;
        if ((uint)pass >= (uint)programs.Length)
            return null;
        var program = programs[pass];
        return (program.Shader, program.Lookup);
    }

    static void Unload(List<Program> programs)
    {
        foreach (var program in programs)
            UnloadShader(program.Shader);
    }

    public void Dispose()
    {
        foreach (var programs in _programs.Values)
            Unload([.. programs]);
        _programs.Clear();
    }
}
