#version 330
// The screen glitch: the picture torn sideways by a noise map, bands at the top and bottom rolled over,
// and the colour channels pulled apart. Every uniform is a property of the effect's material.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform sampler2D _DispTex;
uniform float _Intensity;
uniform float _ColorIntensity;
uniform float filterRadius;
uniform float direction;
uniform float flip_up;
uniform float flip_down;
uniform float displace;
uniform float scale;

out vec4 finalColor;

void main()
{
    vec2 uv = fragTexCoord;
    // v runs from 0 at the bottom to 1 at the top; the bands nearest the edges roll by their own height.
    if (uv.y > 1.0 - flip_up) uv.y -= flip_up;
    if (uv.y < flip_down) uv.y += flip_down;
    vec4 noise = texture(_DispTex, uv * max(scale, 0.001));
    vec2 tear = (noise.rg - 0.5) * displace * _Intensity;
    uv += vec2(tear.x * (direction >= 0.0 ? 1.0 : -1.0), tear.y * 0.25);
    vec3 c = texture(texture0, uv).rgb;
    if (_ColorIntensity > 0.0)
    {
        vec2 split = vec2(0.01 * filterRadius * _ColorIntensity, 0.0);
        c.r = texture(texture0, uv + split).r;
        c.b = texture(texture0, uv - split).b;
    }
    finalColor = vec4(c, 1.0);
}
