#version 330
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec4 vertexColor;
in mat4 instanceTransform;

uniform mat4 mvp;
uniform vec4 baseColor;
uniform vec3 sunDirection;
uniform vec3 sunColor;
uniform vec3 ambientColor;

out vec3 vWorld;
out vec4 vColor;

void main()
{
    vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
    vec3 n = normalize(mat3(instanceTransform) * vertexNormal);
    vec4 albedo = vertexColor * baseColor;
    vColor = vec4(albedo.rgb * (ambientColor + sunColor * max(dot(n, -sunDirection), 0.0)), albedo.a);
    vWorld = world.xyz;
    gl_Position = mvp * world;
}
