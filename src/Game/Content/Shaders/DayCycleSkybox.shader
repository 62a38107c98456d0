// The day-cycle sky: from the ground through the fog-coloured horizon to a zenith that darkens with the main light,
// a sun disc toward the main light, and at night stars, star trails around the zenith and a moon with its phase.
// Day-cycle values: _TopDownOffset lowers (+) or raises (-) the horizon; _StarSize scales the stars (0 hides them);
// _StarTrailMask shows the trails (0 to 1); _MoonPosX places the moon around the sky (-1 to 1 is one turn);
// _MoonPhaseX and _MoonPhaseY move the shadow over the moon in moon diameters (0, 0 is a new moon, 1 or more a full one).
shader Skybox/DayCycle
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
uniform vec4 _FogColor;
uniform vec4 _SkyColor;
uniform vec4 _NightSkyColor;
uniform vec4 _GroundColor;
uniform vec4 _MoonColor;
uniform float _SunSize;
uniform float _TopDownOffset;
uniform float _StarTrailMask;
uniform float _StarSize;
uniform float _MoonPosX;
uniform float _MoonPhaseX;
uniform float _MoonPhaseY;

const float PI = 3.14159265;
const float MOON_ELEVATION = 0.2;
const float MOON_RADIUS = 0.04;

float Hash(vec3 p)
{
    p = fract(p * 0.3183099 + 0.1);
    p *= 17.0;
    return fract(p.x * p.y * p.z * (p.x + p.y + p.z));
}

float Stars(vec3 direction)
{
    // smoothstep needs its first edge below its second, so a zero size leaves the sky empty here.
    if (_StarSize <= 0.0) return 0.0;
    vec3 p = direction * 120.0;
    vec3 cell = floor(p);
    if (Hash(cell) < 0.94) return 0.0;
    vec3 center = cell + 0.5 + (vec3(Hash(cell + 1.7), Hash(cell + 3.1), Hash(cell + 5.3)) - 0.5) * 0.6;
    float radius = 0.12 * _StarSize;
    return (1.0 - smoothstep(radius * 0.3, radius, length(p - center))) * (0.5 + 0.5 * Hash(cell + 9.7));
}

// Arcs of circles around the zenith, each ring its own length and start.
float StarTrails(vec3 direction)
{
    float ring = acos(clamp(direction.y, -1.0, 1.0)) * 160.0;
    float index = floor(ring);
    if (Hash(vec3(index, 2.0, 7.0)) < 0.7) return 0.0;
    float around = fract(atan(direction.z, direction.x) / (2.0 * PI) + Hash(vec3(index, 5.0, 1.0)));
    float arc = 0.05 + 0.2 * Hash(vec3(index, 8.0, 3.0));
    float thin = 1.0 - abs(fract(ring) - 0.5) * 2.0;
    return step(around, arc) * smoothstep(0.3, 0.9, thin);
}

float Moon(vec3 direction)
{
    float azimuth = _MoonPosX * PI;
    vec3 moon = normalize(vec3(sin(azimuth) * cos(MOON_ELEVATION), sin(MOON_ELEVATION), cos(azimuth) * cos(MOON_ELEVATION)));
    if (dot(direction, moon) < 0.0) return 0.0;
    vec3 right = normalize(cross(vec3(0.0, 1.0, 0.0), moon));
    vec3 up = cross(moon, right);
    vec2 uv = vec2(dot(direction, right), dot(direction, up)) / MOON_RADIUS;
    float disc = 1.0 - smoothstep(0.9, 1.0, length(uv));
    float shadow = 1.0 - smoothstep(0.9, 1.0, length(uv - vec2(_MoonPhaseX, _MoonPhaseY) * 2.0));
    return disc * (1.0 - shadow) + disc * 0.04;
}

void main()
{
    vec4 far = _MatrixInvVP * vec4(vClip, 1.0, 1.0);
    vec3 direction = normalize(far.xyz / far.w - _WorldSpaceCameraPos.xyz);
    float daylight = clamp(dot(_MainLightColor.rgb, vec3(0.2126, 0.7152, 0.0722)), 0.0, 1.0);
    float night = 1.0 - daylight;
    float height = direction.y + _TopDownOffset;
    vec3 zenith = mix(_NightSkyColor.rgb, _SkyColor.rgb, daylight);
    vec3 color = height >= 0.0
        ? mix(_FogColor.rgb, zenith, pow(clamp(height, 0.0, 1.0), 0.5))
        : mix(_FogColor.rgb, _GroundColor.rgb * max(daylight, 0.1), clamp(-height * 4.0, 0.0, 1.0));
    if (height > 0.0)
    {
        float fade = night * smoothstep(0.0, 0.15, height);
        color += vec3(Stars(direction) + StarTrails(direction) * _StarTrailMask * 0.6) * fade;
        color = mix(color, _MoonColor.rgb, Moon(direction) * (0.25 + 0.75 * night));
    }
    // Kept above zero so that the edges stay in order: a size of 0 shows no disc.
    float sunSize = max(_SunSize, 1e-4);
    float sun = smoothstep(1.0 - sunSize * 0.01, 1.0 - sunSize * 0.008, dot(direction, _MainLightPosition.xyz));
    color += _MainLightColor.rgb * sun;
    outColor = vec4(color, 1.0);
}
[end]
