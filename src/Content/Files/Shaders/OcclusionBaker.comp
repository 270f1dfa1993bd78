// Finishes an occlusion map. Red is the share of the light that arrives, and alpha is zero where no surface lies.
#pragma kernel Resolve
#pragma kernel Dilate
#pragma kernel Soften

layout(local_size_x = 8, local_size_y = 8) in;

layout(rgba32f) uniform image2D _Input;

#ifdef KERNEL_Resolve
uniform float _OcclusionBias;
uniform float _OcclusionGain;

void main()
{
    ivec2 here = ivec2(gl_GlobalInvocationID.xy);
    vec4 sum = imageLoad(_Input, here);

    // The bias stands in for the light that bounces into the darkest corners.
    float light = (min(sum.r * _OcclusionGain, 1.0) + _OcclusionBias) / (1.0 + _OcclusionBias);

    // What dilation does not reach stays white, so that the coarser levels of the map never darken a surface.
    imageStore(_Input, here, sum.a > 0.0 ? vec4(light, 0.0, 0.0, 1.0) : vec4(1.0, 0.0, 0.0, 0.0));
}
#else
layout(rgba32f) uniform image2D _Output;

// The weighted mean of the covered texels among the nine; a texel beyond the border reads as uncovered.
vec4 MeanAround(ivec2 here, vec4 otherwise)
{
    vec2 sum = vec2(0.0);
    for (int y = -1; y <= 1; y++)
    {
        for (int x = -1; x <= 1; x++)
        {
            vec4 texel = imageLoad(_Input, here + ivec2(x, y));
            sum += vec2(texel.r, 1.0) * texel.a * float((2 - abs(x)) * (2 - abs(y)));
        }
    }

    return sum.y > 0.0 ? vec4(sum.x / sum.y, 0.0, 0.0, 1.0) : otherwise;
}

void main()
{
    ivec2 here = ivec2(gl_GlobalInvocationID.xy);
    vec4 texel = imageLoad(_Input, here);
#ifdef KERNEL_Dilate
    imageStore(_Output, here, texel.a > 0.0 ? texel : MeanAround(here, texel));
#else
    // Faint shade is thrown from afar and is blurred most; where something touches, it is dark and stays sharp.
    imageStore(_Output, here, mix(texel, MeanAround(here, texel), mix(0.1, 1.0, smoothstep(0.55, 0.9, texel.r))));
#endif
}
#endif
