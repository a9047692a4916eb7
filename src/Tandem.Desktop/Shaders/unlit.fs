#version 330
in vec3 fragPosition;
in vec3 fragNormal;
in vec4 fragColor;

uniform vec4 u_color;

out vec4 finalColor;

void main()
{
    finalColor = u_color * fragColor;
}
