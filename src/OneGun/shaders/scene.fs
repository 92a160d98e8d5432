#version 330
// mode 0: lit by the sun and the ambient term; 1: flat colour; 2: baked light (vertex colour holds
// half the light); 3: vertex colour times the colour (blob shadows, flat batches); 4: as 0, the
// colour being the vertex colour times the colour (the lit batches).
in vec3 fragPosition;
in vec3 fragNormal;
in vec4 fragColor;
uniform vec4 colDiffuse;
uniform vec3 lightDir;
uniform vec3 lightColor;
uniform vec3 ambient;
uniform vec3 viewPos;
uniform int mode;
uniform int twoSided;
out vec4 finalColor;
void main()
{
    if (mode == 1) { finalColor = colDiffuse; return; }
    if (mode == 2) { finalColor = vec4(colDiffuse.rgb * fragColor.rgb * 2.0, colDiffuse.a); return; }
    if (mode == 3) { finalColor = colDiffuse * fragColor; return; }
    vec4 base = mode == 4 ? colDiffuse * fragColor : colDiffuse;
    vec3 n = normalize(fragNormal);
    if (twoSided == 1 && dot(n, viewPos - fragPosition) < 0.0) n = -n;
    float diffuse = max(dot(n, -lightDir), 0.0);
    finalColor = vec4(base.rgb * (ambient + lightColor * diffuse), base.a);
}
