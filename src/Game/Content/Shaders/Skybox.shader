// A sky gradient from the ground colour through the horizon to the zenith, with a sun disc toward the main light.
// Drawn as one full-screen triangle at the far plane behind everything drawn before it.
shader Standard/Skybox
queue Background

pass Sky
tags LightMode=Skybox
ztest on
zwrite off
cull off
[vertex]
out vec2 vClip;
void main()
{
    vec2 position = vec2((gl_VertexID << 1) & 2, gl_VertexID & 2) * 2.0 - 1.0;
    vClip = position;
    gl_Position = vec4(position, 1.0, 1.0);
}
[end]
[fragment]
in vec2 vClip;
out vec4 outColor;
uniform mat4 _MatrixInvVP;
uniform vec4 _WorldSpaceCameraPos;
uniform vec4 _MainLightPosition;
uniform vec4 _MainLightColor;
uniform vec4 _SkyColor;
uniform vec4 _HorizonColor;
uniform vec4 _GroundColor;
uniform float _SunSize;
uniform float _TopDownOffset;
void main()
{
    vec4 far = _MatrixInvVP * vec4(vClip, 1.0, 1.0);
    vec3 direction = normalize(far.xyz / far.w - _WorldSpaceCameraPos.xyz);
    float height = direction.y + _TopDownOffset;
    vec3 color = height >= 0.0
        ? mix(_HorizonColor.rgb, _SkyColor.rgb, pow(clamp(height, 0.0, 1.0), 0.5))
        : mix(_HorizonColor.rgb, _GroundColor.rgb, clamp(-height * 4.0, 0.0, 1.0));
    // Kept above zero so that the edges stay in order: a size of 0 shows no disc.
    float sunSize = max(_SunSize, 1e-4);
    float sun = smoothstep(1.0 - sunSize * 0.01, 1.0 - sunSize * 0.008, dot(direction, _MainLightPosition.xyz));
    color += _MainLightColor.rgb * sun;
    outColor = vec4(color, 1.0);
}
[end]
