#version 330
// The picture and its bloom added back, and the screen's vignette over them; always opaque so nothing of
// the last frame shows through. The glow is laid on as a screen blend: it lifts darker parts toward white
// but never clips the pale sky of the tunnel to a flat white, so a full hug bloom still shows the obstacles.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform sampler2D u_bloom;
uniform float u_intensity;
// The vignette's colour; its alpha is how much it covers at the corners (0: none).
uniform vec4 u_vignette;

out vec4 finalColor;

// The picture is read at this pass's own pixels.
#define AT_PIXEL_CENTRES
#include "edges.glsl"

// The vignette's cover at uv: clear in the middle, rising smoothly to full at the corners.
float vignette(vec2 uv)
{
    float d = length(uv * 2.0 - 1.0) / sqrt(2.0);
    return smoothstep(0.0, 1.0, clamp((d - 0.3) / 0.7, 0.0, 1.0));
}

void main()
{
    vec3 base = smoothed(texture0, fragTexCoord);
    vec3 glow = clamp(texture(u_bloom, fragTexCoord).rgb * u_intensity, 0.0, 1.0);
    vec3 c = 1.0 - (1.0 - clamp(base, 0.0, 1.0)) * (1.0 - glow);
    c = mix(c, u_vignette.rgb, u_vignette.a * vignette(fragTexCoord));
    finalColor = vec4(c, 1.0);
}
