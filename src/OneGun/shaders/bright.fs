#version 330
// Bloom's first step: keeps what is brighter than the threshold, with a soft knee.
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform float threshold;
uniform float knee;
out vec4 finalColor;
void main()
{
    vec3 c = texture(texture0, fragTexCoord).rgb;
    float b = max(c.r, max(c.g, c.b));
    float soft = clamp((b - threshold + knee) / (2.0 * knee + 1e-4), 0.0, 1.0);
    float w = max(soft * soft * knee, b - threshold) / max(b, 1e-4);
    finalColor = vec4(c * clamp(w, 0.0, 1.0), 1.0);
}
