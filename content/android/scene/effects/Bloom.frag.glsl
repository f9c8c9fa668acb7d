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
    // Nine bilinear taps, each between texels, cover a 6 x 6 texel area.
    vec2 stride = _MainTex_TexelSize.xy * max(_BlurAmount, 0.5) * 1.5;
    vec4 sum = vec4(0.0);
    for (int x = -1; x <= 1; x++)
        for (int y = -1; y <= 1; y++)
            sum += texture(texture0, fragTexCoord + vec2(x, y) * stride) * ((x == 0 ? 2.0 : 1.0) * (y == 0 ? 2.0 : 1.0));
    finalColor = sum / 16.0;
#else
    vec4 scene = texture(texture0, fragTexCoord);
    vec4 bloom = texture(_BloomTex, fragTexCoord);
    finalColor = vec4(scene.rgb + bloom.rgb * _BloomAmount, 1.0);
#endif
}
