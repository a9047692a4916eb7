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
// 0 while a thing is over a second from the pair, rising to 1 in the second's last part: its rim brightens and widens.
uniform float u_contact;

out vec4 finalColor;

const float RimPower = 1.5;
const float RimStrength = 0.4;

// What has passed the pair rises on toward the camera: between these depths in front of the camera it fades
// out (drawn back to front over what is behind it), paling a little into the air as it thins, and it is gone
// before it reaches the lens.
uniform vec3 u_viewForward;
uniform float u_fadeFar;
uniform float u_fadeNear;

float keepNearCamera()
{
    float depth = dot(fragPosition - u_viewPos, u_viewForward);
    float keep = clamp((depth - u_fadeNear) / max(u_fadeFar - u_fadeNear, 0.001), 0.0, 1.0);
    if (keep <= 0.002) discard;
    return keep * keep * (3.0 - 2.0 * keep);
}

vec3 paleNearCamera(vec3 color, float keep)
{
    return mix(color, u_sky, (1.0 - keep) * 0.35);
}

void main()
{
    float keep = keepNearCamera();
    vec3 n = normalize(fragNormal);
    float diffuse = max(dot(n, -u_lightDir), 0.0);
    if (_SmoothNormals < 0.5)
    {
        vec4 base = u_color * fragColor;
        finalColor = vec4(paleNearCamera(base.rgb * (u_ambient + u_lightColor * diffuse), keep), keep);
        return;
    }
    vec3 lit = u_color.rgb * (u_ambient + u_lightColor * diffuse);
    // Normals that cancelled (a zero-thickness sheet) or a mesh not yet smoothed fall back to the face's own.
    vec3 s = length(fragSmoothNormal) > 0.1 ? normalize(fragSmoothNormal) : n;
    vec3 toEye = normalize(u_viewPos - fragPosition);
    float rim = pow(1.0 - clamp(dot(s, toEye), 0.0, 1.0), mix(RimPower, 0.8, u_contact));
    // The rim leans toward the pale air, so a far obstacle still in the sky's colour shows no edge; close to contact
    // it turns a bright white.
    vec3 rimColor = mix(min(u_ambient + u_lightColor * 0.45, vec3(1.0)), vec3(1.0), u_contact);
    finalColor = vec4(paleNearCamera(mix(lit, rimColor, rim * mix(RimStrength, 0.9, u_contact)), keep), keep);
}
