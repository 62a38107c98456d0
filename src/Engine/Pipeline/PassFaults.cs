using Engine.Rendering;

namespace Engine.Pipeline;

/// <summary>
/// The passes of the camera being rendered that threw. Each is logged naming its feature and pass and runs no further
/// step up to its execute step for this camera; its clean-up steps still run, so that it can give back what it holds.
/// What the failed step recorded into the shared buffer is dropped and the command buffers it took are given back at
/// once; the temporary targets it took and still holds when the camera ends are destroyed.
/// </summary>
sealed class PassFaults(RenderTargetPool pool)
{
    /// <summary>Where a step started: the shared buffer's length, the command buffers out and the targets handed out.</summary>
    public readonly record struct Mark(int Commands, int Buffers, int Takes);

    readonly List<bool> _failed = [];
    readonly List<(int After, int UpTo)> _heldTakes = [];

    public void BeginCamera(int passCount)
    {
        _failed.Clear();
        for (int i = 0; i < passCount; i++) _failed.Add(false);
    }

    public bool HasFailed(int pass) => _failed[pass];

    public Mark Begin(CommandBuffer shared) => new(shared.Count, CommandBufferPool.InUse, pool.Takes);

    public void Fail(int pass, string step, Exception exception, CommandBuffer shared, Mark mark, PipelineRenderer renderer, Camera camera)
    {
        shared.Truncate(Math.Min(mark.Commands, shared.Count));
        CommandBufferPool.ReleaseAllBut(mark.Buffers);
        if (pool.Takes > mark.Takes) _heldTakes.Add((mark.Takes, pool.Takes));
        _failed[pass] = true;
        var feature = renderer.FeatureOfActivePass(pass);
        var owner = feature is null ? "the pipeline's" : PipelineRenderer.Describe(feature) + "'s";
        Log.Error($"{owner} pass {renderer.ActivePasses[pass].GetType().Name} threw in {step} for camera '{camera.Name}'", exception);
    }

    /// <summary>Runs after the camera's temporaries by identifier went back to the pool.</summary>
    public void EndCamera()
    {
        foreach (var (after, upTo) in _heldTakes) pool.DestroyHeldTakes(after, upTo);
        _heldTakes.Clear();
    }
}
