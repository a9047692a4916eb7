#version 330
// Bloom's first pass: the quarter-size picture of what is brighter than the threshold. Four bilinear
// taps average the 4x4 block of the full-size picture under each pixel, so thin bright lines do not
// flicker as they move.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec2 u_texel;
uniform float u_threshold;

out vec4 finalColor;

void main()
{
    vec3 c = texture(texture0, fragTexCoord + vec2(-u_texel.x, -u_texel.y)).rgb
           + texture(texture0, fragTexCoord + vec2( u_texel.x, -u_texel.y)).rgb
           + texture(texture0, fragTexCoord + vec2(-u_texel.x,  u_texel.y)).rgb
           + texture(texture0, fragTexCoord + vec2( u_texel.x,  u_texel.y)).rgb;
    c *= 0.25;
    float brightness = max(c.r, max(c.g, c.b));
    // A soft knee keeps the glow from switching on and off at the threshold.
    float knee = 0.1;
    float over = clamp(brightness - u_threshold + knee, 0.0, 2.0 * knee);
    over = over * over / (4.0 * knee);
    float weight = max(over, brightness - u_threshold) / max(brightness, 1e-4);
    finalColor = vec4(c * weight, 1.0);
}
