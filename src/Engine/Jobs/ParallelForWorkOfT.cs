/*
 * Keeps finished instances on a stack per job type: Rent refills one, Execute runs the ranges the
 * base class claims, and Recycle returns it.
 */
namespace Engine.Jobs;

/// <summary>The parallel-for of one job type; the job is called through the generic type, without boxing.</summary>
internal sealed class ParallelForWork<TJob> : ParallelForWork where TJob : struct, IJobParallelFor
{
    static readonly Stack<ParallelForWork<TJob>> s_free = new();

    TJob _job;

    public static ParallelForWork<TJob> Rent(in TJob job, int length, int batchSize)
    {
        ParallelForWork<TJob>? work;
        lock (s_free) s_free.TryPop(out work);
        work ??= new ParallelForWork<TJob>();
        work._job = job;
        work.Prepare(length, batchSize, JobWorkerPool.Shared.WorkerCount + 1);
        return work;
    }

    protected override void Execute(int start, int end)
    {
        // Each range runs its own copy, so field changes stay within it.
        var job = _job;
        for (int i = start; i < end; i++) job.Execute(i);
    }

    protected override void Recycle()
    {
        // Cleared before the push, since another thread may rent it at once.
        _job = default;
        lock (s_free) s_free.Push(this);
    }
}
