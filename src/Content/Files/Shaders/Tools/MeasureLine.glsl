// A line of a measuring tool. Dark edges make it show on any wall; it is drawn after edges have been smoothed, so it
// softens its own.
#include "Include/Common.inc"

#pragma property _BaseColor color 1 1 1 1
#pragma queue 3500
#pragma blend alpha
#pragma cull off
#pragma depthwrite off

VARYING float across;

#ifdef VERTEX
// Moving towards the eye changes nothing on the screen, but lifts the line off a surface that it runs along.
const float DepthPull = 0.02;

void main()
{
    across = Uv0.y * 2.0 - 1.0;
    gl_Position = ToClip(mix(WorldPosition(), CameraPosition, DepthPull));
}
#endif

#ifdef FRAGMENT
uniform vec4 _BaseColor;

void main()
{
    float pixelsInside = (1.0 - abs(across)) / length(vec2(dFdx(across), dFdy(across)));
    float core = clamp(pixelsInside * 1.2 - 0.3, 0.0, 1.0);
    float opacity = clamp(pixelsInside * 1.2, 0.0, 1.0);
    Target = vec4(OutputColor(_BaseColor.rgb * mix(0.1, 1.0, core)), opacity);
}
#endif
