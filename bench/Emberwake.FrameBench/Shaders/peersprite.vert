#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in mat4 instanceTransform;

uniform mat4 mvp;

out vec2 vUv;
out vec4 vColor;

void main()
{
    mat4 m = instanceTransform;
    vColor = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
    m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
    vUv = vertexTexCoord;
    gl_Position = mvp * (m * vec4(vertexPosition, 1.0));
}
