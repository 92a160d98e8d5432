#version 330
// mode 0: lit by the sun and the ambient term; 1: flat colour; 2: baked light (vertex colour holds
// half the light); 3: vertex colour times the colour (blob shadows, flat batches); 4: as 0, the
// colour being the vertex colour times the colour (the lit batches); modes 0 and 4 add a light rim. A baked vertex
// whose alpha is below 1 carries a floor pattern's code (1 - code/255) drawn in world space on that face.
// The renderer compiles one program per mode it draws with (MODE, TWO_SIDED and, for baked parts,
// PATTERN 0 where no vertex carries a code), so a pixel runs only its own mode's sums: a software
// rasteriser runs every branch of a shader for every pixel. Without them, mode and twoSided are uniforms.
in vec3 fragPosition;
in vec3 fragNormal;
in vec4 fragColor;
uniform vec4 colDiffuse;
uniform vec3 lightDir;
uniform vec3 lightColor;
uniform vec3 ambient;
uniform vec3 viewPos;
#ifdef MODE
const int mode = MODE;
const int twoSided = TWO_SIDED;
#else
uniform int mode;
uniform int twoSided;
#endif
#ifndef PATTERN
#define PATTERN 1
#endif
out vec4 finalColor;

float hash(vec2 c) { return fract(sin(dot(c, vec2(12.9898, 78.233))) * 43758.5453); }

// 0 on a seam between cells, 1 inside; w is the seam's half width in cell units per axis
float seams(vec2 f, vec2 w)
{
    vec2 d = min(f, 1.0 - f);
    vec2 s = smoothstep(vec2(0.0), w, d);
    return min(s.x, s.y);
}

// brightness of the floor at world point p (x, z) for pattern code: 1 tiles, 2 planks along x,
// 3 planks along z, 4 pavers in running bond
float floorPattern(vec2 p, int code)
{
    if (code == 3) { p = p.yx; code = 2; }
    vec2 cell = code == 1 ? vec2(2.0, 2.0) : code == 2 ? vec2(2.4, 0.5) : vec2(1.0, 0.5);
    vec2 q = p / cell;
    float row = floor(q.y);
    if (code == 2) q.x += hash(vec2(row, 7.0));
    if (code == 4) q.x += 0.5 * mod(row, 2.0);
    vec2 c = floor(q);
    vec2 f = q - c;
    vec2 w = fwidth(q) + vec2(0.03) / cell;
    float tone = code == 1 ? 0.975 + 0.025 * mod(c.x + c.y, 2.0) + 0.03 * hash(c) : 0.95 + 0.08 * hash(c);
    return tone * mix(0.8, 1.0, seams(f, w));
}

void main()
{
    if (mode == 1) { finalColor = colDiffuse; return; }
    if (mode == 2)
    {
        float k = 1.0;
#if PATTERN
        if (fragColor.a < 0.998) k = floorPattern(fragPosition.xz, int(floor((1.0 - fragColor.a) * 255.0 + 0.5)));
#endif
        finalColor = vec4(colDiffuse.rgb * fragColor.rgb * 2.0 * k, colDiffuse.a);
        return;
    }
    if (mode == 3) { finalColor = colDiffuse * fragColor; return; }
    vec4 base = mode == 4 ? colDiffuse * fragColor : colDiffuse;
    vec3 n = normalize(fragNormal);
    if (twoSided == 1 && dot(n, viewPos - fragPosition) < 0.0) n = -n;
    float diffuse = max(dot(n, -lightDir), 0.0);
    // a light rim round what moves (characters, weapons), so a figure stands off any floor
    float facing = max(dot(n, normalize(viewPos - fragPosition)), 0.0);
    float rim = pow(1.0 - facing, 3.0) * 0.55;
    finalColor = vec4(base.rgb * (ambient + lightColor * diffuse) + vec3(1.0, 0.97, 0.9) * rim, base.a);
}
