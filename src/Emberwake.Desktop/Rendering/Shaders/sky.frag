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
    float sun = max(dot(dir, -sunDirection), 0.0);
    sky += sunColor * (pow(sun, 400.0) * 0.9 + pow(sun, 12.0) * 0.12);
    finalColor = vec4(sky * tint * exposure, 1.0);
}
