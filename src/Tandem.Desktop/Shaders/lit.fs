#version 330
// Low-poly flat Lambert: the material colour (times the vertex colour) lit by the sun and the ambient fill.
in vec3 fragPosition;
in vec3 fragNormal;
in vec4 fragColor;

uniform vec4 u_color;
uniform vec3 u_lightDir;
uniform vec3 u_lightColor;
uniform vec3 u_ambient;

out vec4 finalColor;

void main()
{
    vec3 n = normalize(fragNormal);
    float diffuse = max(dot(n, -u_lightDir), 0.0);
    vec4 base = u_color * fragColor;
    finalColor = vec4(base.rgb * (u_ambient + u_lightColor * diffuse), base.a);
}
