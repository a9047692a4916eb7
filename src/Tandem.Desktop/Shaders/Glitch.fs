#version 330
// The screen glitch. Every uniform but u_texel is a property of the effect's material:
// - flip_up / flip_down: the top band (down to 1 - flip_up) and the bottom band (up to 1 - flip_down) are
//   mirrored at their inner edge and slid sideways, wrapping round the picture; 0 and 1 leave no band;
// - displace, scale, _DispTex, _Intensity: the blocks of the noise map (sampled at uv * scale) push the
//   picture by their red/green, and a block moves only when its blue is under 0.3 + _Intensity;
// - filterRadius, direction, _ColorIntensity: red and blue are sampled apart along direction.xy, by
//   filterRadius pixels scaled up with the colour strength.
// With every strength 0 (filterRadius 0, flip_up 0, flip_down 1, displace 0) the picture passes unchanged.
// Compiled with COLOUR_SPLIT_ONLY it leaves out the bands and the blocks, for frames that have neither: a software GL
// runs every branch for every pixel, whatever the uniforms say.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform sampler2D _DispTex;
uniform float _Intensity;
uniform float _ColorIntensity;
uniform float filterRadius;
uniform vec4 direction;
uniform float flip_up;
uniform float flip_down;
uniform float displace;
uniform float scale;
uniform vec2 u_texel;
// The bloom, laid on here as the composite pass would (a screen blend), so the picture needs no pass of its own.
uniform sampler2D u_bloom;
uniform float u_intensity;
// The screen's vignette, laid on last as the composite pass would: its colour, and its cover at the corners.
uniform vec4 u_vignette;

out vec4 finalColor;

// Without bands and blocks the picture is read at this pass's own pixels.
#ifdef COLOUR_SPLIT_ONLY
#define AT_PIXEL_CENTRES
#endif
#include "edges.glsl"

vec3 screen(vec3 base, vec3 glow)
{
    return 1.0 - (1.0 - clamp(base, 0.0, 1.0)) * (1.0 - glow);
}

// The vignette's cover at uv: clear in the middle, rising smoothly to full at the corners.
float vignette(vec2 uv)
{
    float d = length(uv * 2.0 - 1.0) / sqrt(2.0);
    return smoothstep(0.0, 1.0, clamp((d - 0.3) / 0.7, 0.0, 1.0));
}

void main()
{
    // v runs from 0 at the bottom of the screen to 1 at the top.
    vec2 uv = fragTexCoord;
#ifndef COLOUR_SPLIT_ONLY
    float top = 1.0 - flip_up;
    float bottom = 1.0 - flip_down;
    if (flip_up > 0.0 && uv.y > top)
    {
        uv = fract(vec2(uv.x + flip_up * 0.5, 2.0 * top - uv.y));
    }
    else if (bottom > 0.0 && uv.y < bottom)
    {
        uv = fract(vec2(uv.x - bottom * 0.5, 2.0 * bottom - uv.y));
    }

    if (displace > 0.0)
    {
        vec4 block = texture(_DispTex, uv * scale);
        float moves = step(block.b, 0.3 + _Intensity);
        uv = fract(uv + (block.rg - 0.5) * displace * moves * 0.5);
    }
#endif

    vec2 split = direction.xy * filterRadius * u_texel * (1.5 + 2.5 * _ColorIntensity);
    // The bloom is a soft quarter-size picture: one look at it serves all three colour taps.
    vec3 glow = clamp(texture(u_bloom, uv).rgb * u_intensity, 0.0, 1.0);
    vec4 c = vec4(screen(smoothed(texture0, uv), glow), 1.0);
    // Without a colour split red and blue are the middle's own (smoothed) colour.
    if (filterRadius > 0.0)
    {
        c.r = screen(texture(texture0, clamp(uv + split, 0.0, 1.0)).rgb, glow).r;
        c.b = screen(texture(texture0, clamp(uv - split, 0.0, 1.0)).rgb, glow).b;
    }
    // The vignette stays put on the screen: it is laid where the pixel is, not where the glitch read it.
    c.rgb = mix(c.rgb, u_vignette.rgb, u_vignette.a * vignette(fragTexCoord));
    finalColor = c;
}
