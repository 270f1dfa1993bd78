#include "Include/Common.inc"
#include "Include/Surface.inc"

#pragma keywords _ON_TOP
#pragma queue 4000 if _ON_TOP
#pragma blend alpha if _SURFACE_TYPE_TRANSPARENT
#pragma depthwrite off if _SURFACE_TYPE_TRANSPARENT
#pragma depthtest off if _ON_TOP
#pragma depthwrite off if _ON_TOP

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
    vec4 color = BaseColor();
    Target = vec4(OutputColor(color.rgb), color.a);
}
#endif
