#version 330
// Instanced, lit or unlit meshes. raylib sends the per-instance world matrices to the model-matrix
// location, which is bound to this attribute; mvp is rlgl's view * projection.
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec4 vertexColor;
in mat4 instanceTransform;

uniform mat4 mvp;
uniform float pushDistance;

out vec3 vWorld;
out vec4 vColor;

void main()
{
    vec3 local = vertexPosition + vertexNormal * pushDistance;
    vec4 world = instanceTransform * vec4(local, 1.0);
    vWorld = world.xyz;
    vColor = vertexColor;
    gl_Position = mvp * world;
}
