#version 330
// Shared by the lit, character, unlit and glow shaders: world-space position and normal for lighting.
// fragSmoothNormal is the vertex colour read as a signed normal (stored 0.5 + n / 2), turned into the world;
// only the lit shader reads it, and only for meshes whose colours are smooth normals.
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec4 vertexColor;

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;

out vec3 fragPosition;
out vec3 fragNormal;
out vec4 fragColor;
out vec3 fragSmoothNormal;

void main()
{
    fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
    fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
    fragColor = vertexColor;
    fragSmoothNormal = mat3(matNormal) * (vertexColor.xyz * 2.0 - 1.0);
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
