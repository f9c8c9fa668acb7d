#version 330
// Fast approximate antialiasing: where the brightness changes sharply, the pixel is blended along the
// edge with its neighbours; flat areas are left alone. _EdgeSharpness scales the blend.
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform vec4 _MainTex_TexelSize;
uniform float _EdgeSharpness;
out vec4 finalColor;

float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

void main()
{
    vec2 t = _MainTex_TexelSize.xy;
    vec3 m = texture(texture0, fragTexCoord).rgb;
    float lm = luma(m);
    float nw = luma(texture(texture0, fragTexCoord + vec2(-t.x, t.y)).rgb);
    float ne = luma(texture(texture0, fragTexCoord + vec2(t.x, t.y)).rgb);
    float sw = luma(texture(texture0, fragTexCoord + vec2(-t.x, -t.y)).rgb);
    float se = luma(texture(texture0, fragTexCoord + vec2(t.x, -t.y)).rgb);
    float lo = min(lm, min(min(nw, ne), min(sw, se)));
    float hi = max(lm, max(max(nw, ne), max(sw, se)));
    if (hi - lo < max(0.0312, hi * 0.125))
    {
        finalColor = vec4(m, 1.0);
        return;
    }
    vec2 direction = vec2(-((nw + ne) - (sw + se)), (nw + sw) - (ne + se));
    float reduce = max((nw + ne + sw + se) * 0.03125, 1.0 / 128.0);
    float scale = 1.0 / (min(abs(direction.x), abs(direction.y)) + reduce);
    direction = clamp(direction * scale, vec2(-8.0), vec2(8.0)) * t;
    vec3 a = 0.5 * (texture(texture0, fragTexCoord - direction / 6.0).rgb + texture(texture0, fragTexCoord + direction / 6.0).rgb);
    vec3 b = a * 0.5 + 0.25 * (texture(texture0, fragTexCoord - direction * 0.5).rgb + texture(texture0, fragTexCoord + direction * 0.5).rgb);
    float lb = luma(b);
    vec3 blended = (lb < lo || lb > hi) ? a : b;
    finalColor = vec4(mix(m, blended, clamp(_EdgeSharpness, 0.0, 1.0)), 1.0);
}
