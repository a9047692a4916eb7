#version 330
// Collectables and hearts, blended premultiplied: light added on top of a partial cover. Pure addition
// would wash every colour out to white on the pale tunnel, so the body covers most of what is behind it
// (its hue holds) and adds light over it, brightest where it faces the eye; the bloom pass does the rest.
in vec3 fragPosition;
in vec3 fragNormal;
in vec4 fragColor;

uniform vec4 u_color;
uniform vec3 u_viewPos;
// 0 while the pick-up is over a second from the pair, rising to 1 in the second's last part: it shines brighter.
uniform float u_contact;
// Above 0 for a shell (a pick-up's halo, the shield's bubble), its strength: it glows at its outline and stays
// nearly clear where it faces the eye.
uniform float _Rim;
// A pick-up that has passed the pair fades out between these depths in front of the camera, as obstacles do.
uniform vec3 u_viewForward;
uniform float u_fadeFar;
uniform float u_fadeNear;

out vec4 finalColor;

void main()
{
    float depth = dot(fragPosition - u_viewPos, u_viewForward);
    float keep = clamp((depth - u_fadeNear) / max(u_fadeFar - u_fadeNear, 0.001), 0.0, 1.0);
    if (keep <= 0.002) discard;
    keep = keep * keep * (3.0 - 2.0 * keep);
    vec3 n = normalize(fragNormal);
    float facing = clamp(dot(n, normalize(u_viewPos - fragPosition)), 0.0, 1.0);
    vec4 base = u_color * fragColor;
    if (_Rim > 0.0)
    {
        float edge = pow(1.0 - facing, 2.0);
        float veil = min(base.a * (0.1 + 0.75 * edge) * _Rim, 1.0);
        finalColor = vec4(base.rgb * veil * (1.0 + 0.6 * edge), veil) * keep;
        return;
    }
    float cover = base.a * (0.55 + 0.4 * facing);
    float shine = (0.85 + 0.45 * facing) * (1.0 + 0.5 * u_contact);
    finalColor = vec4(base.rgb * base.a * shine, cover) * keep;
}
