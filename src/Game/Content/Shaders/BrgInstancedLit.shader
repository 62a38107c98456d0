// Lit shader of the instanced batch renderer. Instance i of an indirect draw is placed from element i of the
// three buffers the render manager binds on the material, read as per-instance vertex inputs of the same names: world
// position, rotation quaternion (x, y, z, w) and scale. Lambert lighting from the main light, shadowed by its shadow
// map, plus ambient, linear fog.
shader BRG/InstancedLit

[common]
uniform mat4 _MatrixVP;

vec3 rotate(vec4 q, vec3 v) {
    vec3 t = 2.0 * cross(q.xyz, v);
    return v + q.w * t + cross(q.xyz, t);
}
[end]

pass Forward
tags LightMode=LitForward
keywords FOG_LINEAR _MAIN_LIGHT_SHADOWS _MAIN_LIGHT_SHADOWS_CASCADE _SHADOWS_SOFT _PCF _PCSS
[vertex]
layout(location = 0) in vec3 inPosition;
layout(location = 1) in vec3 inNormal;
layout(location = 3) in vec3 _PositionBuffer;
layout(location = 4) in vec4 _RotationBuffer;
layout(location = 5) in vec3 _ScaleBuffer;
out vec3 worldNormal;
out vec3 worldPosition;
void main() {
    worldPosition = _PositionBuffer + rotate(_RotationBuffer, inPosition * _ScaleBuffer);
    // Normals follow the inverse scale so that squashed instances stay lit correctly.
    worldNormal = rotate(_RotationBuffer, inNormal / _ScaleBuffer);
    gl_Position = _MatrixVP * vec4(worldPosition, 1.0);
}
[end]
[fragment]
uniform vec4 _Color;
uniform vec4 _MainLightPosition;
uniform vec4 _MainLightColor;
uniform vec4 _AmbientColor;
uniform vec4 _WorldSpaceCameraPos;
uniform vec4 _FogColor;
// x start, y end, z 1 / (end - start)
uniform vec4 _FogParams;
in vec3 worldNormal;
in vec3 worldPosition;
out vec4 fragColor;
#include "MainLightShadows.glsl"
void main() {
    vec3 n = normalize(worldNormal);
    float diffuse = max(dot(n, normalize(_MainLightPosition.xyz)), 0.0) * MainLightShadow(worldPosition, _WorldSpaceCameraPos.xyz);
    vec3 color = _Color.rgb * (_AmbientColor.rgb + _MainLightColor.rgb * diffuse);
#ifdef FOG_LINEAR
    float distance = length(worldPosition - _WorldSpaceCameraPos.xyz);
    float fog = clamp((_FogParams.y - distance) * _FogParams.z, 0.0, 1.0);
    color = mix(_FogColor.rgb, color, fog);
#endif
    fragColor = vec4(color, 1.0);
}
[end]

pass ShadowCaster
tags LightMode=ShadowCaster
[vertex]
layout(location = 0) in vec3 inPosition;
layout(location = 1) in vec3 inNormal;
layout(location = 3) in vec3 _PositionBuffer;
layout(location = 4) in vec4 _RotationBuffer;
layout(location = 5) in vec3 _ScaleBuffer;
#include "ShadowCasterBias.glsl"
void main() {
    vec3 world = _PositionBuffer + rotate(_RotationBuffer, inPosition * _ScaleBuffer);
    vec3 normal = normalize(rotate(_RotationBuffer, inNormal / _ScaleBuffer));
    gl_Position = _MatrixVP * vec4(ApplyShadowBias(world, normal), 1.0);
}
[end]
[fragment]
void main() { }
[end]
