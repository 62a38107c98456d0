using System.Runtime.ExceptionServices;

namespace Engine.Jobs;

/// <summary>
/// One scheduled parallel-for: batches of consecutive items handed out through an atomic counter to the
/// workers and to the thread that completes it. Instances are pooled per job type and reused.
/// </summary>
internal abstract class ParallelForWork
{
    int _length;
    int _batchSize;
    int _batchCount;
    int _nextBatch;
    int _unfinishedBatches;
    int _workersInside;
    int _threads;
    ExceptionDispatchInfo? _failure;

    /// <summary>Changes each time the work completes, so that old handles see it as done.</summary>
    public int Version { get; private set; }

    public int BatchCount => _batchCount;

    public bool HasUnclaimedBatches => Volatile.Read(ref _nextBatch) < _batchCount;

    public bool IsFinished(int version) => version != Version || Volatile.Read(ref _unfinishedBatches) == 0;

    protected void Prepare(int length, int batchSize, int threads)
    {
        _threads = threads;
        _length = length;
        _batchSize = batchSize;
        _batchCount = (int)(((long)length + batchSize - 1) / batchSize);
        _unfinishedBatches = _batchCount;
        _failure = null;
        Volatile.Write(ref _nextBatch, 0);
    }

    /// <summary>Called by a worker, under the pool's lock, before it starts claiming batches.</summary>
    public void Enter() => Interlocked.Increment(ref _workersInside);

    public void Leave() => Interlocked.Decrement(ref _workersInside);

    /// <summary>Claims and runs batches until none is left to claim.</summary>
    public void RunBatches()
    {
        while (TryClaim(out int firstBatch, out int batches))
        {
            int start = firstBatch * _batchSize;
            int end = (int)Math.Min((long)(firstBatch + batches) * _batchSize, _length);
            try { Execute(start, end); }
            catch (Exception e) { Interlocked.CompareExchange(ref _failure, ExceptionDispatchInfo.Capture(e), null); }
            Interlocked.Add(ref _unfinishedBatches, -batches);
        }
    }

    /// <summary>
    /// Takes a run of whole batches: a share of what is left, shrinking towards single batches near the end, so that
    /// threads seldom meet on the counter with small batches and still finish together.
    /// </summary>
    bool TryClaim(out int firstBatch, out int batches)
    {
        firstBatch = Volatile.Read(ref _nextBatch);
        while (true)
        {
            int left = _batchCount - firstBatch;
            if (left <= 0)
            {
                batches = 0;
                return false;
            }
            batches = Math.Max(1, left / (_threads * 4));
            int seen = Interlocked.CompareExchange(ref _nextBatch, firstBatch + batches, firstBatch);
            if (seen == firstBatch) return true;
            firstBatch = seen;
        }
    }

    /// <summary>Helps with the remaining batches, waits for the workers, then recycles the work.</summary>
    public void Complete(int version)
    {
        if (version != Version) return;
        RunBatches();
        // Once withdrawn no worker can enter; the ones inside finish their last batch and leave.
        JobWorkerPool.Shared.Withdraw(this);
        var spinner = new SpinWait();
        while (Volatile.Read(ref _unfinishedBatches) > 0 || Volatile.Read(ref _workersInside) > 0)
            spinner.SpinOnce(sleep1Threshold: -1);
        Version++;
        var failure = _failure;
        _failure = null;
        Recycle();
        failure?.Throw();
    }

    protected abstract void Execute(int start, int end);

    protected abstract void Recycle();
}
