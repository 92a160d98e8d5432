#version 330
// The frame's last pass: lens distortion and chromatic aberration move where the frame is read,
// FXAA smooths its jagged edges, depth of field and blur mix in the soft copy, bloom adds the glow,
// then the colour filter, the grading lookup and the vignette. The renderer compiles one program per
// set of effects in use (a #define per effect after the version line), so a pixel only pays for
// what is on; with none defined this is a plain copy.
in vec2 fragTexCoord;
uniform sampler2D texture0;   // the 3D pass
uniform sampler2D bloomTex;   // bright parts, blurred
uniform sampler2D softTex;    // the whole frame, blurred
uniform sampler2D depthTex;   // the 3D pass's depth
uniform sampler2D lutTex;     // the grading lookup: size slices of size x size side by side, each entry the look's shift

uniform vec2 texel;           // one pixel of the 3D pass, in texture units
uniform float bloomIntensity;
uniform float blurAmount;
uniform float lutSize;
uniform float lutRange;       // the largest shift the lookup stores
uniform float gradingAmount;
uniform vec3 tint;
uniform float saturation, contrast, exposure;
uniform float chromaticAmount;
uniform float lensK;
uniform float vignetteRadius, vignetteSoftness, vignetteStrength;
uniform float focusDistance, focusRange, nearPlane, farPlane;
uniform vec2 aspect;
out vec4 finalColor;

#ifdef DOF
float linearDepth(vec2 uv)
{
    float z = texture(depthTex, uv).r * 2.0 - 1.0;
    return 2.0 * nearPlane * farPlane / (farPlane + nearPlane - z * (farPlane - nearPlane));
}
#endif

#ifdef GRADING
// The lookup holds, for each colour on a size^3 grid, how far the arena's look moves it (0.5 is no
// move): the shift changes slowly from one entry to the next, so the nearest entry is as good as a
// blend of eight and costs one read.
vec3 grade(vec3 c)
{
    c = clamp(c, 0.0, 1.0);
    int s = int(lutSize + 0.5);
    ivec3 i = ivec3(c * (lutSize - 1.0) + 0.5);
    vec3 shift = (texelFetch(lutTex, ivec2(i.b * s + i.r, i.g), 0).rgb * 255.0 - 128.0) / 127.0 * lutRange;
    return clamp(c + shift * gradingAmount, 0.0, 1.0);
}
#endif

#ifdef FXAA
float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

// the frame's pixel at q, an edge pixel for those beyond it
vec3 pixel(ivec2 q) { return texelFetch(texture0, clamp(q, ivec2(0), ivec2(1.0 / texel - 0.5)), 0).rgb; }

// The frame at p + d (d in pixels, along an edge): the nearest pixel along it, blended between the two
// either side of the point across it. Two reads where a filtered read takes four.
vec3 alongEdge(ivec2 p, vec2 d)
{
    vec2 f = vec2(p) + d;
    vec2 lo = floor(f);
    bool acrossY = abs(d.x) >= abs(d.y);
    ivec2 q = ivec2(acrossY ? vec2(floor(f.x + 0.5), lo.y) : vec2(lo.x, floor(f.y + 0.5)));
    return mix(pixel(q), pixel(q + (acrossY ? ivec2(0, 1) : ivec2(1, 0))), acrossY ? f.y - lo.y : f.x - lo.x);
}

// Fast approximate anti-aliasing: where the four diagonal neighbours differ enough in brightness,
// the edge's direction comes from their differences and the pixel is blended with the frame along it,
// a sixth and a half of the way either side. The software rasteriser pays for every read on every
// pixel (the early out for flat parts saves nothing there), so the reads are few and cheap: the nine
// pixels round this one, read once, give the near pair exactly; the far pair is read along the edge.
vec3 antialiased(vec2 uv)
{
    ivec2 p = ivec2(uv / texel);
    vec3 nw = pixel(p + ivec2(-1, -1)), n = pixel(p + ivec2(0, -1)), ne = pixel(p + ivec2(1, -1));
    vec3 w = pixel(p + ivec2(-1, 0)), m = pixel(p), e = pixel(p + ivec2(1, 0));
    vec3 sw = pixel(p + ivec2(-1, 1)), s = pixel(p + ivec2(0, 1)), se = pixel(p + ivec2(1, 1));
    float lm = luma(m), lnw = luma(nw), lne = luma(ne), lsw = luma(sw), lse = luma(se);
    float lo = min(lm, min(min(lnw, lne), min(lsw, lse)));
    float hi = max(lm, max(max(lnw, lne), max(lsw, lse)));
    // flat parts (most of the frame) are left as they are
    if (hi - lo < max(0.0312, hi * 0.125)) return m;
    vec2 dir = vec2(-((lnw + lne) - (lsw + lse)), (lnw + lsw) - (lne + lse));
    float reduce = max((lnw + lne + lsw + lse) * (0.25 / 8.0), 1.0 / 128.0);
    dir = clamp(dir / (min(abs(dir.x), abs(dir.y)) + reduce), vec2(-8.0), vec2(8.0));
    // The mean of the frame at +o and -o (o within a pixel each way), each read blended between four of
    // the nine as a filtered read would: together they take both sides' neighbours evenly, and of the
    // diagonals the pair on the line of o.
    vec3 diagonals = dir.x * dir.y > 0.0 ? nw + se : ne + sw;
#define MEAN_AT(o) ((1.0 - abs(o.x)) * (1.0 - abs(o.y)) * m + 0.5 * (abs(o.x) * (1.0 - abs(o.y)) * (e + w) \
        + (1.0 - abs(o.x)) * abs(o.y) * (n + s) + abs(o.x) * abs(o.y) * diagonals))
    vec2 near = clamp(dir * (1.0 / 6.0), vec2(-1.0), vec2(1.0));
    vec3 a = MEAN_AT(near);
    vec2 far = dir * 0.5;
    // on a near-diagonal edge (between 1 in 2 and 2 in 1) the far pair is within a pixel too, and exact
    vec3 farMean = max(abs(far.x), abs(far.y)) <= 1.0 ? MEAN_AT(far) : 0.5 * (alongEdge(p, -far) + alongEdge(p, far));
    vec3 b = a * 0.5 + farMean * 0.5;
    float lb = luma(b);
    return (lb < lo || lb > hi) ? a : b;
}
#define SCENE(uv) antialiased(uv)
#elif defined(LENS)
#define SCENE(uv) texture(texture0, uv).rgb
#else
// the frame read pixel for pixel: one fetch, even when the glow wants the texture filtered
#define SCENE(uv) texelFetch(texture0, ivec2(uv / texel), 0).rgb
#endif

void main()
{
    vec2 uv = fragTexCoord;
#ifdef LENS
    {
        vec2 d = (uv - 0.5) * aspect;
        float r2 = dot(d, d);
        uv = 0.5 + (uv - 0.5) * (1.0 + lensK * r2) / (1.0 + lensK * 0.25);
    }
#endif
#ifdef CHROMATIC
    vec2 off = (uv - 0.5) * chromaticAmount;
    vec3 c = vec3(texture(texture0, uv + off).r, SCENE(uv).g, texture(texture0, uv - off).b);
#else
    vec3 c = SCENE(uv);
#endif

#if defined(DOF) || defined(BLUR)
    {
        vec3 soft = texture(softTex, uv).rgb;
        float k = 0.0;
#ifdef DOF
        k = clamp(abs(linearDepth(uv) - focusDistance) / focusRange, 0.0, 1.0);
#endif
#ifdef BLUR
        k = max(k, blurAmount);
#endif
        c = mix(c, soft, k);
    }
#endif
#ifdef BLOOM
    c += texture(bloomTex, uv).rgb * bloomIntensity;
#endif
#ifdef FILTER
    {
        c *= exposure * tint;
        float l = dot(c, vec3(0.2126, 0.7152, 0.0722));
        c = mix(vec3(l), c, saturation);
        c = (c - 0.5) * contrast + 0.5;
    }
#endif
#ifdef GRADING
    c = grade(c);
#endif
#ifdef VIGNETTE
    {
        vec2 d = (fragTexCoord - 0.5) * aspect;
        float v = smoothstep(vignetteRadius, vignetteRadius - vignetteSoftness, length(d));
        c *= mix(1.0 - vignetteStrength, 1.0, v);
    }
#endif
    finalColor = vec4(clamp(c, 0.0, 1.0), 1.0);
}
