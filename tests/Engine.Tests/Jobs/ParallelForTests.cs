/*
 * Runs small jobs through Schedule and Run and checks their effects in NativeArrays. Jobs are
 * structs and may be copied, but a copied NativeArray still refers to the same memory, so results
 * written by workers are visible to the test. Those results are read only once the job has
 * completed.
 */
using Engine.Jobs;

namespace Engine.Tests.Jobs;

public sealed class ParallelForTests
{
    struct CountVisits : IJobParallelFor
    {
        public NativeArray<int> Visits;

        /// <summary>
        /// The atomic increment matters if an item is wrongly run twice at once: a plain increment
        /// could lose one of the visits and hide the error.
        /// </summary>
        public void Execute(int index) => Interlocked.Increment(ref Visits[index]);
    }

    struct Square : IJobParallelFor
    {
        public NativeArray<float> Input;
        public NativeArray<float> Output;

        public void Execute(int index) => Output[index] = Input[index] * Input[index];
    }

    struct FailAt : IJobParallelFor
    {
        public int Index;

        public void Execute(int index)
        {
            if (index == Index) throw new InvalidOperationException($"item {index} failed");
        }
    }

    /// <summary>
    /// The lengths lie around the batch edges: 65 items in batches of 64 leave one over, 10,007 in
    /// sevens leave four, and 1,000,003 in batches of 64 leave three.
    /// </summary>
    [Theory]
    [InlineData(1, 64)]
    [InlineData(63, 64)]
    [InlineData(65, 64)]
    [InlineData(10_007, 7)]
    [InlineData(1_000_003, 64)]
    [InlineData(5, 1)]
    public void Every_item_runs_exactly_once(int length, int batchSize)
    {
        using var visits = new NativeArray<int>(length, Allocator.Persistent);
        new CountVisits { Visits = visits }.Schedule(length, batchSize).Complete();

        Assert.All(visits.AsReadOnlySpan().ToArray(), v => Assert.Equal(1, v));
    }

    [Fact]
    public void Run_and_schedule_give_the_same_result()
    {
        const int n = 1000;
        using var input = new NativeArray<float>(n, Allocator.Persistent);
        using var scheduled = new NativeArray<float>(n, Allocator.Persistent);
        using var run = new NativeArray<float>(n, Allocator.Persistent);
        for (int i = 0; i < n; i++) input[i] = i * 0.5f;

        new Square { Input = input, Output = scheduled }.Schedule(n, 16).Complete();
        new Square { Input = input, Output = run }.Run(n);

        Assert.Equal(run.AsReadOnlySpan().ToArray(), scheduled.AsReadOnlySpan().ToArray());
        // Item 999 holds 499.5, whose square 249500.25 is exact in a float, so no tolerance is
        // needed.
        Assert.Equal(999f * 0.5f * 999f * 0.5f, run[n - 1]);
    }

    [Fact]
    public void Workers_run_a_job_that_nobody_completes()
    {
        using var visits = new NativeArray<int>(4096, Allocator.Persistent);
        var handle = new CountVisits { Visits = visits }.Schedule(visits.Length, 64);

        // Polling does not call Complete, so the caller gives no help and the workers must finish
        // alone. The time limit turns a hang into a failure.
        Assert.True(SpinWait.SpinUntil(() => handle.IsCompleted, TimeSpan.FromSeconds(30)));
        handle.Complete();
        Assert.All(visits.AsReadOnlySpan().ToArray(), v => Assert.Equal(1, v));
    }

    [Fact]
    public void Complete_rethrows_an_item_failure_and_the_pool_keeps_working()
    {
        var handle = new FailAt { Index = 700 }.Schedule(1000, 10);
        var error = Assert.Throws<InvalidOperationException>(handle.Complete);
        Assert.Equal("item 700 failed", error.Message);

        // The failure is reported once; completing the same handle again does not throw. A fresh
        // job then shows that the workers survived the exception.
        handle.Complete();
        Every_item_runs_exactly_once(777, 8);
    }

    [Fact]
    public void Scheduling_allocates_nothing_once_warmed_up()
    {
        using var visits = new NativeArray<int>(10_000, Allocator.Persistent);
        var job = new CountVisits { Visits = visits };
        // These ten runs let one-time allocations happen before measuring, and they count towards
        // the visits checked at the end.
        for (int i = 0; i < 10; i++) job.Schedule(visits.Length, 64).Complete();

        // The runtime itself may allocate now and then (tiered compilation); a cost per schedule shows in every round.
        var bytesPerRound = new long[3];
        for (int round = 0; round < bytesPerRound.Length; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++)
            {
                job.Schedule(visits.Length, 64).Complete();
                using var temp = new NativeArray<float>(1000, Allocator.TempJob);
            }
            bytesPerRound[round] = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // One round without allocation is enough, since a cost per schedule would appear in the
        // lowest round too. Only the calling thread is measured.
        Assert.Equal(0, bytesPerRound.Min());
        // Ten warm-up runs and three rounds of 100 make 310 visits.
        Assert.Equal(310, visits[9_999]);
    }

    /// <summary>
    /// The exception comes from Schedule itself, and its message has to name the job type.
    /// </summary>
    [Theory]
    [InlineData(-1, 64, "length")]
    [InlineData(10, 0, "innerBatchSize")]
    public void Bad_arguments_name_the_argument_and_the_job(int length, int batchSize, string argument)
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => new FailAt().Schedule(length, batchSize));
        Assert.Equal(argument, error.ParamName);
        Assert.Contains(nameof(FailAt), error.Message);
    }

    [Fact]
    public void An_empty_job_is_complete_at_once()
    {
        // Item 0 would throw if it ran, so a quiet Complete shows that no item did.
        var handle = new FailAt { Index = 0 }.Schedule(0, 64);
        Assert.True(handle.IsCompleted);
        handle.Complete();
    }
}
