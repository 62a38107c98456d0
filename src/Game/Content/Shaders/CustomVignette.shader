// World-point vignette: darkens the image away from up to ten points on the view. _MainTex is the copied camera image.
// _Coordinates[i].xy are the points, 0 to 1 across the view; the first _CoordinateCount are used. Around each point a
// round mask of radius _MaskSize (in view heights; _AspectRatio is width over height) keeps the image as it is; past it
// the darkening rises over _MaskSmooth to _Intensity. Overlapping masks join smoothly.
shader Hidden/CustomVignette
queue Overlay

pass Vignette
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
uniform vec4 _Coordinates[10];
uniform float _CoordinateCount;
uniform float _Intensity;
uniform float _MaskSize;
uniform float _MaskSmooth;
uniform float _AspectRatio;
void main()
{
    vec4 color = texture(_MainTex, vUv);
    int count = clamp(int(_CoordinateCount + 0.5), 0, 10);
    float darkness = count > 0 ? 1.0 : 0.0;
    vec2 scale = vec2(_AspectRatio, 1.0);
    for (int i = 0; i < count; i++)
    {
        float distanceToPoint = length((vUv - _Coordinates[i].xy) * scale);
        darkness *= smoothstep(_MaskSize, _MaskSize + max(_MaskSmooth, 1e-4), distanceToPoint);
    }
    outColor = vec4(color.rgb * (1.0 - _Intensity * darkness), color.a);
}
[end]
