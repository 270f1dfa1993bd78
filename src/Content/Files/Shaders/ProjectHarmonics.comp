// Projects a cube map onto the nine harmonics, a chunk of its samples at a time. A row holds red, green, then blue.
#pragma kernel CSMain
#pragma kernel CSReduce

layout(local_size_x = 64) in;

const int BasisCount = 9;
const int RowLength = 3 * BasisCount;

uniform int _ChunkCount;

layout(std430) buffer _Coeffs
{
    float rows[];
};

#ifdef KERNEL_CSMain
uniform samplerCube _ProbeTex;
uniform int _TotalSamples;
uniform int _ChunkOffset;

// A Fibonacci spiral. The golden ratio is in fixed point, which wraps exactly where a float would lose its digits.
vec3 Direction(int index)
{
    const uint GoldenTurn = 2654435769u;
    const float RadiansPerUnit = 6.28318531 / 4294967296.0;
    float angle = float(uint(index) * GoldenTurn) * RadiansPerUnit;
    float height = 1.0 - (2.0 * float(index) + 1.0) / float(_TotalSamples);
    float radius = sqrt(1.0 - height * height);
    return vec3(radius * cos(angle), height, radius * sin(angle));
}

void main()
{
    int row = int(gl_GlobalInvocationID.x);
    if (row >= _ChunkCount)
    {
        return;
    }

    vec3 d = Direction(_ChunkOffset + row);
    vec3 color = textureLod(_ProbeTex, d, 0.0).rgb;
    float basis[BasisCount] = float[](
        0.2820948,
        0.48860252 * d.y,
        0.48860252 * d.z,
        0.48860252 * d.x,
        1.0925485 * d.x * d.y,
        1.0925485 * d.y * d.z,
        0.31539157 * (3.0 * d.z * d.z - 1.0),
        1.0925485 * d.x * d.z,
        0.54627424 * (d.x * d.x - d.y * d.y));
    for (int i = 0; i < RowLength; i++)
    {
        rows[row * RowLength + i] = color[i / BasisCount] * basis[i % BasisCount];
    }
}
#endif

#ifdef KERNEL_CSReduce
layout(std430) buffer _Result
{
    float sums[];
};

void main()
{
    int column = int(gl_LocalInvocationID.x);
    if (column >= RowLength)
    {
        return;
    }

    float sum = 0.0;
    for (int row = 0; row < _ChunkCount; row++)
    {
        sum += rows[row * RowLength + column];
    }

    sums[column] = sum;
}
#endif
