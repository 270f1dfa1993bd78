// An outline around the selected object, and a veil over it that is too thin to spoil its colours. The outline is the
// object's far side, swollen on screen until it shows around the near side.
#include "Include/Common.inc"

#pragma property _BaseColor color 0.2 0.66 1 1
#pragma queue 3000
#pragma blend alpha
#pragma depthwrite off
#pragma cull off
#pragma offset -1

uniform vec4 _BaseColor;

VARYING float facing;

#ifdef VERTEX
// As a share of the distance from the eye, so that it is equally wide near and far.
const float OutlineWidth = 0.005;

void main()
{
    vec3 position = WorldPosition();
    vec3 normal = normalize(WorldNormal());
    vec3 toViewer = normalize(CameraPosition - position);
    facing = dot(normal, toViewer);

    vec3 sideways = normal - facing * toViewer;
    float swelling = (1.0 - smoothstep(0.0, 0.2, facing)) * OutlineWidth * distance(CameraPosition, position);
    gl_Position = ToClip(position + sideways / max(length(sideways), 0.3) * swelling);
}
#endif

#ifdef FRAGMENT
void main()
{
    float grazing = 1.0 - clamp(abs(facing), 0.0, 1.0);
    float alpha = gl_FrontFacing ? 0.11 + 0.3 * pow(grazing, 4.0) : 0.9;
    Target = vec4(OutputColor(_BaseColor.rgb), _BaseColor.a * alpha);
}
#endif
