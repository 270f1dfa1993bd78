// A ring around a dot in the colour of the paint. Its white edge shows where that colour has been sprayed already.
#include "Include/Common.inc"

#pragma property _EmissionColor color 1 1 1 1
#pragma queue 2950
#pragma blend alpha
#pragma cull off
#pragma depthwrite off
#pragma offset -3

uniform vec4 _EmissionColor;

VARYING vec2 fromCentre;

#ifdef VERTEX
void main()
{
    fromCentre = Uv0 * 2.0 - 1.0;
    gl_Position = ToClip(WorldPosition());
}
#endif

#ifdef FRAGMENT
void main()
{
    float radius = length(fromCentre);
    float pixel = fwidth(radius);
    float outside = min(abs(radius - 0.7) - 0.13, radius - 0.18);
    float ink = clamp(0.5 - outside / pixel, 0.0, 1.0);
    float edge = clamp(0.5 - (outside - 0.08) / pixel, 0.0, 1.0);
    Target = vec4(OutputColor(mix(vec3(1.0), _EmissionColor.rgb, ink)), max(ink, 0.8 * edge));
}
#endif
