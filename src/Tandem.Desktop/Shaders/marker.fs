#version 330
// An obstacle's footprint pressed flat at the pair's depth: where it will cross, a see-through shadow that darkens
// (u_strength 0..1) as it comes.
in vec3 fragPosition;
in vec3 fragNormal;
in vec4 fragColor;

uniform float u_strength;

out vec4 finalColor;

const vec3 MarkColor = vec3(0.16, 0.19, 0.26);
const float MarkAlpha = 0.3;

void main()
{
    finalColor = vec4(MarkColor, MarkAlpha * u_strength);
}
