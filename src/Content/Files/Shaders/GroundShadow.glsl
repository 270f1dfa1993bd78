// The baked shadow under a piece of furniture, which pales as the piece is lifted. It casts none of its own.
#include "Include/Common.inc"

#pragma property _OcclusionMap texture
#pragma property _Strength float 0.6
#pragma property _Range float 0
#pragma keywords _OCCLUSION_MAP
#pragma queue 2501
#pragma blend premultiplied
#pragma depthwrite off
#pragma offset -1

VARYING vec2 uv;

#ifdef VERTEX
// The depth offset alone loses to the floor close to the viewer, where the triangles of both have been clipped.
const float Lift = 0.001;

void main()
{
    uv = Uv0;
    gl_Position = ToClip(WorldPosition() + WorldNormal() * Lift);
}
#endif

#ifdef FRAGMENT
uniform sampler2D _OcclusionMap;
uniform float _Strength;
uniform float _Range;

// The object stands within the middle half of the plane; beyond it the shadow runs out before the plane does.
const float FadeStart = 0.5;

// Fainter shade is the work of a few directions of light, and would show as stains on a white ceiling.
const float FaintShade = 0.16;

void main()
{
    vec2 fade = 1.0 - smoothstep(FadeStart, 1.0, abs(uv * 2.0 - 1.0));
    float nearness = (1.0 - _Range) * (1.0 - _Range);
    float shade = 1.0 - textureLod(_OcclusionMap, uv, 0.0).r;
    shade *= smoothstep(0.0, FaintShade, shade);
    Target = vec4(0.0, 0.0, 0.0, shade * fade.x * fade.y * nearness * _Strength);
}
#endif
