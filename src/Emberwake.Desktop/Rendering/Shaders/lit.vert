#version 330
// Instanced, lit or unlit meshes. raylib sends the per-instance world matrices to the model-matrix
// location, which is bound to this attribute; mvp is rlgl's view * projection.
// The sun and ambient light are computed here: the meshes are flat shaded, so every vertex of a face
// carries the face normal and per-vertex light is per-face light. The shape-shift pushes along
// vertexTangent, the normal averaged over the faces meeting at the vertex, so faces stay joined.
// Compiled in variants: POINT_LIGHTS for the batches a fire's light reaches (the fragment stage needs
// the normal and the albedo then), PUSH for a material in a shape-shift (without it the tangents are not
// even fetched), FOG_PER_PIXEL for meshes whose faces are too large to take their fog from the corners.
// The rest are lit and fogged here, and the fragment stage only passes the colour on.
// raylib points a mesh's vertex array at the instance matrices wherever the drawing shader wants them,
// and leaves it so: every variant must take them at one place, clear of the mesh's own attributes
// (raylib binds those by name to 0-7), or a variant without tangents would be handed its matrices
// where the tangents are and break them for the variants that push.
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec4 vertexTangent;
in vec4 vertexColor;
layout(location = 10) in mat4 instanceTransform;
#ifdef PUSH
uniform float pushDistance;
uniform vec4 color2;
uniform float push;
#endif

uniform mat4 mvp;
uniform vec4 baseColor;
uniform float unlit;
uniform float intensity;
uniform vec3 sunDirection;
uniform vec3 sunColor;
uniform vec3 ambientColor;
uniform vec3 cameraPosition;
uniform vec4 fogColor;
uniform vec2 fogRange;

#if defined(POINT_LIGHTS) || defined(FOG_PER_PIXEL)
#define PIXEL_FOG
#endif

// The same in every variant, so a second draw of a surface with another variant lands at the same depth.
invariant gl_Position;

out vec4 vShaded;
#ifdef PIXEL_FOG
out vec3 vWorld;
#endif
#ifdef POINT_LIGHTS
out vec3 vNormal;
out vec3 vAlbedo;
#endif

void main()
{
#ifdef PUSH
    vec3 local = vertexPosition + vertexTangent.xyz * pushDistance;
#else
    vec3 local = vertexPosition;
#endif
    vec4 world = instanceTransform * vec4(local, 1.0);

    // The cofactor matrix carries normals through non-uniform scales; facing the viewer fixes the
    // sign for mirrored placements and for the back of double-sided faces.
    mat3 m = mat3(instanceTransform);
    mat3 cofactor = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
    vec3 n = normalize(cofactor * vertexNormal);
    if (dot(n, cameraPosition - world.xyz) < 0.0) n = -n;

    vec4 albedo = vertexColor * baseColor;
#ifdef PUSH
    albedo.rgb = mix(albedo.rgb, color2.rgb, clamp(push, 0.0, 1.0));
#endif
    vec3 light = ambientColor + sunColor * max(dot(n, -sunDirection), 0.0);

    vec3 shaded = mix(albedo.rgb * light, albedo.rgb, unlit) * intensity;
#ifdef POINT_LIGHTS
    vNormal = n;
    vAlbedo = albedo.rgb * intensity * (1.0 - unlit);
#endif
#ifdef PIXEL_FOG
    vWorld = world.xyz;
    vShaded = vec4(shaded, albedo.a);
#else
    // A face's colour is flat, so its blend into the fog is linear across it: fogging the corners and
    // interpolating is what each pixel would have computed, as long as the face is small.
    float fog = clamp((distance(cameraPosition, world.xyz) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0) * fogColor.a;
    vShaded = vec4(mix(shaded, fogColor.rgb, fog), albedo.a);
#endif
    gl_Position = mvp * world;
}
