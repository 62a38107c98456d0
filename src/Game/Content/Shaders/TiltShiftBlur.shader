// Tilt-shift blur: a sharp band around the focus height, blur growing above and below it.
// _MainTex is the blit source. _Params: x blur radius, y focus height, z blur strength, w downsampling ratio.
// Passes 0 and 1 blur the source (high and normal quality); pass 2 mixes the sharp source with _BlurredTex.
shader Hidden/CustomPostEffect/TiltShiftBlur

[common]
uniform sampler2D _MainTex;
uniform sampler2D _BlurredTex;
uniform vec4 _Params;

// 0 inside the sharp band, rising smoothly to 1 away from it. A larger blur radius narrows the band
// and blurs more of the image; at radius 0.5 the blur starts right at the focus height.
float BlurMask(float y)
{
    float halfBand = max(0.5 - _Params.x, 0.0) * 0.5;
    return smoothstep(halfBand, halfBand + 0.3, abs(y - _Params.y));
}

// Taps spread over a disc along a golden-angle spiral, so few taps cover it evenly. The disc grows with the
// mask: texels in the band stay sharp, those far from it spread over up to a few percent of the screen.
vec4 DiscBlur(vec2 uv, int taps)
{
    vec2 size = vec2(textureSize(_MainTex, 0));
    vec2 spread = vec2(size.y / size.x, 1.0) * _Params.z * 3.0 * BlurMask(uv.y);
    vec4 sum = texture(_MainTex, uv);
    for (int i = 1; i < taps; i++)
    {
        float radius = sqrt(float(i) / float(taps));
        float angle = float(i) * 2.39996323;
        sum += texture(_MainTex, uv + vec2(cos(angle), sin(angle)) * radius * spread);
    }
    return sum / float(taps);
}
[end]

pass HighQualityBlur
ztest off
zwrite off
cull off
[vertex]
out vec2 uv;
void main() {
    vec2 p = vec2((gl_VertexID << 1) & 2, gl_VertexID & 2);
    uv = p;
    gl_Position = vec4(p * 2.0 - 1.0, 0.0, 1.0);
}
[end]
[fragment]
in vec2 uv;
out vec4 fragColor;
void main() { fragColor = DiscBlur(uv, 24); }
[end]

pass NormalQualityBlur
ztest off
zwrite off
cull off
[vertex]
out vec2 uv;
void main() {
    vec2 p = vec2((gl_VertexID << 1) & 2, gl_VertexID & 2);
    uv = p;
    gl_Position = vec4(p * 2.0 - 1.0, 0.0, 1.0);
}
[end]
[fragment]
in vec2 uv;
out vec4 fragColor;
void main() { fragColor = DiscBlur(uv, 9); }
[end]

pass Composite
ztest off
zwrite off
cull off
[vertex]
out vec2 uv;
void main() {
    vec2 p = vec2((gl_VertexID << 1) & 2, gl_VertexID & 2);
    uv = p;
    gl_Position = vec4(p * 2.0 - 1.0, 0.0, 1.0);
}
[end]
[fragment]
in vec2 uv;
out vec4 fragColor;
void main() {
    vec4 sharp = texture(_MainTex, uv);
    vec4 blurred = texture(_BlurredTex, uv);
    fragColor = mix(sharp, blurred, BlurMask(uv.y));
}
[end]
