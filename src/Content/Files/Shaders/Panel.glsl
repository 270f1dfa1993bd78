// An interface picture in the world. Its premultiplied sRGB bytes reach the screen as they are.
#include "Include/Common.inc"

#pragma property _BaseMap texture
#pragma property _Opacity float 1
#pragma property _DepthPull float 0
#pragma keywords _ON_TOP _DOUBLE_SIDED
#pragma queue 3500
#pragma queue 4000 if _ON_TOP
#pragma blend premultiplied
#pragma depthwrite off
#pragma depthtest off if _ON_TOP
#pragma cull off if _DOUBLE_SIDED

VARYING vec2 uv;

#ifdef VERTEX
// The share of the way to the eye by which the picture is moved. It looks the same, but less can hide it.
uniform float _DepthPull;

void main()
{
    uv = Uv0;
    gl_Position = ToClip(mix(WorldPosition(), CameraPosition, _DepthPull));
}
#endif

#ifdef FRAGMENT
uniform sampler2D _BaseMap;
uniform float _Opacity;

void main()
{
    // Four taps on a rotated grid keep shrunken text sharper than mip maps do. They draw together as the picture
    // nears its own size, where one tap is exact.
    vec2 size = vec2(textureSize(_BaseMap, 0));
    float shrink = max(length(dFdx(uv) * size), length(dFdy(uv) * size));
    float spread = clamp(1.0 - 1.0 / shrink, 0.0, 1.0);
    vec2 a = (0.125 * dFdx(uv) + 0.375 * dFdy(uv)) * spread;
    vec2 b = (0.375 * dFdx(uv) - 0.125 * dFdy(uv)) * spread;
    const float Finer = -1.5;
    vec4 sum = texture(_BaseMap, uv + a, Finer) + texture(_BaseMap, uv - a, Finer)
        + texture(_BaseMap, uv + b, Finer) + texture(_BaseMap, uv - b, Finer);
    Target = sum * (0.25 * _Opacity);
#ifdef LINEAR_TARGET
    Target.rgb *= Target.rgb / max(Target.a, 1e-3);
#endif
}
#endif
