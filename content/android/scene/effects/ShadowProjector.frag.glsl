#version 330
// A projected silhouette: the coverage (alpha) of _MainTex, blurred over a few texels, in _Color.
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
    float coverage = 0.0;
    for (int x = -2; x <= 2; x++)
        for (int y = -2; y <= 2; y++)
            coverage += texture(texture0, uv + vec2(x, y) * _MainTex_TexelSize.xy * 1.5).a;
    coverage /= 25.0;
    vec2 edge = min(uv, 1.0 - uv);
    float fade = clamp(min(edge.x, edge.y) * 20.0, 0.0, 1.0);
    float alpha = _Color.a * coverage * fade;
    if (alpha <= 0.002)
        discard;
    finalColor = vec4(_Color.rgb, alpha);
}
