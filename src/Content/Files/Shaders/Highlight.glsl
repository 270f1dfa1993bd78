// A veil over the selected object that is strongest where its surface turns away.
#include "Include/Common.inc"

#pragma property _BaseColor color 0.3 0.72 1 1
#pragma queue 3000
#pragma blend alpha
#pragma depthwrite off
#pragma offset -1

uniform vec4 _BaseColor;

VARYING vec3 normal;
VARYING vec3 toViewer;

#ifdef VERTEX
void main()
{
    normal = WorldNormal();
    toViewer = CameraPosition - WorldPosition();
    gl_Position = ToClip(WorldPosition());
}
#endif

#ifdef FRAGMENT
void main()
{
    float grazing = 1.0 - abs(dot(normalize(normal), normalize(toViewer)));
    Target = vec4(OutputColor(_BaseColor.rgb), _BaseColor.a * (0.18 + 0.45 * grazing * grazing));
}
#endif
