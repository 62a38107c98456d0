// Lit shader of the instanced batch renderer. Instance i of an indirect draw is placed from element i of the
// three storage buffers the render manager binds on the material: world position, rotation quaternion
// (x, y, z, w) and scale. Lambert lighting from the main light, shadowed by its shadow map, plus ambient, linear fog.
shader BRG/InstancedLit

[common]
uniform mat4 _MatrixVP;
// Positions and scales are tightly packed float triples (12 bytes), so they are read as floats.
layout(std430) readonly buffer _PositionBuffer { float positions[]; };
layout(std430) readonly buffer _RotationBuffer { vec4 rotations[]; };
layout(std430) readonly buffer _ScaleBuffer { float scales[]; };

vec3 rotate(vec4 q, vec3 v) {
    vec3 t = 2.0 * cross(q.xyz, v);
    return v + q.w * t + cross(q.xyz, t);
}

vec3 instanceWorldPosition(vec3 local, int i, out vec4 rotation) {
    vec3 position = vec3(positions[3 * i], positions[3 * i + 1], positions[3 * i + 2]);
    vec3 scale = vec3(scales[3 * i], scales[3 * i + 1], scales[3 * i + 2]);
    rotation = rotations[i];
    return position + rotate(rotation, local * scale);
}
[end]

pass Forward
tags LightMode=LitForward
keywords FOG_LINEAR _MAIN_LIGHT_SHADOWS _MAIN_LIGHT_SHADOWS_CASCADE _SHADOWS_SOFT _PCF _PCSS
[vertex]
layout(location = 0) in vec3 inPosition;
layout(location = 1) in vec3 inNormal;
out vec3 worldNormal;
out vec3 worldPosition;
void main() {
    vec4 rotation;
    worldPosition = instanceWorldPosition(inPosition, gl_InstanceID, rotation);
    int i = gl_InstanceID;
    vec3 scale = vec3(scales[3 * i], scales[3 * i + 1], scales[3 * i + 2]);
    // Normals follow the inverse scale so that squashed instances stay lit correctly.
    worldNormal = rotate(rotation, inNormal / scale);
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
#include "ShadowCasterBias.glsl"
void main() {
    vec4 rotation;
    vec3 world = instanceWorldPosition(inPosition, gl_InstanceID, rotation);
    int i = gl_InstanceID;
    vec3 normal = normalize(rotate(rotation, inNormal / vec3(scales[3 * i], scales[3 * i + 1], scales[3 * i + 2])));
    gl_Position = _MatrixVP * vec4(ApplyShadowBias(world, normal), 1.0);
}
[end]
[fragment]
void main() { }
[end]
