// Main-light shadow receiving, shared by the lit shaders' fragment stages. MainLightShadow(world, camera) gives 1 where
// the main light reaches and down to 1 - strength in shadow; it is 1 without the _MAIN_LIGHT_SHADOWS keyword. It takes
// screen derivatives of the world position, so call it where every pixel runs (not under a branch).
// Filters by keyword: _PCF (a rotated spiral disc of _PCFSampleCount taps, radius _PCFSampleSeprateSize of the map's
// width), _PCSS (blocker search, penumbra from the blockers' distance, then that disc), otherwise one hardware-compared
// tap, or four half-texel taps with _SHADOWS_SOFT when the light's shadows are soft. Every tap stays in its cascade's
// tile and compares against the receiver's plane, so that wide filters neither shadow lit surfaces nor read a
// neighbouring cascade.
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
// Per cascade, its tile in the atlas: xy the lower corner, zw the upper one, in UV.
uniform vec4 _MainLightShadowTileBounds[4];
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

// Where one cascade's taps read: its shadow coordinate, the receiver's depth slope over atlas UV (from its plane, so
// that taps away from the centre compare against the surface's own depth there), the depth compared at the centre
// (less the slope across the 2x2 texels a comparison reads) and the tile's bounds, kept half a texel in so that those
// 2x2 texels stay in the tile too.
struct ShadowReceiver
{
    vec3 coord;
    vec2 depthSlope;
    float depth;
    vec4 tile;
};

float ReceiverDepth(ShadowReceiver receiver, vec2 uv)
{
    return receiver.depth + dot(receiver.depthSlope, uv - receiver.coord.xy);
}

vec2 TapInTile(ShadowReceiver receiver, vec2 offset)
{
    return clamp(receiver.coord.xy + offset, receiver.tile.xy, receiver.tile.zw);
}

// 1 where the stored depth is at least the receiver's, at a tap offset in atlas UV.
float ShadowTap(ShadowReceiver receiver, vec2 offset)
{
    vec2 uv = TapInTile(receiver, offset);
#ifdef _PCSS
    return ReceiverDepth(receiver, uv) <= texture(_MainLightShadowmapTexture, uv).r ? 1.0 : 0.0;
#else
    return texture(_MainLightShadowmapTexture, vec3(uv, ReceiverDepth(receiver, uv)));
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

// A disc of the given radius in texels, round in texels also where the atlas is not square.
float DiscFilter(ShadowReceiver receiver, float radiusTexels, float count)
{
    float n = clamp(floor(count), 1.0, kMaxSamples);
    float turn = DiscTurn();
    vec2 radius = max(radiusTexels, 1.0) * _MainLightShadowmapSize.xy;
    float sum = 0.0;
    for (float i = 0.0; i < n; i += 1.0)
        sum += ShadowTap(receiver, DiscTap(i, n, turn) * radius);
    return sum / n;
}

// The filter sizes are shares of the shadow map's width; taps are laid out in texels of that width.
float MapTexels(float share)
{
    return share * _MainLightShadowmapSize.z;
}

#ifdef _PCSS
// The widest blocker search and penumbra, as a share of the map's width; wider ones would mostly read the tile's rim.
const float kMaxPenumbraShare = 0.02;

// Penumbra width as a share of the map: zero at contact, growing with the receiver's and blockers' distance apart.
float PenumbraWidth(float receiver, float blocker)
{
    return _PCSSLightSize * (receiver - blocker) * _PCSSLightFrustumWidth / max(_PCSSNearPlane, 1e-3);
}

float SamplePCSS(ShadowReceiver receiver)
{
    float searchTexels = clamp(MapTexels(PenumbraWidth(receiver.coord.z, 0.0)), 1.0, MapTexels(kMaxPenumbraShare));
    vec2 searchRadius = searchTexels * _MainLightShadowmapSize.xy;
    float n = clamp(floor(_PCSSBlockSearchCount), 1.0, kMaxSamples);
    float turn = DiscTurn();
    float blockers = 0.0;
    float blockerDepth = 0.0;
    for (float i = 0.0; i < n; i += 1.0)
    {
        vec2 uv = TapInTile(receiver, DiscTap(i, n, turn) * searchRadius);
        float depth = texture(_MainLightShadowmapTexture, uv).r;
        if (depth < ReceiverDepth(receiver, uv))
        {
            blockerDepth += depth;
            blockers += 1.0;
        }
    }
    if (blockers == 0.0) return 1.0;
    float penumbra = clamp(MapTexels(PenumbraWidth(receiver.coord.z, blockerDepth / blockers)), 1.0, MapTexels(kMaxPenumbraShare));
    return DiscFilter(receiver, penumbra, _PCFSampleCount);
}
#endif

float SampleMainLightShadowmap(ShadowReceiver receiver)
{
#if defined(_PCSS)
    return SamplePCSS(receiver);
#elif defined(_PCF)
    return DiscFilter(receiver, MapTexels(_PCFSampleSeprateSize), _PCFSampleCount);
#else
#ifdef _SHADOWS_SOFT
    if (_MainLightShadowParams.y > 0.5)
    {
        float sum = ShadowTap(receiver, _MainLightShadowOffset0.xy);
        sum += ShadowTap(receiver, _MainLightShadowOffset1.xy);
        sum += ShadowTap(receiver, -_MainLightShadowOffset1.xy);
        sum += ShadowTap(receiver, -_MainLightShadowOffset0.xy);
        return sum * 0.25;
    }
#endif
    return ShadowTap(receiver, vec2(0.0));
#endif
}

// Steepest receiver slope, depth over distance across the light, that the taps follow (about 89 degrees); steeper
// surfaces face the light so little that their lighting hides what the filter misses.
const float kMaxReceiverSlope = 50.0;

// The receiver's depth slope over atlas UV, from the plane its screen derivatives span, mapped by the cascade's matrix.
vec2 ReceiverDepthSlope(mat4 worldToShadow, vec3 dWorldX, vec3 dWorldY)
{
    mat3 linear = mat3(worldToShadow);
    vec3 normal = cross(linear * dWorldX, linear * dWorldY);
    // Shadow-space units per world unit across (u, v) and along (z) the light bound the slope.
    mat3 rows = transpose(linear);
    vec2 maxSlope = kMaxReceiverSlope * length(rows[2]) / vec2(length(rows[0]), length(rows[1]));
    if (abs(normal.z) < 1e-20) return vec2(0.0);
    return clamp(-normal.xy / normal.z, -maxSlope, maxSlope);
}

float MainLightShadow(vec3 world, vec3 camera)
{
    // Derivatives first, while every pixel of the quad still runs.
    vec3 dWorldX = dFdx(world);
    vec3 dWorldY = dFdy(world);
    int cascade = MainLightCascadeIndex(world);
    mat4 worldToShadow = _MainLightWorldToShadow[cascade];
    vec4 coord = worldToShadow * vec4(world, 1.0);
    if (coord.z <= 0.0 || coord.z >= 1.0) return 1.0;
    vec2 texel = _MainLightShadowmapSize.xy;
    vec2 slope = ReceiverDepthSlope(worldToShadow, dWorldX, dWorldY);
    vec4 tile = _MainLightShadowTileBounds[min(cascade, 3)] + 0.5 * vec4(texel, -texel);
    ShadowReceiver receiver = ShadowReceiver(coord.xyz, slope, coord.z - dot(abs(slope), texel), tile);
    float shadow = mix(1.0, SampleMainLightShadowmap(receiver), _MainLightShadowParams.x);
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
