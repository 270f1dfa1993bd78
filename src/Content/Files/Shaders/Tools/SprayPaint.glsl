// A stroke of sprayed paint: a solid core that thins out into mist and droplets, with round ends.
#include "Include/Common.inc"

#pragma property _Length float 0

// Before other transparent things, such as glass, which a long stroke could not be sorted against.
#pragma queue 2900
#pragma blend alpha
#pragma cull off
#pragma depthwrite off
#pragma offset -2

// Like the coordinates, in half-widths: x from the centre line, y from the start.
uniform float _Length;

VARYING vec2 uv;
VARYING vec4 paint;

#ifdef VERTEX
void main()
{
    uv = Uv0;
    paint = vec4(DecodeSrgb(VertexColor.rgb), VertexColor.a);
    gl_Position = ToClip(WorldPosition());
}
#endif

#ifdef FRAGMENT
const float DropletsPerHalfWidth = 13.0;

vec3 Random(vec2 cell)
{
    vec3 mixed = fract(cell.xyx * vec3(0.1031, 0.1030, 0.0973));
    mixed += dot(mixed, mixed.yxz + 33.33);
    return fract((mixed.xxy + mixed.yzz) * mixed.zyx);
}

void main()
{
    float cap = min(1.0, 0.5 * _Length);
    float intoCap = max(cap - min(uv.y, _Length - uv.y), 0.0) / max(cap, 1e-3);
    float radius = length(vec2(uv.x, intoCap));
    float mist = 1.0 - smoothstep(0.28, 0.85, radius);

    vec2 grid = uv * DropletsPerHalfWidth;
    float pixel = max(length(fwidth(grid)), 1e-3);
    vec3 chance = Random(floor(grid) + 64.0);
    float density = 1.0 - smoothstep(0.4, 1.0, radius);
    float fromDroplet = distance(fract(grid), 0.3 + 0.4 * chance.xy);
    float droplet = clamp((0.16 + 0.2 * density - fromDroplet) / pixel + 0.5, 0.0, 1.0) * step(chance.z, density);

    // Droplets smaller than a pixel would sparkle, so their average takes over.
    droplet = mix(droplet, 0.3 * density, smoothstep(0.8, 2.5, pixel));
    Target = vec4(OutputColor(paint.rgb), paint.a * mix(mist * mist, 1.0, droplet));
}
#endif
