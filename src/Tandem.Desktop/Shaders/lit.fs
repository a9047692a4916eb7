#version 330
// Low-poly flat Lambert: the material colour lit by the sun and the ambient fill. A plain mesh's vertex
// colour tints it. With _SmoothNormals on (the obstacles), the vertex colour is a smooth normal instead,
// averaged over the copies of each corner, and it gives edges and silhouettes a soft pale rim that runs on
// across the hard edges of the flat faces.
in vec3 fragPosition;
in vec3 fragNormal;
in vec4 fragColor;
in vec3 fragSmoothNormal;

uniform vec4 u_color;
uniform vec3 u_lightDir;
uniform vec3 u_lightColor;
uniform vec3 u_ambient;
uniform vec3 u_viewPos;
uniform vec3 u_sky;
uniform float _SmoothNormals;

out vec4 finalColor;

const float RimPower = 1.5;
const float RimStrength = 0.4;

// What has passed the pair rises on toward the camera: it dissolves between these distances instead of
// filling the picture as it flies by, paling back into the air as it thins so the grain stays soft.
const float DissolveFar = 9.0;
const float DissolveNear = 5.0;

float dissolveNearCamera()
{
    float keep = clamp((distance(u_viewPos, fragPosition) - DissolveNear) / (DissolveFar - DissolveNear), 0.0, 1.0);
    // Interleaved gradient noise: a fine, stable screen-door pattern.
    float threshold = fract(52.9829189 * fract(dot(gl_FragCoord.xy, vec2(0.06711056, 0.00583715))));
    if (keep < 1.0 && keep <= threshold) discard;
    return keep;
}

vec3 paleNearCamera(vec3 color, float keep)
{
    return mix(color, u_sky, (1.0 - keep) * 0.75);
}

void main()
{
    float keep = dissolveNearCamera();
    vec3 n = normalize(fragNormal);
    float diffuse = max(dot(n, -u_lightDir), 0.0);
    if (_SmoothNormals < 0.5)
    {
        vec4 base = u_color * fragColor;
        finalColor = vec4(paleNearCamera(base.rgb * (u_ambient + u_lightColor * diffuse), keep), base.a);
        return;
    }
    vec3 lit = u_color.rgb * (u_ambient + u_lightColor * diffuse);
    // Normals that cancelled (a zero-thickness sheet) or a mesh not yet smoothed fall back to the face's own.
    vec3 s = length(fragSmoothNormal) > 0.1 ? normalize(fragSmoothNormal) : n;
    vec3 toEye = normalize(u_viewPos - fragPosition);
    float rim = pow(1.0 - clamp(dot(s, toEye), 0.0, 1.0), RimPower);
    // The rim leans toward the pale air, so a far obstacle still in the sky's colour shows no edge.
    vec3 rimColor = min(u_ambient + u_lightColor * 0.45, vec3(1.0));
    finalColor = vec4(paleNearCamera(mix(lit, rimColor, rim * RimStrength), keep), u_color.a);
}
