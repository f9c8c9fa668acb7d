#version 330
// Glow of selected objects. Pass 0 takes the glow image (the glowing objects on a clear background)
// and lets its edges fade by _FadeAmount; pass 1 blurs by _BlurAmount texels; pass 2 adds _BloomTex,
// scaled by _BloomAmount, over the camera's image.
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform sampler2D _BloomTex;
uniform vec4 _MainTex_TexelSize;
uniform float _BlurAmount;
uniform float _FadeAmount;
uniform float _BloomAmount;
out vec4 finalColor;

void main()
{
#if PASS == 0
    vec4 glow = texture(texture0, fragTexCoord);
    finalColor = vec4(glow.rgb * glow.a * (1.0 - _FadeAmount), glow.a);
#elif PASS == 1
    vec2 stride = _MainTex_TexelSize.xy * max(_BlurAmount, 0.5);
    vec4 sum = vec4(0.0);
    float weights[3] = float[](0.4, 0.2, 0.1);
    float total = 0.0;
    for (int x = -2; x <= 2; x++)
    {
        for (int y = -2; y <= 2; y++)
        {
            float w = weights[abs(x)] * weights[abs(y)];
            sum += texture(texture0, fragTexCoord + vec2(x, y) * stride) * w;
            total += w;
        }
    }
    finalColor = sum / total;
#else
    vec4 scene = texture(texture0, fragTexCoord);
    vec4 bloom = texture(_BloomTex, fragTexCoord);
    finalColor = vec4(scene.rgb + bloom.rgb * _BloomAmount, 1.0);
#endif
}
