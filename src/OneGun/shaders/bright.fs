#version 330
// Bloom's first step, and the small copy the blurs start from: averages the 2x2 source pixels
// around the point (the source is read pixel for pixel), then keeps what is brighter than the
// threshold, with a soft knee (a threshold below 0 keeps everything). The part above the threshold
// is spread over what is left up to white, so a high threshold still gives a white marker its full glow.
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform vec2 texel;
uniform float threshold;
uniform float knee;
out vec4 finalColor;
void main()
{
    vec2 h = texel * 0.5;
    vec3 c = 0.25 * (texture(texture0, fragTexCoord + vec2(-h.x, -h.y)).rgb + texture(texture0, fragTexCoord + vec2(h.x, -h.y)).rgb
                   + texture(texture0, fragTexCoord + vec2(-h.x, h.y)).rgb + texture(texture0, fragTexCoord + vec2(h.x, h.y)).rgb);
    float b = max(c.r, max(c.g, c.b));
    float soft = clamp((b - threshold + knee) / (2.0 * knee + 1e-4), 0.0, 1.0);
    float w = threshold < 0.0 ? 1.0 : max(soft * soft * knee, b - threshold) / max(1.0 - threshold, 1e-4);
    finalColor = vec4(c * clamp(w, 0.0, 1.0), 1.0);
}
