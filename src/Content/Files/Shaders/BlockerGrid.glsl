// The grid over a surface on which nothing may be placed. It is fixed in the world, so it needs no texture coordinates.
#include "Include/Common.inc"

#pragma property _BaseColor color 1 1 1 1
#pragma property _CellSize float 0.1
#pragma property _LineWidth float 0.004
#pragma blend premultiplied
#pragma depthwrite off
#pragma cull off
#pragma offset -1

VARYING vec3 position;
VARYING vec3 normal;

#ifdef VERTEX
void main()
{
    position = WorldPosition();
    normal = WorldNormal();
    gl_Position = ToClip(position);
}
#endif

#ifdef FRAGMENT
uniform vec4 _BaseColor;
uniform float _CellSize;
uniform float _LineWidth;

void main()
{
    vec3 facing = abs(normal);
    vec2 place = facing.y >= max(facing.x, facing.z) ? position.xz : facing.x > facing.z ? position.zy : position.xy;
    vec2 cells = place / _CellSize;
    vec2 pixel = fwidth(cells) + 1e-5;
    float width = _LineWidth / _CellSize;

    // A line that is thinner than a pixel pales, and cells that are too small to tell apart become an even tint.
    vec2 offLine = abs(fract(cells) - 0.5);
    vec2 drawn = max(vec2(width), pixel);
    vec2 lines = clamp((drawn / 2.0 - offLine) / pixel + 0.5, 0.0, 1.0) * (width / drawn);
    lines = mix(lines, vec2(width), smoothstep(0.25, 0.5, pixel));
    float alpha = _BaseColor.a * max(lines.x, lines.y);
    Target = vec4(OutputColor(_BaseColor.rgb) * alpha, alpha);
}
#endif
