#version 330
// A projected silhouette: the coverage (alpha) of _MainTex, softened by four bilinear taps around
// the point, in _Color.
// Nothing is drawn outside the projection, and the shadow fades out towards its border.
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform vec4 _MainTex_TexelSize;
uniform vec4 _Color;
out vec4 finalColor;

void main()
{
    vec2 uv = fragTexCoord;
    if (uv.x < 0.0 || uv.x > 1.0 || uv.y < 0.0 || uv.y > 1.0)
        discard;
    vec2 t = _MainTex_TexelSize.xy * 1.5;
    float coverage = 0.25 * (texture(texture0, uv + vec2(-t.x, -t.y)).a + texture(texture0, uv + vec2(t.x, -t.y)).a
        + texture(texture0, uv + vec2(-t.x, t.y)).a + texture(texture0, uv + vec2(t.x, t.y)).a);
    vec2 edge = min(uv, 1.0 - uv);
    float fade = clamp(min(edge.x, edge.y) * 20.0, 0.0, 1.0);
    float alpha = _Color.a * coverage * fade;
    if (alpha <= 0.002)
        discard;
    finalColor = vec4(_Color.rgb, alpha);
}
