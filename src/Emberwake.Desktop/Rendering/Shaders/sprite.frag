#version 330
in vec2 vUv;
in vec4 vColor;

// Hardness of the round falloff: 1 is a soft glow, larger values a flatter disc.
uniform float hardness;

out vec4 finalColor;

void main()
{
    float d = length(vUv * 2.0 - 1.0);
    if (d >= 1.0) discard;
    float a = clamp((1.0 - d) * hardness, 0.0, 1.0);
    a = a * a * (3.0 - 2.0 * a);
    finalColor = vec4(vColor.rgb, vColor.a * a);
}
