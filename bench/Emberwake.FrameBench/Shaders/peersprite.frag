#version 330
in vec2 vUv;
in vec4 vColor;

out vec4 finalColor;

void main()
{
    float d = length(vUv * 2.0 - 1.0);
    if (d >= 1.0) discard;
    finalColor = vec4(vColor.rgb, vColor.a * (1.0 - d));
}
