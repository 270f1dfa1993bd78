// Blurs along the edges that it finds in a finished picture; on a software device far cheaper than multisampling.
#include "Include/FullScreen.inc"

#pragma property _BaseMap texture
#pragma depthtest off

#ifdef FRAGMENT
uniform sampler2D _BaseMap;

const float FaintestEdge = 0.02;

vec3 At(vec2 offset)
{
    return textureLod(_BaseMap, uv + offset, 0.0).rgb;
}

float Brightness(vec3 color)
{
    return dot(color, vec3(0.25, 0.5, 0.25));
}

void main()
{
    // A tap on one of the pixel's corners averages the four pixels around that corner.
    vec2 pixel = 1.0 / vec2(textureSize(_BaseMap, 0));
    vec4 centre = texelFetch(_BaseMap, ivec2(gl_FragCoord.xy), 0);
    float lowerLeft = Brightness(At(vec2(-0.5, -0.5) * pixel));
    float lowerRight = Brightness(At(vec2(0.5, -0.5) * pixel));
    float upperLeft = Brightness(At(vec2(-0.5, 0.5) * pixel));
    float upperRight = Brightness(At(vec2(0.5, 0.5) * pixel));
    vec2 along = vec2(upperLeft + upperRight - lowerLeft - lowerRight, upperLeft + lowerLeft - upperRight - lowerRight);
    float contrast = max(abs(along.x), abs(along.y));

    // The flatter an edge lies, the longer its steps, and the further the blur has to reach.
    float slant = min(abs(along.x), abs(along.y)) / (contrast + 1e-5);
    vec2 reach = along / (contrast + 1e-5) * pixel / (1.0 + 3.0 * slant);
    vec3 near = (centre.rgb + 2.0 * (At(1.5 * reach) + At(-1.5 * reach))) / 5.0;
    vec3 far = (5.0 * near + 2.0 * (At(3.5 * reach) + At(-3.5 * reach))) / 9.0;

    // Where the long blur has run into something else, the short one has to do.
    bool hasStrayed = abs(Brightness(far - near)) > 0.25 * contrast;
    Target = vec4(
        mix(centre.rgb, hasStrayed ? near : far, smoothstep(FaintestEdge, 2.0 * FaintestEdge, contrast)), centre.a);
}
#endif
