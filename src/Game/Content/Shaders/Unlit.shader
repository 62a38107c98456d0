// A flat colour, fogged when linear fog is on.
shader Standard/Unlit
queue Geometry

pass Unlit
tags LightMode=Unlit
keywords FOG_LINEAR
[vertex]
layout(location = 0) in vec3 inPosition;
uniform mat4 _ObjectToWorld;
uniform mat4 _MatrixVP;
out vec3 vWorldPosition;
void main()
{
    vec4 world = _ObjectToWorld * vec4(inPosition, 1.0);
    vWorldPosition = world.xyz;
    gl_Position = _MatrixVP * world;
}
[end]
[fragment]
in vec3 vWorldPosition;
out vec4 outColor;
uniform vec4 _Color;
uniform vec4 _WorldSpaceCameraPos;
uniform vec4 _FogColor;
uniform vec4 _FogParams;
void main()
{
    vec3 color = _Color.rgb;
#ifdef FOG_LINEAR
    float fog = clamp((_FogParams.y - length(vWorldPosition - _WorldSpaceCameraPos.xyz)) * _FogParams.z, 0.0, 1.0);
    color = mix(_FogColor.rgb, color, fog);
#endif
    outColor = vec4(color, _Color.a);
}
[end]
