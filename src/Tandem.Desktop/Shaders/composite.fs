#version 330
// The picture and its bloom added back; always opaque so nothing of the last frame shows through.
// The glow is laid on as a screen blend: it lifts darker parts toward white but never clips the pale
// sky of the tunnel to a flat white, so a full hug bloom still shows the obstacles.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform sampler2D u_bloom;
uniform float u_intensity;

out vec4 finalColor;

void main()
{
    vec3 base = texture(texture0, fragTexCoord).rgb;
    vec3 glow = clamp(texture(u_bloom, fragTexCoord).rgb * u_intensity, 0.0, 1.0);
    vec3 c = 1.0 - (1.0 - clamp(base, 0.0, 1.0)) * (1.0 - glow);
    finalColor = vec4(c, 1.0);
}
