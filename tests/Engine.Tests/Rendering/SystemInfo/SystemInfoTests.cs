/*
 * Checks how SystemInfo answers from its current device, from DeviceOverride and with no device at
 * all. Each test installs a RecordingDevice with a chosen DeviceInfo, or null, and then reads the
 * static properties. Both the current device and the overrides are static state, so Dispose
 * restores the one and clears the other.
 */
using Engine.Device;
using Engine.Rendering;

namespace Engine.Tests.Rendering.SystemInfoTests;

public sealed class SystemInfoTests : IDisposable
{
    /// <summary>
    /// Read while the instance is built, before the test body replaces the device; xUnit builds a
    /// new instance for each test case.
    /// </summary>
    readonly IGraphicsDevice? _deviceBefore = SystemInfo.CurrentDevice;

    public void Dispose()
    {
        SystemInfo.CurrentDevice = _deviceBefore;
        DeviceOverride.Clear();
    }

    static DeviceInfo Phone => new()
    {
        ApiName = "OpenGLES3",
        DeviceName = "Adreno (TM) 650",
        DeviceVendor = "Qualcomm",
        DeviceVersion = "OpenGL ES 3.2 V@0502.0",
        SupportsInstancing = false,
        SupportsComputeShaders = true,
        SupportsGeometryShaders = false,
        MaxComputeWorkGroupSize = 512,
        MaxTextureSize = 8192,
        MaxStorageBlocksVertex = 0,
        MaxStorageBlocksFragment = 8,
        MaxStorageBlocksGeometry = 0,
        GraphicsMemoryMB = 1500,
    };

    [Fact]
    public void The_queries_answer_what_the_recording_device_is_set_to_tell()
    {
        SystemInfo.CurrentDevice = new RecordingDevice { Info = Phone };

        Assert.Equal(GraphicsDeviceType.OpenGLES3, SystemInfo.GraphicsDeviceType);
        Assert.Equal("Adreno (TM) 650", SystemInfo.GraphicsDeviceName);
        Assert.Equal("Qualcomm", SystemInfo.GraphicsDeviceVendor);
        Assert.Equal("OpenGL ES 3.2 V@0502.0", SystemInfo.GraphicsDeviceVersion);
        Assert.False(SystemInfo.SupportsInstancing);
        Assert.True(SystemInfo.SupportsComputeShaders);
        Assert.False(SystemInfo.SupportsGeometryShaders);
        Assert.False(SystemInfo.SupportsRayTracing);
        Assert.Equal(512, SystemInfo.MaxComputeWorkGroupSize);
        Assert.Equal(8192, SystemInfo.MaxTextureSize);
        Assert.Equal(0, SystemInfo.MaxComputeBufferInputsVertex);
        Assert.Equal(8, SystemInfo.MaxComputeBufferInputsFragment);
        Assert.Equal(0, SystemInfo.MaxComputeBufferInputsGeometry);
        Assert.Equal(1500, SystemInfo.GraphicsMemorySize);
        // Compute shaders lift the device above Tier1, while the lack of geometry shaders and of
        // vertex storage blocks keeps it from Tier3.
        Assert.Equal(GraphicsTier.Tier2, SystemInfo.GraphicsTier);
    }

    [Fact]
    public void Device_overrides_take_the_place_of_the_device_values()
    {
        SystemInfo.CurrentDevice = new RecordingDevice { Info = Phone };
        // Zero is a real override here, not a sign for unset: it must win over the device's 1500.
        DeviceOverride.GraphicsMemoryMB = 0;
        DeviceOverride.SupportsInstancing = true;

        Assert.Equal(0, SystemInfo.GraphicsMemorySize);
        Assert.True(SystemInfo.SupportsInstancing);
    }

    [Fact]
    public void Without_a_device_the_queries_answer_for_no_graphics()
    {
        SystemInfo.CurrentDevice = null;

        Assert.Equal(GraphicsDeviceType.Null, SystemInfo.GraphicsDeviceType);
        Assert.Equal(0, SystemInfo.GraphicsMemorySize);
        Assert.Equal("Null", SystemInfo.GraphicsDeviceType.ToString());
    }

    /// <summary>
    /// Without compute shaders the tier is 1 even with the rest present. With them, Tier3 also
    /// needs geometry shaders, enough vertex storage blocks and a large enough texture size: 8 and
    /// 8192 suffice, while 4 blocks or a 4096 limit each leave Tier2.
    /// </summary>
    [Theory]
    [InlineData(false, true, 16, 16384, GraphicsTier.Tier1)]
    [InlineData(true, false, 16, 16384, GraphicsTier.Tier2)]
    [InlineData(true, true, 4, 16384, GraphicsTier.Tier2)]
    [InlineData(true, true, 8, 4096, GraphicsTier.Tier2)]
    [InlineData(true, true, 8, 8192, GraphicsTier.Tier3)]
    public void The_tier_grades_compute_geometry_storage_buffers_and_texture_size(
        bool compute, bool geometry, int vertexBuffers, int textureSize, GraphicsTier expected)
    {
        SystemInfo.CurrentDevice = new RecordingDevice
        {
            Info = new DeviceInfo
            {
                SupportsComputeShaders = compute,
                SupportsGeometryShaders = geometry,
                MaxStorageBlocksVertex = vertexBuffers,
                MaxTextureSize = textureSize,
            },
        };
        Assert.Equal(expected, SystemInfo.GraphicsTier);
    }

    [Fact]
    public void An_api_name_the_engine_does_not_know_reads_as_null()
    {
        // A name that matches no known API gives Null, the same answer as having no device,
        // instead of throwing.
        SystemInfo.CurrentDevice = new RecordingDevice { Info = new DeviceInfo { ApiName = "Glide" } };
        Assert.Equal(GraphicsDeviceType.Null, SystemInfo.GraphicsDeviceType);
    }
}
