#pragma kernel SampleCube
#pragma kernel Amplify

layout(local_size_x = 1) in;

#ifdef KERNEL_SampleCube
uniform samplerCube _Cube;
layout(std430) buffer _Values { vec4 values[]; };

void main()
{
    values[gl_GlobalInvocationID.x] = textureLod(_Cube, values[gl_GlobalInvocationID.x].xyz, 0.0);
}
#endif

#ifdef KERNEL_Amplify
layout(rgba32f) uniform image2D _Image;
uniform float _Gain;

void main()
{
    ivec2 here = ivec2(gl_GlobalInvocationID.xy);
    imageStore(_Image, here, imageLoad(_Image, here) * _Gain);
}
#endif
