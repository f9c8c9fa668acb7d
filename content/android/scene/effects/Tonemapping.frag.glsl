#version 330
// Exposure and a filmic curve, then grading: saturation, contrast around mid grey and a tint.
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform float _Exposure;
uniform float _Saturation;
uniform float _Contrast;
uniform vec4 _Tint;
out vec4 finalColor;

vec3 filmic(vec3 x)
{
    const float a = 2.51, b = 0.03, c = 2.43, d = 0.59, e = 0.14;
    return clamp((x * (a * x + b)) / (x * (c * x + d) + e), 0.0, 1.0);
}

void main()
{
    vec3 c = texture(texture0, fragTexCoord).rgb * _Exposure;
    c = mix(c, filmic(c), 0.5);
    float grey = dot(c, vec3(0.299, 0.587, 0.114));
    c = mix(vec3(grey), c, _Saturation);
    c = (c - 0.5) * _Contrast + 0.5;
    finalColor = vec4(clamp(c * _Tint.rgb, 0.0, 1.0), 1.0);
}
