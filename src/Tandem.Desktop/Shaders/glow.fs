#version 330
// Collectables and hearts, blended premultiplied: light added on top of a partial cover. Pure addition
// would wash every colour out to white on the pale tunnel, so the body covers most of what is behind it
// (its hue holds) and adds light over it, brightest where it faces the eye; the bloom pass does the rest.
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
    float cover = base.a * (0.55 + 0.4 * facing);
    finalColor = vec4(base.rgb * base.a * (0.85 + 0.45 * facing), cover);
}
