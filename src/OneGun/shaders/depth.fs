#version 330
// The debug depth view: near white, far black, over the frame's depth texture.
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform float nearPlane;
uniform float farPlane;
uniform float viewRange;
out vec4 finalColor;
void main()
{
    float z = texture(texture0, fragTexCoord).r * 2.0 - 1.0;
    float d = 2.0 * nearPlane * farPlane / (farPlane + nearPlane - z * (farPlane - nearPlane));
    float k = 1.0 - clamp(d / viewRange, 0.0, 1.0);
    finalColor = vec4(vec3(k), 1.0);
}
