using System.Numerics;

namespace Engine;

/// <summary>A camera image effect that swirls the picture about <see cref="Center"/> by up to <see cref="Angle"/> degrees, less towards <see cref="Radius"/>.</summary>
public sealed class Vortex : ImageEffect
{
    const string Source = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform float _Angle;
        uniform vec4 _CenterRadius;
        out vec4 finalColor;
        void main()
        {
            vec2 offset = fragTexCoord - _CenterRadius.xy;
            vec2 distort = offset / max(_CenterRadius.zw, vec2(0.0001));
            float amount = 1.0 - min(length(distort), 1.0);
            float a = radians(_Angle) * amount;
            float c = cos(a), s = sin(a);
            vec2 turned = vec2(c * offset.x - s * offset.y, s * offset.x + c * offset.y);
            finalColor = texture(texture0, _CenterRadius.xy + turned);
        }
        """;

    static readonly Shader s_shader = new("Hidden/Vortex", null, Source);

    readonly Material _material = new(s_shader) { Name = "Vortex" };

    /// <summary>Turn at the centre, in degrees.</summary>
    public float Angle { get; set; } = 50;

    /// <summary>Reach of the swirl as a fraction of the picture's width and height.</summary>
    public Vector2 Radius { get; set; } = new(0.4f, 0.4f);

    /// <summary>Centre in viewport coordinates.</summary>
    public Vector2 Center { get; set; } = new(0.5f, 0.5f);

    protected internal override void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        _material.SetFloat("_Angle", Angle);
        _material.SetVector("_CenterRadius", new Vector4(Center, Radius.X, Radius.Y));
        Graphics.Blit(source, destination, _material);
    }
}
