#version 330
in vec3 vWorld;
in vec4 vColor;

uniform vec3 cameraPosition;
uniform vec3 fogColor;
uniform vec2 fogRange;

out vec4 finalColor;

void main()
{
    float fog = clamp((distance(cameraPosition, vWorld) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
    finalColor = vec4(mix(vColor.rgb, fogColor, fog), vColor.a);
}
