namespace Engine.Jobs;

public static class JobParallelForExtensions
{
    /// <summary>
    /// Runs <paramref name="job"/> for items 0 to <paramref name="length"/> - 1 on the worker threads, in batches of
    /// <paramref name="innerBatchSize"/> consecutive items. The job is copied; its arrays are shared.
    /// </summary>
    public static JobHandle Schedule<TJob>(this TJob job, int length, int innerBatchSize) where TJob : struct, IJobParallelFor
    {
        if (length < 0) throw new ArgumentOutOfRangeException(nameof(length), length, $"item count of {typeof(TJob).Name} must not be negative");
        if (innerBatchSize < 1) throw new ArgumentOutOfRangeException(nameof(innerBatchSize), innerBatchSize, $"batch size of {typeof(TJob).Name} must be at least 1");
        if (length == 0) return default;
        var work = ParallelForWork<TJob>.Rent(job, length, innerBatchSize);
        JobWorkerPool.Shared.Submit(work);
        return new JobHandle(work);
    }

    /// <summary>Runs every item of <paramref name="job"/> in order on the calling thread.</summary>
    public static void Run<TJob>(this TJob job, int length) where TJob : struct, IJobParallelFor
    {
        if (length < 0) throw new ArgumentOutOfRangeException(nameof(length), length, $"item count of {typeof(TJob).Name} must not be negative");
        for (int i = 0; i < length; i++) job.Execute(i);
    }
}
