// Pixel-perfect outline over the camera image. _MainTex is the mask: distance in front of the camera where an outlined
// object covers the pixel, 0 elsewhere. Read texel by texel, so lines are whole pixels, _OutlineThickness of them.
// - Silhouette: an uncovered pixel with at least _MaskThresould covered pixels within the thickness.
// - Inner edges, inside the mask: a jump in depth (_DepthSensitivity) or a crease, where the slope of 1 / depth (even
//   across a plane) turns by more than _NormalsThresould, scaled by _NormalsSensitivity.
// Lines fade out toward _MaxEdgeDistance over a band that _EdgeFadeOffset widens. Blends _OutlineColor over the image.
shader Hidden/PixelPerfectOutline/Outline
queue Overlay

pass Outline
blend alpha
ztest off
zwrite off
cull off
[vertex]
void main()
{
    vec2 position = vec2((gl_VertexID << 1) & 2, gl_VertexID & 2) * 2.0 - 1.0;
    gl_Position = vec4(position, 0.0, 1.0);
}
[end]
[fragment]
out vec4 outColor;
uniform sampler2D _MainTex;
uniform vec4 _OutlineColor;
uniform float _OutlineThickness;
uniform float _DepthSensitivity;
uniform float _NormalsSensitivity;
uniform float _NormalsThresould;
uniform float _MaskThresould;
uniform float _MaxEdgeDistance;
uniform float _EdgeFadeOffset;

float Mask(ivec2 p)
{
    ivec2 size = textureSize(_MainTex, 0);
    return texelFetch(_MainTex, clamp(p, ivec2(0), size - 1), 0).r;
}

// Counts a covered texel and keeps the nearest covered depth.
void Tap(ivec2 p, inout float covered, inout float nearest)
{
    float m = Mask(p);
    if (m > 0.0)
    {
        covered += 1.0;
        nearest = min(nearest, m);
    }
}

// The disk of radius 2 as a list of fixed length, which the compiler unrolls: on a software rasterizer that runs the
// thin outlines about twice as fast as the loop over the square.
const int SmallDiskTaps = 13;
const ivec2 SmallDisk[SmallDiskTaps] = ivec2[](ivec2(0, -2), ivec2(-1, -1), ivec2(0, -1), ivec2(1, -1), ivec2(-2, 0),
    ivec2(-1, 0), ivec2(0, 0), ivec2(1, 0), ivec2(2, 0), ivec2(-1, 1), ivec2(0, 1), ivec2(1, 1), ivec2(0, 2));

// How sharply 1 / depth turns at the centre of three samples: 0 on a plane or a smooth curve, up to 1 at a crease.
float Bend(float before, float centre, float after)
{
    float slopeBefore = centre - before;
    float slopeAfter = after - centre;
    return abs(slopeAfter - slopeBefore) / (abs(slopeBefore) + abs(slopeAfter) + 1e-3 * centre);
}

void main()
{
    int radius = int(round(_OutlineThickness));
    ivec2 p = ivec2(gl_FragCoord.xy);
    float centre = Mask(p);
    float edge = 0.0;
    float depth = centre;
    if (radius > 0 && centre <= 0.0)
    {
        float covered = 0.0;
        float nearest = 1e20;
        if (radius <= 2)
        {
            for (int i = 0; i < SmallDiskTaps; i++)
                if (dot(SmallDisk[i], SmallDisk[i]) <= radius * radius) Tap(p + SmallDisk[i], covered, nearest);
        }
        else
        {
            for (int y = -radius; y <= radius; y++)
                for (int x = -radius; x <= radius; x++)
                    if (x * x + y * y <= radius * radius) Tap(p + ivec2(x, y), covered, nearest);
        }
        if (covered >= max(_MaskThresould, 1.0))
        {
            edge = 1.0;
            depth = nearest;
        }
    }
    else if (radius > 0)
    {
        float l = Mask(p - ivec2(radius, 0));
        float r = Mask(p + ivec2(radius, 0));
        float d = Mask(p - ivec2(0, radius));
        float u = Mask(p + ivec2(0, radius));
        // Next to an uncovered pixel the silhouette outside already draws the line.
        if (min(min(l, r), min(d, u)) > 0.0)
        {
            float jump = max(max(abs(l - centre), abs(r - centre)), max(abs(d - centre), abs(u - centre))) / centre;
            float inverse = 1.0 / centre;
            float bend = max(Bend(1.0 / l, inverse, 1.0 / r), Bend(1.0 / d, inverse, 1.0 / u));
            if (jump * _DepthSensitivity > 0.05 || bend * _NormalsSensitivity > _NormalsThresould) edge = 1.0;
        }
    }
    float fadeLength = max(_MaxEdgeDistance * 0.25 * _EdgeFadeOffset, 1e-3);
    float fade = clamp((_MaxEdgeDistance - depth) / fadeLength, 0.0, 1.0);
    outColor = vec4(_OutlineColor.rgb, _OutlineColor.a * edge * fade);
}
[end]
