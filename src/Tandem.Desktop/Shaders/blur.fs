#version 330
// One direction of bloom's separable blur: a 9-tap Gaussian read in 5 bilinear taps.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec2 u_step;

out vec4 finalColor;

void main()
{
    vec3 c = texture(texture0, fragTexCoord).rgb * 0.2270270270;
    c += texture(texture0, fragTexCoord + u_step * 1.3846153846).rgb * 0.3162162162;
    c += texture(texture0, fragTexCoord - u_step * 1.3846153846).rgb * 0.3162162162;
    c += texture(texture0, fragTexCoord + u_step * 3.2307692308).rgb * 0.0702702703;
    c += texture(texture0, fragTexCoord - u_step * 3.2307692308).rgb * 0.0702702703;
    finalColor = vec4(c, 1.0);
}
