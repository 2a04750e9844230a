#version 330
in vec3 vWorld;
in vec4 vColor;

uniform vec4 baseColor;
uniform vec4 color2;
uniform float push;
uniform float unlit;
uniform float intensity;

uniform vec3 sunDirection;
uniform vec3 sunColor;
uniform vec3 ambientColor;
uniform vec3 cameraPosition;
uniform vec4 fogColor;
uniform vec2 fogRange;

uniform int pointLightCount;
uniform vec4 pointLightPosRange[4];
uniform vec4 pointLightColor[4];

out vec4 finalColor;

void main()
{
    // Flat shading: the face normal from screen-space derivatives is exact for any instance scale
    // and for pushed vertices; it is turned towards the viewer because back faces are culled.
    vec3 n = normalize(cross(dFdx(vWorld), dFdy(vWorld)));
    vec3 toCamera = cameraPosition - vWorld;
    if (dot(n, toCamera) < 0.0) n = -n;

    vec4 albedo = vColor * baseColor;
    albedo.rgb = mix(albedo.rgb, color2.rgb, clamp(push, 0.0, 1.0));

    vec3 light = ambientColor + sunColor * max(dot(n, -sunDirection), 0.0);
    for (int i = 0; i < pointLightCount; i++)
    {
        vec3 d = pointLightPosRange[i].xyz - vWorld;
        float dist = length(d);
        float fade = clamp(1.0 - dist / pointLightPosRange[i].w, 0.0, 1.0);
        light += pointLightColor[i].rgb * fade * fade * (0.35 + 0.65 * max(dot(n, d / max(dist, 0.0001)), 0.0));
    }

    vec3 rgb = mix(albedo.rgb * light, albedo.rgb, unlit) * intensity;
    float fog = clamp((length(toCamera) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0) * fogColor.a;
    rgb = mix(rgb, fogColor.rgb, fog);
    finalColor = vec4(rgb, albedo.a);
}
