#version 330
// Outlined text in one pass: the font's atlas holds each glyph's distance to its edge (texels,
// positive inside, stored as (d + outside) / (outside + inside)), so one read gives both the
// letter and its dark edge `edgeWidth` screen pixels round it. The screen's pixels per texel come
// from how fast the atlas position moves across the screen, so any text size stays crisp with a
// one-pixel soft edge. The edge is as dense as the old one made of eight overlapping copies.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform float edgeWidth;
uniform vec4 edgeColor;
uniform vec2 range; // texels outside, inside
out vec4 finalColor;
void main()
{
    float d = texture(texture0, fragTexCoord).r * (range.x + range.y) - range.x;
    vec2 t = fragTexCoord * vec2(textureSize(texture0, 0));
    float texelsPerPixel = max(0.5 * (length(dFdx(t)) + length(dFdy(t))), 1e-4);
    float px = d / texelsPerPixel;
    vec4 tint = fragColor * colDiffuse;
    float fill = clamp(px + 0.5, 0.0, 1.0) * tint.a;
    float e = edgeColor.a * tint.a;
    float edge = edgeWidth > 0.0 ? clamp(px + edgeWidth + 0.5, 0.0, 1.0) * (1.0 - (1.0 - e) * (1.0 - e) * (1.0 - e)) : 0.0;
    float a = fill + edge * (1.0 - fill);
    vec3 rgb = tint.rgb * fill + edgeColor.rgb * edge * (1.0 - fill);
    finalColor = vec4(rgb / max(a, 1e-5), a);
}
