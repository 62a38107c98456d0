// Main-light shadow receiving, shared by the lit shaders' fragment stages. MainLightShadow(world, camera) gives 1 where
// the main light reaches and down to 1 - strength in shadow; it is 1 without the _MAIN_LIGHT_SHADOWS keyword.
// Filters by keyword: _PCF (a rotated spiral disc of _PCFSampleCount taps, radius _PCFSampleSeprateSize in atlas UV),
// _PCSS (blocker search, penumbra from the blockers' distance, then that disc), otherwise one hardware-compared tap,
// or four half-texel taps with _SHADOWS_SOFT when the light's shadows are soft.
#ifdef _MAIN_LIGHT_SHADOWS
#ifdef _PCSS
// The blocker search reads depths, so the map is read without comparison and compared here.
uniform sampler2D _MainLightShadowmapTexture;
#else
uniform sampler2DShadow _MainLightShadowmapTexture;
#endif
uniform mat4 _MainLightWorldToShadow[5];
// x strength, y 1 for soft shadows, z and w the distance fade's scale and bias over the squared distance.
uniform vec4 _MainLightShadowParams;
uniform vec4 _CascadeShadowSplitSpheres0;
uniform vec4 _CascadeShadowSplitSpheres1;
uniform vec4 _CascadeShadowSplitSpheres2;
uniform vec4 _CascadeShadowSplitSpheres3;
uniform vec4 _CascadeShadowSplitSphereRadii;
uniform vec4 _MainLightShadowOffset0;
uniform vec4 _MainLightShadowOffset1;
// x, y one texel in UV; z, w the atlas size in texels.
uniform vec4 _MainLightShadowmapSize;
uniform float _PCFSampleCount;
uniform float _PCFSampleSeprateSize;
uniform float _PCSSLightSize;
uniform float _PCSSLightFrustumWidth;
uniform float _PCSSNearPlane;
uniform float _PCSSBlockSearchCount;

const float kGoldenAngle = 2.39996323;
const float kMaxSamples = 64.0;

// The first cascade whose sphere holds the point; 4 (the matrix that maps everything outside the map) beyond them all.
int MainLightCascadeIndex(vec3 world)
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

// 1 where the stored depth is at least the receiver's.
float ShadowTap(vec2 uv, float depth)
{
#ifdef _PCSS
    return depth <= texture(_MainLightShadowmapTexture, uv).r ? 1.0 : 0.0;
#else
    return texture(_MainLightShadowmapTexture, vec3(uv, depth));
#endif
}

// A per-pixel turn of the sample disc, so that few taps give fine noise in place of banding.
float DiscTurn()
{
    return 6.2831853 * fract(52.9829189 * fract(dot(gl_FragCoord.xy, vec2(0.06711056, 0.00583715))));
}

// Tap i of n on a spiral that covers the unit disc evenly.
vec2 DiscTap(float i, float n, float turn)
{
    float angle = i * kGoldenAngle + turn;
    return sqrt((i + 0.5) / n) * vec2(cos(angle), sin(angle));
}

float DiscFilter(vec3 coord, float radius, float count)
{
    float n = clamp(floor(count), 1.0, kMaxSamples);
    float turn = DiscTurn();
    float sum = 0.0;
    for (float i = 0.0; i < n; i += 1.0)
        sum += ShadowTap(coord.xy + DiscTap(i, n, turn) * radius, coord.z);
    return sum / n;
}

#ifdef _PCSS
// Penumbra width in UV for a receiver and its blockers: zero at contact, growing with their distance apart.
float PenumbraWidth(float receiver, float blocker)
{
    return _PCSSLightSize * (receiver - blocker) * _PCSSLightFrustumWidth / max(_PCSSNearPlane, 1e-3);
}

float SamplePCSS(vec3 coord)
{
    float searchRadius = clamp(PenumbraWidth(coord.z, 0.0), _MainLightShadowmapSize.x, 0.02);
    float n = clamp(floor(_PCSSBlockSearchCount), 1.0, kMaxSamples);
    float turn = DiscTurn();
    float blockers = 0.0;
    float blockerDepth = 0.0;
    for (float i = 0.0; i < n; i += 1.0)
    {
        float depth = texture(_MainLightShadowmapTexture, coord.xy + DiscTap(i, n, turn) * searchRadius).r;
        if (depth < coord.z)
        {
            blockerDepth += depth;
            blockers += 1.0;
        }
    }
    if (blockers == 0.0) return 1.0;
    float radius = max(PenumbraWidth(coord.z, blockerDepth / blockers), _MainLightShadowmapSize.x);
    return DiscFilter(coord, radius, _PCFSampleCount);
}
#endif

float SampleMainLightShadowmap(vec3 coord)
{
#if defined(_PCSS)
    return SamplePCSS(coord);
#elif defined(_PCF)
    return DiscFilter(coord, max(_PCFSampleSeprateSize, _MainLightShadowmapSize.x), _PCFSampleCount);
#else
#ifdef _SHADOWS_SOFT
    if (_MainLightShadowParams.y > 0.5)
    {
        float sum = ShadowTap(coord.xy + _MainLightShadowOffset0.xy, coord.z);
        sum += ShadowTap(coord.xy + _MainLightShadowOffset1.xy, coord.z);
        sum += ShadowTap(coord.xy - _MainLightShadowOffset1.xy, coord.z);
        sum += ShadowTap(coord.xy - _MainLightShadowOffset0.xy, coord.z);
        return sum * 0.25;
    }
#endif
    return ShadowTap(coord.xy, coord.z);
#endif
}

float MainLightShadow(vec3 world, vec3 camera)
{
    vec4 coord = _MainLightWorldToShadow[MainLightCascadeIndex(world)] * vec4(world, 1.0);
    if (coord.z <= 0.0 || coord.z >= 1.0) return 1.0;
    float shadow = mix(1.0, SampleMainLightShadowmap(coord.xyz), _MainLightShadowParams.x);
    vec3 toCamera = world - camera;
    float fade = clamp(dot(toCamera, toCamera) * _MainLightShadowParams.z + _MainLightShadowParams.w, 0.0, 1.0);
    return mix(shadow, 1.0, fade);
}
#else
float MainLightShadow(vec3 world, vec3 camera)
{
    return 1.0;
}
#endif
