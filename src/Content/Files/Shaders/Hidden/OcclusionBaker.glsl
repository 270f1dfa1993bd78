// The passes of the occlusion bake. Both draw in the texture space of the material that is baked.
#include "Include/Common.inc"

#pragma keywords _USE_UV2
#pragma cull off
#pragma depthtest off
#pragma depthwrite off

// Where each texel lies in the world and which way it faces; alpha says that a surface covers it.
#pragma pass Position

// Adds the light of one direction to every covered texel.
#pragma pass Gather
#pragma blend add

#ifdef PASS_Position
VARYING vec3 position;
VARYING vec3 normal;
VARYING vec2 uv;

#ifdef VERTEX
// The normal map lies where the material's own shader puts it.
uniform vec4 _BumpMap_ST;
uniform float _BumpMap_Rotation;
uniform float _BumpMap_UVSet;

void main()
{
    position = WorldPosition();
    normal = WorldNormal();
    uv = PlaceOnMap(CoordinateSet(_BumpMap_UVSet), _BumpMap_ST, _BumpMap_Rotation);
#ifdef _USE_UV2
    gl_Position = vec4(Uv1 * 2.0 - 1.0, 0.0, 1.0);
#else
    gl_Position = vec4(Uv0 * 2.0 - 1.0, 0.0, 1.0);
#endif
}
#endif

#ifdef FRAGMENT
layout(location = 1) out vec4 NormalTarget;

uniform sampler2D _BumpMap;
uniform float _HasNormalMap;

void main()
{
    vec3 n = normalize(normal);
    if (_HasNormalMap > 0.5)
    {
        n = ApplyNormalMap(n, texture(_BumpMap, uv).xyz, position, uv);
    }

    Target = vec4(position, 1.0);
    NormalTarget = vec4(n, 1.0);
}
#endif
#endif

#ifdef PASS_Gather
#ifdef VERTEX
void main()
{
    gl_Position = vec4(Position.xy, 0.0, 1.0);
}
#endif

#ifdef FRAGMENT
uniform sampler2D _PositionMap;
uniform sampler2D _WorldNormalMap;
uniform sampler2DShadow _ShadowMap;
uniform mat4 _WorldToShadow;
uniform vec4 _LightDir; // the way the light travels
uniform float _ShadowDepthBias; // in metres
uniform float _GatherAmount;

// Looking this many shadow-map texels off the surface keeps it from shadowing itself, however flat the light falls.
const float NormalOffset = 1.5;

void main()
{
    ivec2 here = ivec2(gl_FragCoord.xy);
    vec4 normal = texelFetch(_WorldNormalMap, here, 0);
    float mapsPerMetre = length(transpose(_WorldToShadow)[0].xyz);
    float shadowTexel = 1.0 / (mapsPerMetre * float(textureSize(_ShadowMap, 0).x));
    vec3 point = texelFetch(_PositionMap, here, 0).xyz
        + normal.xyz * (NormalOffset * shadowTexel) - _LightDir.xyz * _ShadowDepthBias;
    float light = texture(_ShadowMap, (_WorldToShadow * vec4(point, 1.0)).xyz);
    Target = vec4(light * max(-dot(normal.xyz, _LightDir.xyz), 0.0), 0.0, 0.0, normal.a) * _GatherAmount;
}
#endif
#endif
