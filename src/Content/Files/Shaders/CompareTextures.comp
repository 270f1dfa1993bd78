// Counts how much two pictures of one size differ. The background, which neither covers, is left out of it.
#pragma kernel CSMain

layout(local_size_x = 8, local_size_y = 8) in;

uniform sampler2D TexA;
uniform sampler2D TexB;
uniform int Width;
uniform int Height;

layout(std430) buffer DiffCount
{
    uint differing;
    uint compared;
    uint shownInA;
    uint shownInB;
};

// Colours are compared much as the eye sees them, or all dark ones would pass for each other.
// Rounding may move an edge by one of a pixel's four samples, which is no difference.
const float ColorTolerance = 0.03;
const float CoverageTolerance = 0.3;

void main()
{
    ivec2 here = ivec2(gl_GlobalInvocationID.xy);
    if (here.x >= Width || here.y >= Height)
    {
        return;
    }

    vec4 a = texelFetch(TexA, here, 0);
    vec4 b = texelFetch(TexB, here, 0);
    if (a.a == 0.0 && b.a == 0.0)
    {
        return;
    }

    vec4 gap = abs(vec4(sqrt(a.rgb) - sqrt(b.rgb), a.a - b.a));
    bool differs = gap.a > 0.0 ? gap.a > CoverageTolerance : max(gap.r, max(gap.g, gap.b)) > ColorTolerance;
    atomicAdd(differing, uint(differs));
    atomicAdd(compared, 1u);
    atomicAdd(shownInA, uint(a.a > 0.0));
    atomicAdd(shownInB, uint(b.a > 0.0));
}
