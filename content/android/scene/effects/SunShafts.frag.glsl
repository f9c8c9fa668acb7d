#version 330
// Light streaks: bright pixels between this one and the sun (_SunPosition) add _SunColor.
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform vec4 _SunPosition;
uniform vec4 _SunColor;
uniform float _Intensity;
out vec4 finalColor;

void main()
{
    vec3 scene = texture(texture0, fragTexCoord).rgb;
    vec2 stride = (_SunPosition.xy - fragTexCoord) / 12.0;
    vec2 uv = fragTexCoord;
    float light = 0.0;
    float decay = 1.0;
    for (int i = 0; i < 12; i++)
    {
        uv += stride;
        vec3 c = texture(texture0, uv).rgb;
        light += max(dot(c, vec3(0.333)) - 0.7, 0.0) * decay;
        decay *= 0.9;
    }
    finalColor = vec4(scene + _SunColor.rgb * light * _Intensity * 0.5, 1.0);
}
