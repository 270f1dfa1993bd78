// A glassy copy of an object, where that would land. Its faces differ in brightness, so that its shape can be read.
#include "Include/Common.inc"

#pragma property _BaseColor color 1 1 1 1
#pragma queue 3000
#pragma blend alpha
#pragma depthwrite off
#pragma offset 1

uniform vec4 _BaseColor;

VARYING vec3 normal;

#ifdef VERTEX
void main()
{
    normal = WorldNormal();
    gl_Position = ToClip(WorldPosition());
}
#endif

#ifdef FRAGMENT
void main()
{
    float lit = 0.5 + 0.5 * dot(normalize(normal), vec3(0.36, 0.8, -0.48));
    Target = vec4(OutputColor(_BaseColor.rgb * (0.45 + 0.75 * lit)), _BaseColor.a * 0.55);
}
#endif
