namespace Engine.Jobs;

/// <summary>
/// A job run once per item index, in batches spread over the worker threads.
/// Items may run in any order and at the same time: an item writes only what belongs to its own index.
/// </summary>
public interface IJobParallelFor
{
    void Execute(int index);
}
