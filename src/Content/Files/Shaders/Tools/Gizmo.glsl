// The gizmo's handles: in front of everything, shaded from the eye, and a few pixels wide however far away they are.
#include "Include/Common.inc"

#pragma property _BaseColor color 1 1 1 1
#pragma property _FarSideOpacity float 1
#pragma blend alpha
#pragma depthtest off
#pragma depthwrite off

uniform vec4 _BaseColor;
uniform float _FarSideOpacity;

VARYING float facing;
VARYING float nearness;

#ifdef VERTEX
const float SwellPerMetre = 0.0022;

void main()
{
    vec3 centre = ObjectToWorld[3].xyz;
    vec3 toViewer = CameraPosition - WorldPosition();
    facing = abs(dot(WorldNormal(), normalize(toViewer)));
    nearness = dot(WorldPosition() - centre, normalize(CameraPosition - centre)) / length(ObjectToWorld[0].xyz);
    gl_Position = ToClip(WorldPosition() + WorldNormal() * length(toViewer) * SwellPerMetre);
}
#endif

#ifdef FRAGMENT
void main()
{
    // With no depth to tell them apart, the half of a circle that lies behind the object is the paler one.
    float opacity = mix(_FarSideOpacity, 1.0, smoothstep(-0.5, 0.1, nearness));
    Target = vec4(OutputColor(_BaseColor.rgb * (0.45 + 0.6 * facing)), opacity);
}
#endif
