// The pipeline's bloom: bright pass, blur chain down, scatter back up, composite added onto the camera's colour.
// _MainTex is the blit source; sizes come from textureSize, so one material serves every level.
shader Hidden/Pipeline/Bloom

[common]
uniform sampler2D _MainTex;
// x threshold, y soft knee (threshold * 0.5), z scatter, w intensity
uniform vec4 _BloomParams;
uniform vec4 _BloomTint;
[end]

pass Prefilter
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
    // 4 bilinear taps cover a 4x4 texel footprint of the full-size source.
    vec2 texel = 1.0 / vec2(textureSize(_MainTex, 0));
    vec3 c = texture(_MainTex, uv + texel * vec2(-1.0, -1.0)).rgb
           + texture(_MainTex, uv + texel * vec2( 1.0, -1.0)).rgb
           + texture(_MainTex, uv + texel * vec2(-1.0,  1.0)).rgb
           + texture(_MainTex, uv + texel * vec2( 1.0,  1.0)).rgb;
    c = min(c * 0.25, vec3(65000.0));
    float brightness = max(c.r, max(c.g, c.b));
    float threshold = _BloomParams.x;
    float knee = _BloomParams.y;
    float soft = clamp(brightness - threshold + knee, 0.0, 2.0 * knee);
    soft = soft * soft / (4.0 * knee + 1e-5);
    float contribution = max(soft, brightness - threshold) / max(brightness, 1e-5);
    fragColor = vec4(c * contribution, 1.0);
}
[end]

pass BlurHorizontal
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
// Reads the level above (twice this size): 9 taps, two source texels apart, Gaussian weights.
void main() {
    float dx = 1.0 / float(textureSize(_MainTex, 0).x);
    vec3 c = texture(_MainTex, uv).rgb * 0.227027;
    c += (texture(_MainTex, uv - vec2(dx * 2.0, 0.0)).rgb + texture(_MainTex, uv + vec2(dx * 2.0, 0.0)).rgb) * 0.194595;
    c += (texture(_MainTex, uv - vec2(dx * 4.0, 0.0)).rgb + texture(_MainTex, uv + vec2(dx * 4.0, 0.0)).rgb) * 0.121622;
    c += (texture(_MainTex, uv - vec2(dx * 6.0, 0.0)).rgb + texture(_MainTex, uv + vec2(dx * 6.0, 0.0)).rgb) * 0.054054;
    c += (texture(_MainTex, uv - vec2(dx * 8.0, 0.0)).rgb + texture(_MainTex, uv + vec2(dx * 8.0, 0.0)).rgb) * 0.016216;
    fragColor = vec4(c, 1.0);
}
[end]

pass BlurVertical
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
// Same size as the source: 5 bilinear taps that sample 9 texels.
void main() {
    float dy = 1.0 / float(textureSize(_MainTex, 0).y);
    vec3 c = texture(_MainTex, uv).rgb * 0.227027;
    c += (texture(_MainTex, uv - vec2(0.0, dy * 1.3846154)).rgb + texture(_MainTex, uv + vec2(0.0, dy * 1.3846154)).rgb) * 0.3162162;
    c += (texture(_MainTex, uv - vec2(0.0, dy * 3.2307692)).rgb + texture(_MainTex, uv + vec2(0.0, dy * 3.2307692)).rgb) * 0.0702703;
    fragColor = vec4(c, 1.0);
}
[end]

pass Upsample
ztest off
zwrite off
cull off
[common]
uniform sampler2D _BloomLowMip;
[end]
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
    vec3 high = texture(_MainTex, uv).rgb;
    vec3 low = texture(_BloomLowMip, uv).rgb;
    fragColor = vec4(mix(high, low, _BloomParams.z), 1.0);
}
[end]

pass Composite
ztest off
zwrite off
cull off
blend additive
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
// _MainTex is the scattered glow; blending adds it onto the image in place, and alpha 0 leaves the image's alpha.
void main() {
    fragColor = vec4(texture(_MainTex, uv).rgb * _BloomParams.w * _BloomTint.rgb, 0.0);
}
[end]
