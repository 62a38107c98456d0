// Shadow-caster vertices, shared by the lit shaders' ShadowCaster passes: the shadow pass sets _ShadowBias (x along the
// light, y along the normal, world units, negative pushes away from the light and inwards) and _LightDirection (towards
// the light). The normal push grows as the surface turns away from the light, where acne would show first.
uniform vec4 _ShadowBias;
uniform vec4 _LightDirection;

vec3 ApplyShadowBias(vec3 world, vec3 normal)
{
    vec3 toLight = normalize(_LightDirection.xyz);
    float facingAway = 1.0 - clamp(dot(toLight, normal), 0.0, 1.0);
    return world + toLight * _ShadowBias.x + normal * (facingAway * _ShadowBias.y);
}
