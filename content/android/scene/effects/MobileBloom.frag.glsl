#version 330
// A cheap bloom. _Parameter: x blur size, z intensity, w the brightness above which colours glow.
// Pass 0 keeps what is brighter than the threshold; passes 1 and 2 blur it vertically and
// horizontally; pass 3 adds _Bloom, tinted by _ColorMix and scaled by the intensity, to the image.
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform sampler2D _Bloom;
uniform vec4 _MainTex_TexelSize;
uniform vec4 _Parameter;
uniform vec4 _ColorMix;
out vec4 finalColor;

const float weights[4] = float[](0.3, 0.22, 0.1, 0.03);

vec4 blur(vec2 direction)
{
    vec4 sum = texture(texture0, fragTexCoord) * weights[0];
    for (int i = 1; i < 4; i++)
    {
        vec2 offset = direction * _MainTex_TexelSize.xy * _Parameter.x * float(i);
        sum += (texture(texture0, fragTexCoord + offset) + texture(texture0, fragTexCoord - offset)) * weights[i];
    }
    return sum;
}

void main()
{
#if PASS == 0
    vec4 c = texture(texture0, fragTexCoord);
    finalColor = vec4(max(c.rgb - vec3(_Parameter.w), vec3(0.0)), 1.0);
#elif PASS == 1
    finalColor = blur(vec2(0.0, 1.0));
#elif PASS == 2
    finalColor = blur(vec2(1.0, 0.0));
#else
    vec4 scene = texture(texture0, fragTexCoord);
    vec4 bloom = texture(_Bloom, fragTexCoord);
    finalColor = vec4(scene.rgb + bloom.rgb * _ColorMix.rgb * _Parameter.z, 1.0);
#endif
}
