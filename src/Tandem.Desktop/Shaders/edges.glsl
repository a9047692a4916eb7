// The edge filter shared by the last passes (composite.fs, Glitch.fs), pasted in where they name this file.
// Edge smoothing for a scene drawn with one sample a pixel (compiled with SMOOTH_EDGES): where the corner pixels'
// brightness shows an edge, the picture is read again along the edge's direction and blended, so stairs on ring
// rims and limbs soften; flat parts and fine contrast are left as they are. u_scene_texel is one pixel of the
// scene. Without SMOOTH_EDGES the picture is read once: a software GL would run the filter for every pixel even
// behind a switch that is off.
uniform vec2 u_scene_texel;

float brightness(vec3 c)
{
    return dot(c, vec3(0.299, 0.587, 0.114));
}

vec3 smoothed(sampler2D picture, vec2 uv)
{
#ifndef SMOOTH_EDGES
    return texture(picture, uv).rgb;
#else
    vec2 px = u_scene_texel;
    // The corner pixels are read whole (a software GL pays four reads for every filtered one); at full scale they
    // are the very pixels a filtered read one pixel off would give, clamped at the picture's edge the same way.
    ivec2 at = ivec2(uv / px);
    ivec2 last = textureSize(picture, 0) - 1;
    // So is the middle one, where the pass reads the picture at its own pixels' centres (AT_PIXEL_CENTRES).
#ifdef AT_PIXEL_CENTRES
    vec3 middle = texelFetch(picture, at, 0).rgb;
#else
    vec3 middle = texture(picture, uv).rgb;
#endif
    float m = brightness(middle);
    float nw = brightness(texelFetch(picture, clamp(at + ivec2(-1, 1), ivec2(0), last), 0).rgb);
    float ne = brightness(texelFetch(picture, clamp(at + ivec2(1, 1), ivec2(0), last), 0).rgb);
    float sw = brightness(texelFetch(picture, clamp(at + ivec2(-1, -1), ivec2(0), last), 0).rgb);
    float se = brightness(texelFetch(picture, clamp(at + ivec2(1, -1), ivec2(0), last), 0).rgb);
    float lo = min(m, min(min(nw, ne), min(sw, se)));
    float hi = max(m, max(max(nw, ne), max(sw, se)));
    if (hi - lo < max(0.04, hi * 0.125)) return middle;
    // Across the brightness change, turned a quarter: the edge's own direction.
    vec2 along = vec2(-((nw + ne) - (sw + se)), (nw + sw) - (ne + se));
    float soften = max((nw + ne + sw + se) * 0.03125, 1.0 / 128.0);
    along = clamp(along / (min(abs(along.x), abs(along.y)) + soften), -8.0, 8.0) * px;
    vec3 near = 0.5 * (texture(picture, uv - along / 6.0).rgb + texture(picture, uv + along / 6.0).rgb);
    vec3 far = 0.5 * near + 0.25 * (texture(picture, uv - along * 0.5).rgb + texture(picture, uv + along * 0.5).rgb);
    // The wider blend strays over a thin line into other colours: then the narrow one is kept.
    float f = brightness(far);
    return (f < lo || f > hi) ? near : far;
#endif
}
