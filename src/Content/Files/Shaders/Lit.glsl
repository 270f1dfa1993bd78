#include "Include/Common.inc"
#include "Include/Surface.inc"

#pragma property _Roughness float 0.6
#pragma property _Metallic float 0
#pragma property _EmissionColor color 0 0 0 1
#pragma property _OrmMap texture
#pragma property _OcclusionMap texture
#pragma property _EmissionMap texture
#pragma property _BumpMap texture
#pragma property _GlobalIlluminationMap texture
#pragma property _OrmMap_ST vector 1 1 0 0
#pragma property _OcclusionMap_ST vector 1 1 0 0
#pragma property _EmissionMap_ST vector 1 1 0 0
#pragma property _BumpMap_ST vector 1 1 0 0
#pragma property _OrmMap_Rotation float 0
#pragma property _OcclusionMap_Rotation float 0
#pragma property _EmissionMap_Rotation float 0
#pragma property _BumpMap_Rotation float 0
#pragma property _OrmMap_UVSet float 0
#pragma property _EmissionMap_UVSet float 0
#pragma property _BumpMap_UVSet float 0
#pragma keywords _ORM_MAP _OCCLUSION_MAP _EMISSION_MAP _BUMP_MAP _USE_UV2

#pragma pass Forward
#pragma blend premultiplied if _SURFACE_TYPE_TRANSPARENT
#pragma depthwrite off if _SURFACE_TYPE_TRANSPARENT

#pragma pass ShadowCaster

VARYING vec3 position;
VARYING vec3 normal;
VARYING vec2 bakedUv;

// A model's maps may each lie on the mesh in their own way; most share the base map's place, so their tilings stay
// at rest. The placing is affine, so it is done per vertex, which spares every pixel its sines.
VARYING vec4 bumpAndOrmUv;
VARYING vec4 occlusionAndEmissionUv;

// A mesh that joins parts lights each of them as it was lit on its own: seven vectors of ambient light a part, in a
// table that each vertex indexes. They are the same over a triangle, so the vertices pass them on unblended.
#if defined(PART_LIGHTS) && defined(PASS_Forward)
#define AMBIENT_OF_PARTS
const int VectorsOfALight = 7;
flat VARYING vec4 partLight[VectorsOfALight];
#endif

#ifdef VERTEX
uniform vec4 _OrmMap_ST;
uniform vec4 _OcclusionMap_ST;
uniform vec4 _EmissionMap_ST;
uniform vec4 _BumpMap_ST;
uniform float _OrmMap_Rotation;
uniform float _OcclusionMap_Rotation;
uniform float _EmissionMap_Rotation;
uniform float _BumpMap_Rotation;
uniform float _OrmMap_UVSet;
uniform float _EmissionMap_UVSet;
uniform float _BumpMap_UVSet;

#ifdef AMBIENT_OF_PARTS
layout(std430) readonly buffer _PartLights
{
    vec4 PartLightTable[];
};
#endif

void main()
{
    PassSurface();
#ifdef AMBIENT_OF_PARTS
    for (int i = 0; i < VectorsOfALight; i++)
    {
        partLight[i] = PartLightTable[Part * VectorsOfALight + i];
    }
#endif
    position = WorldPosition();
    normal = WorldNormal();
    bakedUv = Uv1;
    // Occlusion keeps its switch for the second set, which stored materials and the bake rely on.
#ifdef _USE_UV2
    vec2 occlusionSet = Uv1;
#else
    vec2 occlusionSet = Uv0;
#endif
    bumpAndOrmUv = vec4(
        PlaceOnMap(CoordinateSet(_BumpMap_UVSet), _BumpMap_ST, _BumpMap_Rotation),
        PlaceOnMap(CoordinateSet(_OrmMap_UVSet), _OrmMap_ST, _OrmMap_Rotation));
    occlusionAndEmissionUv = vec4(
        PlaceOnMap(occlusionSet, _OcclusionMap_ST, _OcclusionMap_Rotation),
        PlaceOnMap(CoordinateSet(_EmissionMap_UVSet), _EmissionMap_ST, _EmissionMap_Rotation));
    gl_Position = ToClip(position);
}
#endif

#if defined(FRAGMENT) && defined(PASS_ShadowCaster)
void main()
{
    BaseColor();
}
#endif

#if defined(FRAGMENT) && defined(PASS_Forward)
#include "Include/Lighting.inc"

uniform float _Roughness;
uniform float _Metallic;
uniform vec4 _EmissionColor;
uniform sampler2D _OrmMap;
uniform sampler2D _OcclusionMap;
uniform sampler2D _EmissionMap;
uniform sampler2D _BumpMap;
uniform sampler2D _GlobalIlluminationMap;

const float DielectricReflectance = 0.04;

// The GGX distribution with an approximation of visibility and Fresnel that needs one division.
float Highlight(vec3 n, vec3 toViewer, float roughness)
{
    float alpha = max(roughness * roughness, 0.02);
    vec3 halfway = normalize(SunDirection + toViewer);
    float nh = max(dot(n, halfway), 0.0);
    float lh = dot(SunDirection, halfway);
    float d = nh * nh * (alpha * alpha - 1.0) + 1.0001;
    return alpha * alpha / (d * d * max(lh * lh, 0.1) * (4.0 * alpha + 2.0));
}

void main()
{
    vec4 base = BaseColor();
    vec3 surfaceNormal = normalize(normal);
#ifdef _DOUBLE_SIDED
    surfaceNormal = gl_FrontFacing ? surfaceNormal : -surfaceNormal;
#endif
    vec3 n = surfaceNormal;
#if defined(_BUMP_MAP) && defined(HAS_BumpMap)
    vec2 bumpUv = bumpAndOrmUv.xy;
    n = ApplyNormalMap(n, texture(_BumpMap, bumpUv).xyz, position, bumpUv);
#endif

    float roughness = _Roughness;
    float metallic = _Metallic;
#if defined(_ORM_MAP) && defined(HAS_OrmMap)
    vec3 orm = texture(_OrmMap, bumpAndOrmUv.zw).rgb;
    roughness = orm.g;
    metallic *= orm.b;
#endif

    float occlusion = 1.0;
#if defined(_OCCLUSION_MAP) && defined(HAS_OcclusionMap)
    occlusion = texture(_OcclusionMap, occlusionAndEmissionUv.xy).r;
#endif

    vec3 toViewer = normalize(CameraPosition - position);
    float facing = clamp(dot(n, toViewer), 0.0, 1.0);
    float grazing = (1.0 - facing) * (1.0 - facing);
    vec3 diffuse = base.rgb * (1.0 - metallic);
    vec3 specular = mix(vec3(DielectricReflectance), base.rgb, metallic);
    vec3 reflectance = mix(specular, max(vec3(1.0 - roughness), specular), grazing * grazing * (1.0 - roughness));

    vec3 mirrored = 2.0 * facing * n - toViewer;
#ifdef HAS_GlobalIlluminationMap
    vec3 ambient = texture(_GlobalIlluminationMap, bakedUv).rgb;
    vec3 surroundings = ambient;
#else
    vec3 ambient = Ambient(n);
    vec3 surroundings = AmbientReflection(mirrored);
#endif

    // Harmonics hold no detail, so polished surfaces are given a horizon to mirror, or metal would look like paint.
    float polish = (1.0 - roughness) * (1.0 - roughness);
    surroundings *= 1.0 + 0.6 * polish * clamp(mirrored.y * (1.0 + 6.0 * polish), -1.0, 1.0);

    vec3 lamps = LampLight(position, n);
    vec3 scattered = diffuse * (ambient + lamps) * occlusion;
    vec3 reflected = reflectance * (surroundings + lamps) * occlusion;
#ifdef SUN
    vec3 sun = SunColor * (max(dot(n, SunDirection), 0.0) * SunVisibility(position, surfaceNormal));
    scattered += diffuse * sun;
    reflected += specular * sun * Highlight(n, toViewer, roughness);
#endif

    vec3 emission = _EmissionColor.rgb;
#if defined(_EMISSION_MAP) && defined(HAS_EmissionMap)
    emission *= texture(_EmissionMap, occlusionAndEmissionUv.zw).rgb;
#endif

#ifdef _SURFACE_TYPE_TRANSPARENT
    // Glass reflects however clear it is, and hides what lies behind it by as much.
    float alpha = mix(base.a, 1.0, reflectance.g);
    Target = vec4(OutputLight(((scattered + emission) * base.a + reflected) / max(alpha, 1e-3)) * alpha, alpha);
#else
    Target = vec4(OutputLight(scattered + reflected + emission), 1.0);
#endif
}
#endif
