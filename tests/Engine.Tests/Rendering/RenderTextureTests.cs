/*
 * Checks that a render texture whose framebuffer cannot be made stays uncreated and leaves no
 * device resources behind.
 */
using Engine.Device;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class RenderTextureTests
{
    public RenderTextureTests() => PlayerLoop.Reset();

    [Fact]
    public void A_target_the_device_cannot_make_holds_nothing_so_that_its_release_keeps_the_first_error()
    {
        var device = new RecordingDevice { Info = new DeviceInfo { MaxTextureSize = 64 } };
        var texture = new RenderTexture(128, 16, depthBits: 24);

        Assert.Contains("outside 1..64", Assert.Throws<ArgumentException>(() => texture.GetFramebuffer(device)).Message);
        Assert.False(texture.IsCreated);
        // A second request fails the same way, so the first failure left no half-built target to
        // be returned.
        Assert.Throws<ArgumentException>(() => texture.GetFramebuffer(device));

        EngineObject.DestroyImmediate(texture);
        Assert.Equal(0, device.LiveResourceCount);
    }
}
