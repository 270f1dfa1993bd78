// A ring with a dark edge, which shows on light and dark surfaces alike.
#include "Include/Common.inc"
#include "Include/Surface.inc"

#pragma blend alpha
#pragma cull off
#pragma depthtest off
#pragma depthwrite off

#ifdef VERTEX
void main()
{
    PassSurface();
    gl_Position = ToClip(WorldPosition());
}
#endif

#ifdef FRAGMENT
void main()
{
    float radius = length(uv * 2.0 - 1.0);
    float offRing = abs(radius - 0.6);
    float pixel = fwidth(radius);
    float ring = clamp((0.12 - offRing) / pixel + 0.5, 0.0, 1.0);
    float edge = clamp((0.24 - offRing) / pixel + 0.5, 0.0, 1.0);
    Target = vec4(OutputColor(tint.rgb * ring), tint.a * mix(0.35 * edge, 1.0, ring));
}
#endif
