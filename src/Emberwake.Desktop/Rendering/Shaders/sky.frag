#version 330
in vec3 vDirection;

uniform vec3 zenithColor;
uniform vec3 horizonColor;
uniform vec3 tint;
uniform float exposure;
uniform vec3 sunDirection;
uniform vec3 sunColor;

out vec4 finalColor;

void main()
{
    vec3 dir = normalize(vDirection);
    float up = clamp(dir.y, 0.0, 1.0);
    // Game cameras look near the horizon, so most of the gradient happens in the first 25 degrees.
    vec3 sky = mix(horizonColor, zenithColor, sqrt(clamp(up * 2.5, 0.0, 1.0)));
    // Below the horizon the haze darkens a little so the ground line does not float.
    sky = mix(sky, horizonColor * 0.86, clamp(-dir.y * 3.0, 0.0, 1.0));
    // The sun's disc (sun^400) and glow (sun^12) by squaring: a software rasteriser's pow is an
    // exp2 and a log2 per pixel.
    float s1 = max(dot(dir, -sunDirection), 0.0);
    float s4 = s1 * s1;
    s4 *= s4;
    float s8 = s4 * s4;
    float s16 = s8 * s8;
    float s128 = s16 * s16;
    s128 *= s128;
    s128 *= s128;
    float s256 = s128 * s128;
    sky += sunColor * (s256 * s128 * s16 * 0.9 + s8 * s4 * 0.12);
    finalColor = vec4(sky * tint * exposure, 1.0);
}
