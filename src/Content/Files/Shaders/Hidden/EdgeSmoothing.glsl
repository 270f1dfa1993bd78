// Blurs along the edges that it finds in a finished picture; on a software device far cheaper than multisampling.
#include "Include/FullScreen.inc"

#pragma property _BaseMap texture
#pragma depthtest off

#ifdef FRAGMENT
uniform sampler2D _BaseMap;

const float FaintestEdge = 0.04;
const float LongestReach = 2.5;

void main()
{
    // Between them, two gathers bring the pixel's diagonal neighbours and the four beside it. Green stands for brightness.
    vec2 pixel = 1.0 / vec2(textureSize(_BaseMap, 0));
    ivec2 here = ivec2(gl_FragCoord.xy);
    vec4 centre = texelFetch(_BaseMap, here, 0);
    float lowerLeft = textureLod(_BaseMap, uv + vec2(-0.5, -0.5) * pixel, 0.0).g;
    float lowerRight = textureLod(_BaseMap, uv + vec2(0.5, -0.5) * pixel, 0.0).g;
    float upperLeft = textureLod(_BaseMap, uv + vec2(-0.5, 0.5) * pixel, 0.0).g;
    float upperRight = textureLod(_BaseMap, uv + vec2(0.5, 0.5) * pixel, 0.0).g;

    vec2 along = vec2(upperLeft + upperRight - lowerLeft - lowerRight, upperLeft + lowerLeft - upperRight - lowerRight);
    float contrast = max(abs(along.x), abs(along.y));
    along = clamp(along / (min(abs(along.x), abs(along.y)) + 0.02), -4.0, 4.0) * 0.3 * pixel;
    vec4 blurred = 0.5 * (textureLod(_BaseMap, uv + along, 0.0) + textureLod(_BaseMap, uv - along, 0.0));
    Target = contrast > FaintestEdge ? mix(centre, blurred, 0.75) : centre;
}
#endif
