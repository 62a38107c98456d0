/*
 * Compares the pool's static InUse count across a frame and hand-made Get and Release calls,
 * relative to a count taken after a first frame, since the pool outlives the scene.
 */
using System.Numerics;
using Engine.Pipeline;

namespace Engine.Tests.Pipeline;

public sealed class CommandBufferPoolTests
{
    [Fact]
    public void A_frame_gives_back_every_buffer_it_takes_and_a_buffer_given_back_twice_counts_once()
    {
        using var scene = new PipelineScene();
        scene.AddCamera("camera", Vector3.Zero).RenderPostProcessing = true;
        scene.AddCube("cube", new Vector3(0, 0, 5));
        scene.Frame();
        int inUse = CommandBufferPool.InUse;

        scene.Frame();
        Assert.Equal(inUse, CommandBufferPool.InUse);

        var (a, b) = (CommandBufferPool.Get("a"), CommandBufferPool.Get("b"));
        Assert.NotSame(a, b);
        Assert.Equal(inUse + 2, CommandBufferPool.InUse);
        CommandBufferPool.Release(a);
        // The second release of a must change nothing: only b is still out, so the count stays at
        // inUse + 1.
        CommandBufferPool.Release(a);
        Assert.Equal(inUse + 1, CommandBufferPool.InUse);
        CommandBufferPool.Release(b);
        Assert.Equal(inUse, CommandBufferPool.InUse);
        // The buffer released last is handed out next, even under a new name.
        Assert.Same(b, CommandBufferPool.Get("again"));
        CommandBufferPool.Release(b);
        Assert.Throws<ArgumentNullException>(() => CommandBufferPool.Release(null!));
    }
}
