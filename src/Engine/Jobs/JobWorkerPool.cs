namespace Engine.Jobs;

/// <summary>
/// The persistent worker threads. Scheduled work waits in a short list; a woken worker takes the oldest
/// work with batches left and claims batches until none remain. The thread that completes a job helps too.
/// </summary>
internal sealed class JobWorkerPool
{
    static readonly Lazy<JobWorkerPool> s_shared = new(() => new JobWorkerPool(Math.Max(1, Environment.ProcessorCount - 1)));

    readonly List<ParallelForWork> _queued = [];
    readonly SemaphoreSlim _wake = new(0);

    JobWorkerPool(int workerCount)
    {
        WorkerCount = workerCount;
        for (int i = 0; i < workerCount; i++)
            new Thread(WorkerLoop) { IsBackground = true, Name = $"Job worker {i}" }.Start();
    }

    public static JobWorkerPool Shared => s_shared.Value;

    public int WorkerCount { get; }

    public void Submit(ParallelForWork work)
    {
        lock (_queued) _queued.Add(work);
        _wake.Release(Math.Min(WorkerCount, work.BatchCount));
    }

    public void Withdraw(ParallelForWork work)
    {
        lock (_queued) _queued.Remove(work);
    }

    void WorkerLoop()
    {
        while (true)
        {
            _wake.Wait();
            while (TakeWork() is { } work)
            {
                work.RunBatches();
                work.Leave();
            }
        }
    }

    ParallelForWork? TakeWork()
    {
        lock (_queued)
        {
            while (_queued.Count > 0)
            {
                var work = _queued[0];
                if (work.HasUnclaimedBatches)
                {
                    work.Enter();
                    return work;
                }
                _queued.RemoveAt(0);
            }
            return null;
        }
    }
}
