#version 330
#if defined(POINT_LIGHTS) || defined(FOG_PER_PIXEL)
#define PIXEL_FOG
#endif

in vec4 vShaded;
#ifdef PIXEL_FOG
in vec3 vWorld;

uniform vec3 cameraPosition;
uniform vec4 fogColor;
uniform vec2 fogRange;
#endif
#ifdef POINT_LIGHTS
in vec3 vNormal;
in vec3 vAlbedo;

// POINT_LIGHTS is how many lights reach this batch; the loop has that length.
// Position (xyz) and one over the range (w) of the lights that reach this batch.
uniform vec4 pointLightPosRange[4];
uniform vec4 pointLightColor[4];
#endif

out vec4 finalColor;

void main()
{
#ifdef PIXEL_FOG
    vec3 rgb = vShaded.rgb;
#ifdef POINT_LIGHTS
    // Point lights (fires) are local, so they are lit per pixel; unlit surfaces have no albedo here.
    // Past a light's range its fade is 0: no branch, which a software rasteriser would run anyway.
    for (int i = 0; i < POINT_LIGHTS; i++)
    {
        vec3 d = pointLightPosRange[i].xyz - vWorld;
        float inverse = inversesqrt(max(dot(d, d), 1e-8));
        float fade = clamp(1.0 - dot(d, d) * inverse * pointLightPosRange[i].w, 0.0, 1.0);
        rgb += vAlbedo * pointLightColor[i].rgb * fade * fade * (0.35 + 0.65 * max(dot(vNormal, d) * inverse, 0.0));
    }
#endif

    float fog = clamp((distance(cameraPosition, vWorld) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0) * fogColor.a;
    finalColor = vec4(mix(rgb, fogColor.rgb, fog), vShaded.a);
#else
    // Lit and fogged by the vertex stage.
    finalColor = vShaded;
#endif
}
