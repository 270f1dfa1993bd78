// The wall around the play space: a fence that appears where the user comes near it, and all round after a move.
#include "Include/Common.inc"
#include "Include/Surface.inc"

#pragma property _Minimum_Opacity float 0
#pragma queue 3000
#pragma blend alpha
#pragma cull off
#pragma depthwrite off

uniform float _Minimum_Opacity;

// In metres of the real room.
VARYING vec2 fromViewer;

#ifdef VERTEX
void main()
{
    PassSurface();
    fromViewer = (WorldPosition() - CameraPosition).xz / length(ObjectToWorld[0].xyz);
    gl_Position = ToClip(WorldPosition());
}
#endif

#ifdef FRAGMENT
const float CellsPerUnit = 4.0;
const float HalfLine = 0.025;

void main()
{
    vec2 cell = uv * CellsPerUnit;
    vec2 pixel = fwidth(cell) + 1e-5;
    vec2 offLine = abs(fract(cell + 0.5) - 0.5);
    vec2 lines = clamp((HalfLine - offLine) / pixel + 0.5, 0.0, 1.0);

    // From afar the lines would flicker, and give way to an even tint.
    lines = mix(lines, vec2(0.2), smoothstep(0.1, 0.4, pixel));
    float fence = mix(0.28 - 0.2 * uv.y, 0.9, max(lines.x, lines.y));
    float nearness = 1.0 - smoothstep(2.0, 5.0, length(fromViewer));
    Target = vec4(OutputColor(tint.rgb), fence * max(nearness, _Minimum_Opacity));
}
#endif
