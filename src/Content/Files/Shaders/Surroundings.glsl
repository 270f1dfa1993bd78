// Stands in for every surface of the building while the light at a point is measured. It is one program without
// textures or variants, so that a measurement never waits for a compiler or an upload.
#include "Include/Common.inc"

#pragma property _BaseColor color 1 1 1 1
#pragma property _EmissionColor color 0 0 0 1

VARYING vec3 position;
VARYING vec3 unshadowed;
VARYING vec3 sunlit;

#ifdef VERTEX
uniform vec4 _BaseColor;
uniform vec4 _EmissionColor;

// A building is shown in an even white light that comes from nowhere. Lit only by what its walls give back of that,
// furniture would be half as bright as they are, so a share of the white reaches it directly. The two are balanced
// such that a room of ordinary colours adds up to white again; the share is cool, since most rooms are warm.
const vec3 DirectShare = vec3(0.26, 0.3, 0.35);
const float BounceGain = 1.1;
const float SunGain = 0.6;

void main()
{
    vec3 normal = WorldNormal();
    vec3 color = DecodeSrgb(VertexColor.rgb) * _BaseColor.rgb;
    position = WorldPosition();
    gl_Position = ToClip(position);

    normal *= sign(dot(normal, CameraPosition - position));
    position += normal * (1.5 * SunShadowTexel);
    unshadowed = DirectShare + BounceGain * color + _EmissionColor.rgb;
    sunlit = SunGain * color * SunColor * max(dot(normal, SunDirection), 0.0);
}
#endif

#ifdef FRAGMENT
layout(binding = 15) uniform sampler2DShadow SunShadowMap;

// A lamp that happens to fill a pixel or two must not blow out the whole object.
const float Brightest = 4.0;

void main()
{
    vec3 point = (WorldToSunShadow * vec4(position, 1.0)).xyz;
    vec2 fromCentre = abs(point.xy - 0.5);
    bool isMapped = SunShadowTexel > 0.0 && max(fromCentre.x, fromCentre.y) <= 0.5;
    float visibility = isMapped ? texture(SunShadowMap, vec3(point.xy, min(point.z, 1.0))) : 1.0;
    Target = vec4(OutputLight(min(unshadowed + sunlit * visibility, Brightest)), 1.0);
}
#endif
