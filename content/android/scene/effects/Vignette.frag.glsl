#version 330
// Darker corners (_Intensity) and colours split towards the edges (_ChromaticAberration).
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform vec4 _MainTex_TexelSize;
uniform float _Intensity;
uniform float _ChromaticAberration;
out vec4 finalColor;

void main()
{
    vec2 fromCentre = fragTexCoord - 0.5;
    float distance2 = dot(fromCentre, fromCentre);
    vec2 shift = fromCentre * distance2 * _ChromaticAberration * 40.0 * _MainTex_TexelSize.xy;
    vec3 c = vec3(texture(texture0, fragTexCoord - shift).r, texture(texture0, fragTexCoord).g, texture(texture0, fragTexCoord + shift).b);
    float vignette = 1.0 - clamp(distance2 * 2.0 * _Intensity, 0.0, 1.0);
    finalColor = vec4(c * vignette, 1.0);
}
