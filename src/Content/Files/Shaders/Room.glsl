// The stand-in for the user's real room: a pale hall with a metre grid on its floor and the edge of the play space.
// Like the picture of a headset's cameras it lies behind everything, so a building's floor never fights with it, and
// it is drawn last, so covered pixels cost nothing.
#include "Include/Common.inc"

#pragma property _PlaySpaceExtent float 30
#pragma property _IsOpen float 0
#pragma queue 2500
#pragma cull front

uniform float _PlaySpaceExtent;
uniform float _IsOpen;

flat VARYING vec3 eye;
VARYING vec3 sight;

#ifdef VERTEX
void main()
{
    eye = (inverse(ObjectToWorld) * vec4(CameraPosition, 1.0)).xyz;

    // Cut down to the floor, the box leaves all that is above the horizon to the sky.
    vec3 corner = vec3(Position.x, min(Position.y, Position.y * (1.0 - _IsOpen)), Position.z);
    sight = corner - eye;
    vec4 clip = ToClip((ObjectToWorld * vec4(corner, 1.0)).xyz);
    gl_Position = vec4(clip.xy, clip.w * 0.999999, clip.w);
}
#endif

#ifdef FRAGMENT
const vec3 Ceiling = vec3(0.33, 0.38, 0.46);
const vec3 Haze = vec3(0.6, 0.62, 0.65);
const vec3 Floor = vec3(0.3, 0.315, 0.34);
const vec3 Beyond = vec3(0.2, 0.21, 0.23);
const vec3 GridColor = vec3(0.52, 0.54, 0.57);
const vec3 BoundaryColor = vec3(0.1, 0.42, 0.8);

// How much of a pixel a line covers; one that is thinner than the pixel fades instead of flickering.
vec2 Coverage(vec2 offLine, vec2 halfWidth, vec2 pixel)
{
    return clamp((halfWidth - offLine) / pixel + 0.5, vec2(0.0), min(2.0 * halfWidth / pixel, 1.0));
}

void main()
{
    vec3 direction = normalize(sight);
    float range = eye.y / max(-direction.y, 1e-4);
    vec2 ground = eye.xz + direction.xz * range;
    vec2 pixel = fwidth(ground) + 1e-5;

    vec2 lines = Coverage(abs(fract(ground + 0.5) - 0.5), vec2(0.008), pixel);
    vec2 outside = abs(ground) - _PlaySpaceExtent;
    // The boundary is never thinner than a pixel or two, so that it can be made out from the middle of the room.
    vec2 halfWidth = max(min(pixel, 1.5), 0.06);
    vec2 edges = Coverage(abs(outside), halfWidth, pixel) * step(outside.yx, halfWidth.yx);
    vec3 color = max(outside.x, outside.y) > 0.0 ? Beyond : mix(Floor, GridColor, max(lines.x, lines.y));
    color = mix(color, BoundaryColor, max(edges.x, edges.y));

    float haze = range / (range + 22.0 + 4.0 * eye.y);
    float height = max(direction.y, 0.0);
    color = direction.y < 0.0 ? mix(color, Haze, haze) : mix(Haze, Ceiling, height / (0.45 + 0.55 * height));
    Target = vec4(OutputColor(color), 1.0);
}
#endif
