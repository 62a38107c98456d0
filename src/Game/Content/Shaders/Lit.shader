// Forward lighting: the main directional light (its colour carries intensity and colour temperature),
// up to 8 point and spot lights, ambient light, linear fog and the main light's shadow map. With _ACCUMULATED_TIME_PULSE
// the surface glows in its own colour, breathing once every 4 seconds of "_AccumulatedTime".
shader Standard/Lit
queue Geometry

[common]
uniform mat4 _ObjectToWorld;
uniform mat4 _WorldToObject;
uniform mat4 _MatrixVP;
[end]

pass Forward
tags LightMode=LitForward
keywords FOG_LINEAR _MAIN_LIGHT_SHADOWS _MAIN_LIGHT_SHADOWS_CASCADE _SHADOWS_SOFT _PCF _PCSS _ACCUMULATED_TIME_PULSE
[vertex]
layout(location = 0) in vec3 inPosition;
layout(location = 1) in vec3 inNormal;
layout(location = 2) in vec2 inUv;
out vec3 vWorldPosition;
out vec3 vNormal;
out vec2 vUv;
void main()
{
    vec4 world = _ObjectToWorld * vec4(inPosition, 1.0);
    vWorldPosition = world.xyz;
    vNormal = mat3(transpose(_WorldToObject)) * inNormal;
    vUv = inUv;
    gl_Position = _MatrixVP * world;
}
[end]
[fragment]
in vec3 vWorldPosition;
in vec3 vNormal;
in vec2 vUv;
out vec4 outColor;

uniform vec4 _Color;
uniform vec4 _WorldSpaceCameraPos;
uniform vec4 _AmbientColor;
uniform vec4 _MainLightPosition;
uniform vec4 _MainLightColor;
uniform vec4 _AdditionalLightsCount;
uniform vec4 _AdditionalLightsPosition[8];
uniform vec4 _AdditionalLightsColor[8];
uniform vec4 _AdditionalLightsAttenuation[8];
uniform vec4 _AdditionalLightsSpotDir[8];
uniform vec4 _FogColor;
uniform vec4 _FogParams;
#ifdef _ACCUMULATED_TIME_PULSE
uniform float _AccumulatedTime;
#endif

#include "MainLightShadows.glsl"

void main()
{
    vec3 n = normalize(vNormal);
    vec3 lighting = _AmbientColor.rgb;
    float shadow = MainLightShadow(vWorldPosition, _WorldSpaceCameraPos.xyz);
    lighting += _MainLightColor.rgb * max(dot(n, _MainLightPosition.xyz), 0.0) * shadow;

    int count = int(_AdditionalLightsCount.x);
    for (int i = 0; i < count; i++)
    {
        vec3 toLight = _AdditionalLightsPosition[i].xyz - vWorldPosition;
        float distanceSq = max(dot(toLight, toLight), 1e-4);
        vec3 direction = toLight * inversesqrt(distanceSq);
        vec4 attenuation = _AdditionalLightsAttenuation[i];
        float range = distanceSq * attenuation.x;
        float smoothing = clamp(1.0 - range * range, 0.0, 1.0);
        float falloff = smoothing * smoothing / (1.0 + distanceSq);
        float cone = clamp(dot(_AdditionalLightsSpotDir[i].xyz, direction) * attenuation.y + attenuation.z, 0.0, 1.0);
        lighting += _AdditionalLightsColor[i].rgb * falloff * cone * cone * max(dot(n, direction), 0.0);
    }

    vec3 color = _Color.rgb * lighting;
#ifdef _ACCUMULATED_TIME_PULSE
    // The time restarts every 120 seconds, a whole number of breaths, so the glow does not jump.
    color += _Color.rgb * 0.4 * (0.5 - 0.5 * cos(_AccumulatedTime * 1.5707963));
#endif
#ifdef FOG_LINEAR
    float distanceToCamera = length(vWorldPosition - _WorldSpaceCameraPos.xyz);
    float fog = clamp((_FogParams.y - distanceToCamera) * _FogParams.z, 0.0, 1.0);
    color = mix(_FogColor.rgb, color, fog);
#endif
    outColor = vec4(color, _Color.a);
}
[end]

// Depth only, pushed away from the light and inwards by the bias the shadow pass sets.
pass ShadowCaster
tags LightMode=ShadowCaster
cull back
[vertex]
layout(location = 0) in vec3 inPosition;
layout(location = 1) in vec3 inNormal;
#include "ShadowCasterBias.glsl"
void main()
{
    vec3 world = (_ObjectToWorld * vec4(inPosition, 1.0)).xyz;
    vec3 normal = normalize(mat3(transpose(_WorldToObject)) * inNormal);
    gl_Position = _MatrixVP * vec4(ApplyShadowBias(world, normal), 1.0);
}
[end]
[fragment]
void main() { }
[end]
