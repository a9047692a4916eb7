#version 330
// Bloom's blur, both directions in one pass: a 9x9 Gaussian read in 5x5 bilinear taps (the separable
// 9-tap kernel in 5 taps each way, so the same glow as a horizontal pass and a vertical one, without the
// picture in between that a software renderer would have to finish first).
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec2 u_step;

out vec4 finalColor;

const float offsets[5] = float[](-3.2307692308, -1.3846153846, 0.0, 1.3846153846, 3.2307692308);
const float weights[5] = float[](0.0702702703, 0.3162162162, 0.2270270270, 0.3162162162, 0.0702702703);

void main()
{
    vec3 c = vec3(0.0);
    for (int y = 0; y < 5; y++)
    {
        vec3 row = vec3(0.0);
        for (int x = 0; x < 5; x++)
            row += texture(texture0, fragTexCoord + u_step * vec2(offsets[x], offsets[y])).rgb * weights[x];
        c += row * weights[y];
    }
    finalColor = vec4(c, 1.0);
}
