// A hand's ray. It is drawn after edges have been smoothed, so it softens its own.
#include "Include/Common.inc"

#pragma blend alpha
#pragma cull off
#pragma depthtest off
#pragma depthwrite off

VARYING float across;
VARYING vec4 tint;

#ifdef VERTEX
void main()
{
    across = Uv0.y * 2.0 - 1.0;
    tint = VertexColor;
    gl_Position = ToClip(WorldPosition());
}
#endif

#ifdef FRAGMENT
void main()
{
    Target = vec4(OutputColor(tint.rgb), tint.a * clamp(1.6 - 1.6 * abs(across), 0.0, 1.0));
}
#endif
