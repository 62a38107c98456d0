using BenchmarkDotNet.Attributes;
using Engine.Jobs;

namespace Bench.Jobs;

/// <summary>
/// The job system's own cost: one schedule and wait of a tiny job (the fixed cost per culled handler), and a
/// parallel-for over a million items in batches of 64 against the same loop run on one thread.
/// </summary>
[MemoryDiagnoser]
public class ParallelForBenchmarks
{
    const int Items = 1_000_000;

    NativeArray<float> _input;
    NativeArray<float> _output;

    readonly struct Scale(NativeArray<float> input, NativeArray<float> output) : IJobParallelFor
    {
        public void Execute(int index) => output[index] = input[index] * 1.5f + 0.25f;
    }

    [GlobalSetup]
    public void SetUp()
    {
        _input = new NativeArray<float>(Items, Allocator.Persistent);
        _output = new NativeArray<float>(Items, Allocator.Persistent);
        for (int i = 0; i < Items; i++) _input[i] = i;
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        _input.Dispose();
        _output.Dispose();
    }

    [Benchmark]
    public void ScheduleAndCompleteOneBatch() => new Scale(_input, _output).Schedule(64, 64).Complete();

    [Benchmark]
    public void ParallelForMillionItems() => new Scale(_input, _output).Schedule(Items, 64).Complete();

    [Benchmark(Baseline = true)]
    public void SingleThreadMillionItems() => new Scale(_input, _output).Run(Items);
}
