using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Device;

/// <summary>
/// The one vertex layout of vertex buffers: position at attribute location 0, normal at 1, uv at 2. A program's vertex
/// inputs at later locations are per-instance inputs (<see cref="IGraphicsDevice.SetStorageBuffer"/>).
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public record struct MeshVertex(Vector3 Position, Vector3 Normal, Vector2 Uv)
{
    public const int Size = 32;

    /// <summary>The attribute locations the layout fills: 0 to <see cref="AttributeCount"/> - 1.</summary>
    public const int AttributeCount = 3;
}
