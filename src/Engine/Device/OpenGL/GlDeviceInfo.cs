/*
 * Fills a DeviceInfo from the OpenGL context current on the calling thread. Query reads strings
 * and limits straight from GL, while GraphicsMemoryMB tries one vendor extension after another and
 * settles for 0 when none answers.
 */
using Silk.NET.OpenGL;

namespace Engine.Device;

static unsafe class GlDeviceInfo
{
    const GLEnum TotalAvailableMemoryNvx = (GLEnum)0x9048;
    const int RendererVideoMemoryMesa = 0x8187;

    public static DeviceInfo Query(GL gl, Func<string, nint> getProcAddress)
    {
        // Vendor and version are kept in locals because the memory lookup also uses them to
        // recognise Mesa.
        var vendor = gl.GetStringS(StringName.Vendor) ?? "";
        var version = gl.GetStringS(StringName.Version) ?? "";
        return new DeviceInfo
        {
            ApiName = "OpenGLCore",
            DeviceName = gl.GetStringS(StringName.Renderer) ?? "",
            DeviceVendor = vendor,
            DeviceVersion = "OpenGL " + version,
            SupportsInstancing = true,
            SupportsComputeShaders = true,
            SupportsGeometryShaders = true,
            SupportsRayTracing = false,
            MaxComputeWorkGroupSize = gl.GetInteger(GLEnum.MaxComputeWorkGroupInvocations),
            MaxTextureSize = gl.GetInteger(GLEnum.MaxTextureSize),
            MaxStorageBlocksVertex = gl.GetInteger(GLEnum.MaxVertexShaderStorageBlocks),
            MaxStorageBlocksFragment = gl.GetInteger(GLEnum.MaxFragmentShaderStorageBlocks),
            MaxStorageBlocksGeometry = gl.GetInteger(GLEnum.MaxGeometryShaderStorageBlocks),
            GraphicsMemoryMB = GraphicsMemoryMB(gl, vendor, version, getProcAddress),
        };
    }

    // Core OpenGL does not report memory; NVIDIA and Mesa drivers do through their own extensions.
    static int GraphicsMemoryMB(GL gl, string vendor, string version, Func<string, nint> getProcAddress)
    {
        // The extension reports kilobytes, so 8,388,608 becomes 8192 MB.
        if (HasExtension(gl, "GL_NVX_gpu_memory_info"))
            return gl.GetInteger(TotalAvailableMemoryNvx) / 1024;
        // Other drivers leave here, before any GLX function is looked up.
        if (!version.Contains("Mesa", StringComparison.Ordinal) && !vendor.Contains("Mesa", StringComparison.Ordinal))
            return 0;
        // The entry point is fetched by name at run time, and a null address means it is
        // unavailable and must not be called.
        var query = (delegate* unmanaged<int, uint*, int>)getProcAddress("glXQueryCurrentRendererIntegerMESA");
        if (query == null) return 0;
        uint megabytes = 0;
        // A zero return means the query failed, so the value is used only otherwise.
        return query(RendererVideoMemoryMesa, &megabytes) != 0 ? (int)megabytes : 0;
    }

    static bool HasExtension(GL gl, string name)
    {
        // Core profiles list extensions one by one through an index, not as a single string.
        var count = gl.GetInteger(GLEnum.NumExtensions);
        for (var i = 0u; i < count; i++)
            if (gl.GetStringS(StringName.Extensions, i) == name) return true;
        return false;
    }
}
