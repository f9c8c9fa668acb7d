namespace Engine;

/// <summary>
/// One full-screen pass that does the work of several colour effects in a row: adding a bloom image,
/// tone mapping with grading, then vignette with chromatic aberration. Each effect hands its settings
/// over; the shader is compiled with only the parts those settings need. It reads the camera image
/// once and writes once, where the effects alone would each read and write a whole image.
/// </summary>
public sealed class ColorPass
{
    // The same arithmetic as the standalone bloom, tone mapping and vignette shaders; the min() after
    // the bloom stands for the 8-bit image the bloom pass wrote before tone mapping read it.
    const string Source = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 _MainTex_TexelSize;
        uniform sampler2D _BloomTex;
        uniform float _BloomAmount;
        uniform float _Exposure;
        uniform float _Saturation;
        uniform float _Contrast;
        uniform vec4 _Tint;
        uniform float _Intensity;
        uniform float _ChromaticAberration;
        out vec4 finalColor;

        vec3 filmic(vec3 x)
        {
            const float a = 2.51, b = 0.03, c = 2.43, d = 0.59, e = 0.14;
            return clamp((x * (a * x + b)) / (x * (c * x + d) + e), 0.0, 1.0);
        }

        vec3 graded(vec2 uv)
        {
            vec3 c = texture(texture0, uv).rgb;
        #ifdef BLOOM
            c = min(c + texture(_BloomTex, uv).rgb * _BloomAmount, 1.0);
        #endif
        #ifdef TONEMAP
            c *= _Exposure;
            c = mix(c, filmic(c), 0.5);
            float grey = dot(c, vec3(0.299, 0.587, 0.114));
            c = mix(vec3(grey), c, _Saturation);
            c = (c - 0.5) * _Contrast + 0.5;
            c = clamp(c * _Tint.rgb, 0.0, 1.0);
        #endif
            return c;
        }

        void main()
        {
        #ifdef VIGNETTE
            vec2 fromCentre = fragTexCoord - 0.5;
            float distance2 = dot(fromCentre, fromCentre);
        #ifdef CHROMATIC
            vec2 shift = fromCentre * distance2 * _ChromaticAberration * 40.0 * _MainTex_TexelSize.xy;
            vec3 c = vec3(graded(fragTexCoord - shift).r, graded(fragTexCoord).g, graded(fragTexCoord + shift).b);
        #else
            vec3 c = graded(fragTexCoord);
        #endif
            c *= 1.0 - clamp(distance2 * 2.0 * _Intensity, 0.0, 1.0);
        #else
            vec3 c = graded(fragTexCoord);
        #endif
            finalColor = vec4(c, 1.0);
        }
        """;

    [Flags]
    enum Parts
    {
        None = 0,
        Bloom = 1,
        Tonemap = 2,
        Vignette = 4,
        Chromatic = 8,
    }

    static readonly Dictionary<Parts, Material> s_materials = [];

    Parts _parts;
    ColorPassStage _last = ColorPassStage.None;
    RenderTexture? _bloom;
    float _bloomAmount, _exposure, _saturation, _contrast, _intensity, _chromaticAberration;
    Color _tint;

    /// <summary>Adds <paramref name="bloom"/>, a temporary target given back to the pool after the pass, scaled by <paramref name="amount"/>, to the image.</summary>
    public void AddBloom(RenderTexture bloom, float amount)
    {
        Join(ColorPassStage.Bloom, Parts.Bloom);
        _bloom = bloom;
        _bloomAmount = amount;
    }

    /// <summary>Exposure and the filmic curve, then saturation, contrast around mid grey and a tint.</summary>
    public void ToneMap(float exposure, float saturation, float contrast, Color tint)
    {
        Join(ColorPassStage.ToneMapping, Parts.Tonemap);
        (_exposure, _saturation, _contrast, _tint) = (exposure, saturation, contrast, tint);
    }

    /// <summary>Darker corners, and colours split towards the edges when <paramref name="chromaticAberration"/> is not zero.</summary>
    public void Vignette(float intensity, float chromaticAberration)
    {
        Join(ColorPassStage.Vignette, chromaticAberration == 0 ? Parts.Vignette : Parts.Vignette | Parts.Chromatic);
        (_intensity, _chromaticAberration) = (intensity, chromaticAberration);
    }

    void Join(ColorPassStage stage, Parts parts)
    {
        if (stage <= _last)
            throw new InvalidOperationException($"{stage} cannot follow {_last} in one colour pass.");
        _last = stage;
        _parts |= parts;
    }

    /// <summary>Whether the device runs the merged shader with every part; when it does not, the effects keep their own passes.</summary>
    internal static bool DeviceRuns => MaterialOf(Parts.Bloom | Parts.Tonemap | Parts.Vignette | Parts.Chromatic).Shader is { IsSupported: true };

    /// <summary>Records the pass from <paramref name="source"/> into <paramref name="destination"/> (null: the screen).</summary>
    internal void Draw(Texture source, RenderTexture? destination)
    {
        var material = MaterialOf(_parts);
        material.SetTexture("_BloomTex", _bloom);
        material.SetFloat("_BloomAmount", _bloomAmount);
        material.SetFloat("_Exposure", _exposure);
        material.SetFloat("_Saturation", _saturation);
        material.SetFloat("_Contrast", _contrast);
        material.SetColor("_Tint", _tint);
        material.SetFloat("_Intensity", _intensity);
        material.SetFloat("_ChromaticAberration", _chromaticAberration);
        Graphics.Blit(source, destination, material, 0);
        ReleaseBloom();
    }

    /// <summary>Gives back the temporary target the bloom handed over.</summary>
    internal void ReleaseBloom()
    {
        RenderTexture.ReleaseTemporary(_bloom);
        _bloom = null;
    }

    static Material MaterialOf(Parts parts)
    {
        if (!s_materials.TryGetValue(parts, out var material))
            s_materials[parts] = material = new Material(new Shader("Hidden/ColorPass " + parts, null, WithDefines(parts))) { Name = "ColorPass" };
        return material;
    }

    static string WithDefines(Parts parts)
    {
        var defines = string.Concat(Enum.GetValues<Parts>().Where(p => p != Parts.None && parts.HasFlag(p)).Select(p => $"#define {p.ToString().ToUpperInvariant()}\n"));
        int lineEnd = Source.IndexOf('\n') + 1;
        return Source[..lineEnd] + defines + Source[lineEnd..];
    }
}

/// <summary>The places in the merged colour pass, in the order they are applied.</summary>
public enum ColorPassStage
{
    None,
    Bloom,
    ToneMapping,
    Vignette,
}

/// <summary>An image effect whose work the camera's merged colour pass can do in its place.</summary>
public interface IColorPassStage
{
    /// <summary>Where the effect's work sits in the merged pass.</summary>
    ColorPassStage Stage { get; }

    /// <summary>Whether the effect draws at all now (its shader is loaded and runs); one that does not keeps its own pass.</summary>
    bool CanJoin { get; }

    /// <summary>Hands the effect's settings to <paramref name="pass"/>; it may first record passes of its own (a bloom's blur).</summary>
    void JoinColorPass(ColorPass pass, RenderTexture source);
}
