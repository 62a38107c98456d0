using System.Numerics;
using Engine.Rendering;

namespace Engine.Pipeline;

/// <summary>A light that lights what a camera sees, as culling found it.</summary>
public readonly record struct VisibleLight(Light Light, LightType LightType, Color FinalColor, Matrix4x4 LocalToWorldMatrix, float Range, float SpotAngle);
