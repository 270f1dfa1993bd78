// A daytime sky with a sun and one layer of clouds, which reddens and dims as the sun sinks.
#include "Include/FullScreen.inc"

#pragma property _ZenithColor color 0.36 0.6 0.9 1
#pragma property _HorizonColor color 0.88 0.93 0.97 1
#pragma property _GroundColor color 0.72 0.75 0.72 1
#pragma property _CloudMap texture
#pragma keywords _REFLECTION

#ifdef FRAGMENT
uniform vec4 _ZenithColor;
uniform vec4 _HorizonColor;
uniform vec4 _GroundColor;
uniform sampler2D _CloudMap;

// Globals. They keep the sun in the sky while its light is switched off, and give each run other clouds.
uniform vec4 _OverwriteLightDirection;
uniform vec4 _OverwriteLightColor;
uniform mat4 _CloudsRotation;

const vec3 DuskColor = vec3(1.0, 0.52, 0.28);
const float CloudScale = 0.16;
const float DaylightGain = 1.6;
const float DaylightPallor = 0.35;

void main()
{
    vec4 near = InverseViewProjection * vec4(uv * 2.0 - 1.0, -1.0, 1.0);
    vec4 further = InverseViewProjection * vec4(uv * 2.0 - 1.0, 0.9, 1.0);
    vec3 direction = normalize(further.xyz * near.w - near.xyz * further.w);
    bool isOverwritten = _OverwriteLightColor.a > 0.0;
    vec3 toSun = isOverwritten ? _OverwriteLightDirection.xyz : SunDirection;
    vec3 sunColor = isOverwritten ? _OverwriteLightColor.rgb : vec3(1.0);

    float height = max(direction.y, 0.0);
    float haze = (1.0 - height) * (1.0 - height);
    float sunward = max(dot(direction, toSun), 0.0);
    float dusk = 1.0 - smoothstep(0.0, 0.3, toSun.y);
    vec3 horizon = mix(_HorizonColor.rgb, DuskColor, dusk * (0.3 + 0.6 * sunward));
    vec3 color = mix(_ZenithColor.rgb, horizon, haze * haze);

#ifdef _REFLECTION
    // While the light at a point is measured, the sky is as bright against the rooms as daylight is, and less blue than
    // it is painted. The sun shines on things by itself, and the clouds differ from peer to peer.
    color = DaylightGain * mix(color, vec3(1.0), DaylightPallor);
#else
    float glow = 0.003 / (1.005 - sunward);
    color += sunColor * (glow + 4.0 * smoothstep(0.9997, 0.9999, sunward));
#endif

#if defined(HAS_CloudMap) && !defined(_REFLECTION)
    vec2 overhead = direction.xz / (height + 0.2) * CloudScale + _CloudsRotation[0].xy;
    float density = textureLod(_CloudMap, overhead, 0.0).r;
    vec3 cloud = mix(vec3(0.97), DuskColor + 0.2, dusk) * (1.0 - 0.3 * smoothstep(0.62, 0.9, density));
    color = mix(color, cloud, 0.85 * smoothstep(0.5, 0.72, density) * smoothstep(0.02, 0.22, height));
#endif

    color = mix(color, mix(horizon, _GroundColor.rgb, smoothstep(0.0, 0.12, -direction.y)), step(direction.y, 0.0));
    Target = vec4(OutputColor(color * mix(0.04, 1.0, smoothstep(-0.2, 0.12, toSun.y))), 1.0);
}
#endif
