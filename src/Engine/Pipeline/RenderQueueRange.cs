/*
 * Filters render queues by two inclusive bounds; Transparent starts one above the end of Opaque,
 * so the two ranges never share a queue.
 */
using Engine.Rendering;

namespace Engine.Pipeline;

/// <summary>Render queues from <paramref name="LowerBound"/> to <paramref name="UpperBound"/>, both included.</summary>
public readonly record struct RenderQueueRange(int LowerBound, int UpperBound)
{
    public static RenderQueueRange Opaque => new(0, RenderQueue.GeometryLast);

    public static RenderQueueRange Transparent => new(RenderQueue.GeometryLast + 1, 5000);

    public static RenderQueueRange All => new(0, 5000);

    public bool Contains(int queue) => queue >= LowerBound && queue <= UpperBound;
}
