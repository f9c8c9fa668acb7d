#version 330
// The frame blended with the frames before it (_History) by _Amount.
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform sampler2D _History;
uniform float _Amount;
out vec4 finalColor;

void main()
{
    finalColor = vec4(mix(texture(texture0, fragTexCoord).rgb, texture(_History, fragTexCoord).rgb, _Amount), 1.0);
}
