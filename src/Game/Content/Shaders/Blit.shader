// Copies _MainTex over the whole target.
shader Hidden/Blit
queue Overlay

pass Copy
ztest off
zwrite off
cull off
[vertex]
out vec2 vUv;
void main()
{
    vec2 position = vec2((gl_VertexID << 1) & 2, gl_VertexID & 2) * 2.0 - 1.0;
    vUv = position * 0.5 + 0.5;
    gl_Position = vec4(position, 0.0, 1.0);
}
[end]
[fragment]
in vec2 vUv;
out vec4 outColor;
uniform sampler2D _MainTex;
void main() { outColor = texture(_MainTex, vUv); }
[end]
