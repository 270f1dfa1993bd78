// Matt plastic under a light of its own, so that the user's hands read equally well in every building.
#include "Include/Common.inc"
#include "Include/Surface.inc"

VARYING vec3 normal;
VARYING vec3 toViewer;

#ifdef VERTEX
void main()
{
    PassSurface();
    normal = WorldNormal();
    toViewer = normalize(CameraPosition - WorldPosition());
    gl_Position = ToClip(WorldPosition());
}
#endif

#ifdef FRAGMENT
void main()
{
    vec3 n = normalize(normal);
    float facing = max(dot(n, toViewer), 0.0);
    float fromAbove = n.y * 0.5 + 0.5;
    float sheen = pow(max(dot(n, normalize(toViewer + vec3(0.0, 1.2, 0.0))), 0.0), 24.0);
    vec3 color = BaseColor().rgb * (0.1 + 0.55 * fromAbove + 0.4 * facing) + 0.04 * sheen;
    Target = vec4(OutputColor(color), 1.0);
}
#endif
