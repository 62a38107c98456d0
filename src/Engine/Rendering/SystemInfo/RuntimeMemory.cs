using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Device;

namespace Engine.Rendering;

/// <summary>
/// Memory that rendering objects take at run time: the bytes they hold on the CPU plus the bytes of the
/// device copy that drawing them makes (counted whether or not it has been made yet).
/// </summary>
public static class RuntimeMemory
{
    /// <summary>Bytes of a mesh, material or texture; 0 for other objects and for missing ones.</summary>
    public static long GetRuntimeMemorySize(EngineObject? obj)
    {
        if (!obj.IsAlive()) return 0;
        return obj switch
        {
            Mesh mesh => MeshBytes(mesh),
            Material material => MaterialBytes(material),
            Texture2D texture => (long)texture.Width * texture.Height * (Unsafe.SizeOf<Color>() + TextureFormat.Rgba8.BytesPerPixel()),
            RenderTexture target => RenderTextureBytes(target.Descriptor),
            _ => 0,
        };
    }

    /// <summary>The names of the material's texture properties (set ones, a texture or none), in name order.</summary>
    public static string[] GetTexturePropertyNames(Material material)
    {
        ArgumentNullException.ThrowIfNull(material);
        var names = new List<string>();
        foreach (var (id, value) in material.Properties)
            if (value.Kind == ShaderPropertyKind.Texture) names.Add(ShaderPropertyNames.ToName(id));
        names.Sort(StringComparer.Ordinal);
        return [.. names];
    }

    static long MeshBytes(Mesh mesh)
    {
        long cpu = (long)mesh.Vertices.Length * Unsafe.SizeOf<Vector3>()
                   + (long)mesh.Normals.Length * Unsafe.SizeOf<Vector3>()
                   + (long)mesh.Uv.Length * Unsafe.SizeOf<Vector2>()
                   + (long)mesh.Indices.Length * sizeof(int)
                   + (long)mesh.SubMeshCount * Unsafe.SizeOf<SubMeshDescriptor>();
        long gpu = (long)mesh.Vertices.Length * MeshVertex.Size + (long)mesh.Indices.Length * sizeof(uint);
        return cpu + gpu;
    }

    /// <summary>The stored values and their arrays; shader values are bound at draw time, so nothing stays on the GPU.</summary>
    static long MaterialBytes(Material material)
    {
        long bytes = 0;
        foreach (var (_, value) in material.Properties)
        {
            bytes += Unsafe.SizeOf<ShaderPropertyValue>();
            bytes += value.Reference switch
            {
                Vector4[] vectors => (long)vectors.Length * Unsafe.SizeOf<Vector4>(),
                Matrix4x4[] matrices => (long)matrices.Length * Unsafe.SizeOf<Matrix4x4>(),
                _ => 0,
            };
        }
        return bytes;
    }

    static long RenderTextureBytes(RenderTextureDescriptor d)
    {
        long pixels = (long)d.Width * d.Height * Math.Max(1, d.MsaaSamples);
        int colorBytes = d.ColorFormat switch
        {
            RenderTextureFormat.ARGB32 => 4,
            RenderTextureFormat.ARGBHalf => 8,
            RenderTextureFormat.RFloat => 4,
            _ => 0,
        };
        int depthBytes = d.DepthBufferBits switch { 0 => 0, 16 => 2, _ => 4 };
        return pixels * (colorBytes + depthBytes);
    }
}
