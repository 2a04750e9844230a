#version 330
// The single-sampled 3D target copied to the window texel for pixel: both are the same size and GL puts
// their origins at the same corner, so the pixel's own coordinates address its texel, with no filtering.
uniform sampler2D texture0;

out vec4 finalColor;

void main()
{
    finalColor = texelFetch(texture0, ivec2(gl_FragCoord.xy), 0);
}
