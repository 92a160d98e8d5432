#version 330
// Bloom's glow in one pass, written at a fraction of the frame's size: sixteen reads of the 3D pass
// (each between four pixels, so sixteen blends of four) spread over a square around the point,
// each keeping what is brighter than the threshold with a soft knee, weighted by a Gaussian. The
// part above the threshold is spread over what is left up to white, so a high threshold still
// gives a white marker its full glow. The composite stretches it over the frame, smoothly.
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform vec2 texel;       // one pixel of the 3D pass
uniform float threshold;
uniform float knee;
uniform float spacing;    // pixels of the 3D pass between two reads
out vec4 finalColor;

vec3 bright(vec3 c)
{
    float b = max(c.r, max(c.g, c.b));
    float soft = clamp((b - threshold + knee) / (2.0 * knee + 1e-4), 0.0, 1.0);
    float w = max(soft * soft * knee, b - threshold) / max(1.0 - threshold, 1e-4);
    return c * clamp(w, 0.0, 1.0);
}

void main()
{
    vec3 sum = vec3(0.0);
    float total = 0.0;
    for (int j = 0; j < 4; j++)
    {
        for (int i = 0; i < 4; i++)
        {
            vec2 o = vec2(float(i) - 1.5, float(j) - 1.5);
            float w = exp(-0.5 * dot(o, o) / 1.1);
            sum += bright(texture(texture0, fragTexCoord + o * spacing * texel).rgb) * w;
            total += w;
        }
    }
    finalColor = vec4(sum / total, 1.0);
}
