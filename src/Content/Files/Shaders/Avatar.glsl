// Soft clay under a light that goes with the viewer, so that a face is friendly from every side and in every building.
#include "Include/Common.inc"
#include "Include/Surface.inc"

#pragma property _HiddenWithin float 0

VARYING vec3 normal;
VARYING vec3 toViewer;

#ifdef VERTEX
uniform float _HiddenWithin;

void main()
{
    PassSurface();
    normal = WorldNormal();
    toViewer = normalize(CameraPosition - WorldPosition());

    bool isTooNear = distance(CameraPosition, ObjectToWorld[3].xyz) < _HiddenWithin * length(ObjectToWorld[0].xyz);
    gl_Position = isTooNear ? vec4(0.0, 0.0, 2.0, 1.0) : ToClip(WorldPosition());
}
#endif

#ifdef FRAGMENT
void main()
{
    const vec3 Shade = vec3(0.42, 0.33, 0.36);
    const vec3 Light = vec3(1.04, 1.02, 0.98);

    vec3 n = normalize(normal);
    vec3 toLight = normalize(toViewer + vec3(0.0, 0.7, 0.0) + 0.4 * cross(vec3(0.0, 1.0, 0.0), toViewer));
    float lit = smoothstep(-0.35, 1.0, dot(n, toLight));
    float sheen = pow(max(dot(n, normalize(toViewer + toLight)), 0.0), 28.0);

    // The rim sets dark hair off from a dark wall.
    float rim = pow(1.0 - clamp(dot(n, toViewer), 0.0, 1.0), 3.0) * (n.y * 0.5 + 0.5);
    Target = vec4(OutputColor(BaseColor().rgb * mix(Shade, Light, lit) + 0.025 * sheen + 0.06 * rim), 1.0);
}
#endif
