/*
 * Compares what SystemInfo reports with values read straight from the OpenGL driver. The fixture's
 * window supplies a real device, which the test makes the current one for the SystemInfo queries.
 * Dispose puts the former device back, because that setting is static and outlives the test.
 */
using Engine.Device;
using Engine.Rendering;
using Engine.Tests.Host;
using Silk.NET.OpenGL;

namespace Engine.Tests.Rendering.SystemInfoTests;

[Collection(OpenGLCollection.Name)]
public sealed class SystemInfoOpenGLTests(OpenGLWindowFixture fixture) : IDisposable
{
    readonly IGraphicsDevice? _deviceBefore = SystemInfo.CurrentDevice;

    public void Dispose() => SystemInfo.CurrentDevice = _deviceBefore;

    [Fact]
    public void On_OpenGL_the_queries_return_the_driver_values()
    {
        var device = fixture.Window.Device;
        var gl = device.Gl;
        SystemInfo.CurrentDevice = device;

        Assert.Equal(GraphicsDeviceType.OpenGLCore, SystemInfo.GraphicsDeviceType);
        Assert.Equal(gl.GetStringS(StringName.Renderer), SystemInfo.GraphicsDeviceName);
        Assert.Equal(gl.GetStringS(StringName.Vendor), SystemInfo.GraphicsDeviceVendor);
        // Contains rather than Equal, so the reported version may hold more text than the driver's
        // string.
        Assert.Contains(gl.GetStringS(StringName.Version), SystemInfo.GraphicsDeviceVersion);
        Assert.Equal(gl.GetInteger(GLEnum.MaxTextureSize), SystemInfo.MaxTextureSize);
        Assert.Equal(gl.GetInteger(GLEnum.MaxVertexShaderStorageBlocks), SystemInfo.MaxComputeBufferInputsVertex);
        Assert.Equal(gl.GetInteger(GLEnum.MaxFragmentShaderStorageBlocks), SystemInfo.MaxComputeBufferInputsFragment);
        Assert.Equal(gl.GetInteger(GLEnum.MaxGeometryShaderStorageBlocks), SystemInfo.MaxComputeBufferInputsGeometry);
        Assert.Equal(gl.GetInteger(GLEnum.MaxComputeWorkGroupInvocations), SystemInfo.MaxComputeWorkGroupSize);
        Assert.True(SystemInfo.SupportsComputeShaders);
        Assert.False(SystemInfo.SupportsRayTracing);
        // No driver value is read for comparison here, so only a negative size fails.
        Assert.True(SystemInfo.GraphicsMemorySize >= 0);
    }
}
