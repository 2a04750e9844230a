#version 330
// A unit sphere around the camera, pinned to the far plane.
in vec3 vertexPosition;

uniform mat4 mvp;
uniform vec3 cameraPosition;

out vec3 vDirection;

void main()
{
    vDirection = vertexPosition;
    vec4 clip = mvp * vec4(cameraPosition + vertexPosition, 1.0);
    gl_Position = clip.xyww;
}
