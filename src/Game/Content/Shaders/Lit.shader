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

#ifdef _MAIN_LIGHT_SHADOWS
uniform sampler2DShadow _MainLightShadowmapTexture;
uniform mat4 _MainLightWorldToShadow[5];
uniform vec4 _MainLightShadowParams;
uniform vec4 _CascadeShadowSplitSpheres0;
uniform vec4 _CascadeShadowSplitSpheres1;
uniform vec4 _CascadeShadowSplitSpheres2;
uniform vec4 _CascadeShadowSplitSpheres3;
uniform vec4 _CascadeShadowSplitSphereRadii;
uniform vec4 _MainLightShadowOffset0;
uniform vec4 _MainLightShadowOffset1;
uniform vec4 _MainLightShadowmapSize;
uniform float _PCFSampleCount;
uniform float _PCFSampleSeprateSize;
uniform float _PCSSLightSize;

int CascadeIndex(vec3 world)
{
#ifdef _MAIN_LIGHT_SHADOWS_CASCADE
    vec3 d0 = world - _CascadeShadowSplitSpheres0.xyz;
    vec3 d1 = world - _CascadeShadowSplitSpheres1.xyz;
    vec3 d2 = world - _CascadeShadowSplitSpheres2.xyz;
    vec3 d3 = world - _CascadeShadowSplitSpheres3.xyz;
    vec4 distances = vec4(dot(d0, d0), dot(d1, d1), dot(d2, d2), dot(d3, d3));
    vec4 inside = vec4(lessThan(distances, _CascadeShadowSplitSphereRadii));
    inside.yzw = clamp(inside.yzw - inside.xyz, 0.0, 1.0);
    return int(4.0 - dot(inside, vec4(4.0, 3.0, 2.0, 1.0)));
#else
    return 0;
#endif
}

float SampleShadow(vec3 coord)
{
#if defined(_PCF) || defined(_PCSS)
    float taps = max(_PCFSampleCount, 1.0);
    float spread = max(_PCFSampleSeprateSize, 1.0);
#ifdef _PCSS
    spread *= max(_PCSSLightSize, 1.0);
#endif
    float sum = 0.0;
    float count = 0.0;
    float centre = (taps - 1.0) * 0.5;
    for (float y = 0.0; y < taps; y += 1.0)
        for (float x = 0.0; x < taps; x += 1.0)
        {
            vec2 offset = (vec2(x, y) - centre) * spread * _MainLightShadowmapSize.xy;
            sum += texture(_MainLightShadowmapTexture, vec3(coord.xy + offset, coord.z));
            count += 1.0;
        }
    return sum / count;
#else
#ifdef _SHADOWS_SOFT
    if (_MainLightShadowParams.y > 0.5)
    {
        float sum = texture(_MainLightShadowmapTexture, coord + _MainLightShadowOffset0.xyz);
        sum += texture(_MainLightShadowmapTexture, coord + _MainLightShadowOffset1.xyz);
        sum += texture(_MainLightShadowmapTexture, coord - _MainLightShadowOffset0.xyz);
        sum += texture(_MainLightShadowmapTexture, coord - _MainLightShadowOffset1.xyz);
        return sum * 0.25;
    }
#endif
    return texture(_MainLightShadowmapTexture, coord);
#endif
}

float MainLightShadow(vec3 world)
{
    vec4 coord = _MainLightWorldToShadow[CascadeIndex(world)] * vec4(world, 1.0);
    coord.xyz /= max(coord.w, 1e-6);
    if (coord.z <= 0.0 || coord.z >= 1.0) return 1.0;
    float shadow = mix(1.0, SampleShadow(coord.xyz), _MainLightShadowParams.x);
    vec3 toCamera = world - _WorldSpaceCameraPos.xyz;
    float fade = clamp(dot(toCamera, toCamera) * _MainLightShadowParams.z + _MainLightShadowParams.w, 0.0, 1.0);
    return mix(shadow, 1.0, fade);
}
#endif

void main()
{
    vec3 n = normalize(vNormal);
    vec3 lighting = _AmbientColor.rgb;
    float shadow = 1.0;
#ifdef _MAIN_LIGHT_SHADOWS
    shadow = MainLightShadow(vWorldPosition);
#endif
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

// Depth only, pushed along the light and against the normal by the bias the shadow pass sets.
pass ShadowCaster
tags LightMode=ShadowCaster
cull back
[vertex]
layout(location = 0) in vec3 inPosition;
layout(location = 1) in vec3 inNormal;
uniform vec4 _ShadowBias;
uniform vec4 _LightDirection;
void main()
{
    vec3 world = (_ObjectToWorld * vec4(inPosition, 1.0)).xyz;
    vec3 normal = normalize(mat3(transpose(_WorldToObject)) * inNormal);
    vec3 toLight = normalize(_LightDirection.xyz);
    float scale = 1.0 - clamp(dot(toLight, normal), 0.0, 1.0);
    world += toLight * _ShadowBias.x - normal * (_ShadowBias.y * scale);
    gl_Position = _MatrixVP * vec4(world, 1.0);
}
[end]
[fragment]
void main() { }
[end]
