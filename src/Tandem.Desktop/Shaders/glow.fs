#version 330
// Collectables and hearts: drawn additively, brightest where the surface faces the eye so the shape
// reads as a soft glowing body; the bloom pass picks it up.
in vec3 fragPosition;
in vec3 fragNormal;
in vec4 fragColor;

uniform vec4 u_color;
uniform vec3 u_viewPos;

out vec4 finalColor;

void main()
{
    vec3 n = normalize(fragNormal);
    float facing = clamp(dot(n, normalize(u_viewPos - fragPosition)), 0.0, 1.0);
    vec4 base = u_color * fragColor;
    finalColor = vec4(base.rgb * (0.55 + 0.65 * facing), base.a);
}
