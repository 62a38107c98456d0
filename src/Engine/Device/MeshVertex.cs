using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Device;

/// <summary>
/// The one vertex layout of vertex buffers: position at attribute location 0, normal at 1, uv at 2.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public record struct MeshVertex(Vector3 Position, Vector3 Normal, Vector2 Uv)
{
    public const int Size = 32;
}
