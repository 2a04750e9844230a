#version 330
in vec3 vWorld;
in vec3 vNormal;
in vec3 vAlbedo;
in vec4 vShaded;

uniform vec3 cameraPosition;
uniform vec4 fogColor;
uniform vec2 fogRange;

uniform int pointLightCount;
uniform vec4 pointLightPosRange[4];
uniform vec4 pointLightColor[4];

out vec4 finalColor;

void main()
{
    vec3 rgb = vShaded.rgb;
    // Point lights (fires) are local, so they are lit per pixel; unlit surfaces have no albedo here.
    for (int i = 0; i < pointLightCount; i++)
    {
        vec3 d = pointLightPosRange[i].xyz - vWorld;
        float range = pointLightPosRange[i].w;
        // Most pixels are out of reach of every fire: skip the light's maths there.
        if (dot(d, d) >= range * range) continue;
        float dist = length(d);
        float fade = clamp(1.0 - dist / pointLightPosRange[i].w, 0.0, 1.0);
        rgb += vAlbedo * pointLightColor[i].rgb * fade * fade * (0.35 + 0.65 * max(dot(vNormal, d / max(dist, 0.0001)), 0.0));
    }

    float fog = clamp((distance(cameraPosition, vWorld) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0) * fogColor.a;
    finalColor = vec4(mix(rgb, fogColor.rgb, fog), vShaded.a);
}
