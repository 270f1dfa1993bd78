// A shape within a cube of edge 1 as tinted glass with bright edges, which keep their width on screen however it is
// scaled. Only a box's faces meet at its edges; a cylinder's show as its rims, and a sphere is glass alone.
#include "Include/Common.inc"

#pragma property _BaseColor color 1 1 1 1
#pragma queue 3000
#pragma blend alpha
#pragma depthwrite off
#pragma cull off

uniform vec4 _BaseColor;

VARYING vec3 inCube;
VARYING vec3 face;

#ifdef VERTEX
void main()
{
    inCube = Position;
    face = abs(Normal);
    gl_Position = ToClip(WorldPosition());
}
#endif

#ifdef FRAGMENT
const float EdgePixels = 2.0;

void main()
{
    // Along its own normal a face is all edge, so that axis is put out of the running.
    vec3 pixels = (0.5 - abs(inCube) + face) / max(fwidth(inCube), 1e-6);
    float edge = 1.0 - smoothstep(EdgePixels - 1.0, EdgePixels + 0.5, min(pixels.x, min(pixels.y, pixels.z)));
    float alpha = gl_FrontFacing ? mix(0.2, 1.0, edge) : mix(0.12, 0.5, edge);
    Target = vec4(OutputColor(_BaseColor.rgb), _BaseColor.a * alpha);
}
#endif
