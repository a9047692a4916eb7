#version 330
// The characters: the lit colour plus a rim light. _FresnelSpread is the rim's exponent (larger is
// tighter: 2.85 at rest, 1.65 shielded); _HighlightColor's RGB is the rim colour (its alpha may be 1/255
// and is ignored on purpose).
in vec3 fragPosition;
in vec3 fragNormal;
in vec4 fragColor;

uniform vec4 u_color;
uniform vec3 u_lightDir;
uniform vec3 u_lightColor;
uniform vec3 u_ambient;
uniform vec3 u_viewPos;
uniform float _FresnelSpread;
uniform vec4 _HighlightColor;

out vec4 finalColor;

void main()
{
    vec3 n = normalize(fragNormal);
    vec3 toEye = normalize(u_viewPos - fragPosition);
    float diffuse = max(dot(n, -u_lightDir), 0.0);
    vec4 base = u_color * fragColor;
    vec3 lit = base.rgb * (u_ambient + u_lightColor * diffuse);
    float rim = pow(1.0 - clamp(dot(n, toEye), 0.0, 1.0), max(_FresnelSpread, 0.05));
    finalColor = vec4(lit + _HighlightColor.rgb * rim, base.a);
}
