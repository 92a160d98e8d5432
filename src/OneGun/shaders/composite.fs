#version 330
// The frame's last pass: lens distortion and chromatic aberration move where the frame is read,
// depth of field and blur mix in the soft copy, bloom adds the glow, then the colour filter,
// the grading lookup and the vignette.
in vec2 fragTexCoord;
uniform sampler2D texture0;   // the 3D pass
uniform sampler2D bloomTex;   // bright parts, blurred
uniform sampler2D softTex;    // the whole frame, blurred
uniform sampler2D depthTex;   // the 3D pass's depth
uniform sampler2D lutTex;     // the grading lookup: size slices of size x size side by side

uniform int useBloom, useBlur, useGrading, useFilter, useChromatic, useLens, useVignette, useDof;
uniform float bloomIntensity;
uniform float blurAmount;
uniform float lutSize;
uniform float gradingAmount;
uniform vec3 tint;
uniform float saturation, contrast, exposure;
uniform float chromaticAmount;
uniform float lensK;
uniform float vignetteRadius, vignetteSoftness, vignetteStrength;
uniform float focusDistance, focusRange, nearPlane, farPlane;
uniform vec2 aspect;
out vec4 finalColor;

float linearDepth(vec2 uv)
{
    float z = texture(depthTex, uv).r * 2.0 - 1.0;
    return 2.0 * nearPlane * farPlane / (farPlane + nearPlane - z * (farPlane - nearPlane));
}

vec3 grade(vec3 c)
{
    c = clamp(c, 0.0, 1.0);
    float s = lutSize;
    float b = c.b * (s - 1.0);
    float b0 = floor(b), b1 = min(b0 + 1.0, s - 1.0);
    vec2 inSlice = vec2(c.r * (s - 1.0) + 0.5, c.g * (s - 1.0) + 0.5);
    vec2 uv0 = vec2((b0 * s + inSlice.x) / (s * s), inSlice.y / s);
    vec2 uv1 = vec2((b1 * s + inSlice.x) / (s * s), inSlice.y / s);
    vec3 g = mix(texture(lutTex, uv0).rgb, texture(lutTex, uv1).rgb, b - b0);
    return mix(c, g, gradingAmount);
}

void main()
{
    vec2 uv = fragTexCoord;
    if (useLens == 1)
    {
        vec2 d = (uv - 0.5) * aspect;
        float r2 = dot(d, d);
        uv = 0.5 + (uv - 0.5) * (1.0 + lensK * r2) / (1.0 + lensK * 0.25);
    }
    vec3 c;
    if (useChromatic == 1)
    {
        vec2 off = (uv - 0.5) * chromaticAmount;
        c = vec3(texture(texture0, uv + off).r, texture(texture0, uv).g, texture(texture0, uv - off).b);
    }
    else c = texture(texture0, uv).rgb;

    if (useDof == 1 || useBlur == 1)
    {
        vec3 soft = texture(softTex, uv).rgb;
        float k = 0.0;
        if (useDof == 1) k = clamp(abs(linearDepth(uv) - focusDistance) / focusRange, 0.0, 1.0);
        if (useBlur == 1) k = max(k, blurAmount);
        c = mix(c, soft, k);
    }
    if (useBloom == 1) c += texture(bloomTex, uv).rgb * bloomIntensity;
    if (useFilter == 1)
    {
        c *= exposure * tint;
        float l = dot(c, vec3(0.2126, 0.7152, 0.0722));
        c = mix(vec3(l), c, saturation);
        c = (c - 0.5) * contrast + 0.5;
    }
    if (useGrading == 1) c = grade(c);
    if (useVignette == 1)
    {
        vec2 d = (fragTexCoord - 0.5) * aspect;
        float v = smoothstep(vignetteRadius, vignetteRadius - vignetteSoftness, length(d));
        c *= mix(1.0 - vignetteStrength, 1.0, v);
    }
    finalColor = vec4(clamp(c, 0.0, 1.0), 1.0);
}
