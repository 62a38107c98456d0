/*
 * Splits the instanced renderer's frame into stages and times each one beside a bound that only
 * moves the same number of bytes. Setup builds the handlers, runs one frame so that the manager
 * holds records and visibility, and then sizes one set of arrays and buffers per manager entry.
 * The stages hand results on through shared state: culling writes the visibility in the records,
 * CountingAndPacking turns it into packed arrays and the counts in _visible, and Upload sends that
 * many elements. Arrays are matched to entries by index, so the order of the manager's entries
 * must not change after Setup.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BRG;
using Engine;
using Engine.Jobs;
using Engine.Rendering;

namespace Bench.BRG;

/// <summary>
/// The instanced renderer's frame for one million registered instances in four entries (two handlers of
/// four groups each), culling on, the camera seeing about half: culling, counting and packing, and upload,
/// beside the culling on one thread and plain copies of the same bytes as the memory-bandwidth bound.
/// Every figure is per registered instance.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
[Config(typeof(Columns))]
public class InstancedFrameBenchmarks
{
    /// <summary>
    /// Used both to size the scene and as OperationsPerInvoke, so a reported time is the time of
    /// one call divided by a million. It should divide evenly by Handlers and then by Pairs, or
    /// Scatter creates fewer instances than the figures are divided by.
    /// </summary>
    const int InstanceCount = 1_000_000;
    const int Handlers = 2;
    const int Pairs = 4;
    const float FieldHalfSize = 1000f;

    sealed class Columns : ManualConfig
    {
        public Columns() => AddColumn(new InstancesPerMillisecondColumn());
    }

    BRG_RenderManager _manager = null!;
    /// <summary>
    /// One record per handler, kept so that the one-thread benchmark can run the culling job on the
    /// same arrays as the manager.
    /// </summary>
    readonly List<BRG_RenderManager.HandlerRenderData> _records = [];
    readonly Plane[] _planes = new Plane[6];
    NativeArray<Vector3>[] _packedPositions = [];
    NativeArray<Quaternion>[] _packedRotations = [];
    NativeArray<Vector3>[] _packedScales = [];
    /// <summary>
    /// Visible count per entry, written by CountingAndPacking and read by Upload as the number of
    /// elements to send.
    /// </summary>
    int[] _visible = [];
    GraphicsBuffer[] _uploadPositions = [];
    GraphicsBuffer[] _uploadRotations = [];
    GraphicsBuffer[] _uploadScales = [];
    NativeArray<byte> _copyOutput;
    NativeArray<Vector3> _copySourcePositions, _copyTargetPositions, _copySourceScales, _copyTargetScales;
    NativeArray<Quaternion> _copySourceRotations, _copyTargetRotations;
    /// <summary>
    /// Sum of _visible taken once in Setup; it fixes the length of the packing copy.
    /// </summary>
    int _totalVisible;

    public double VisibleShare => (double)_totalVisible / InstanceCount;

    [GlobalSetup]
    public void Setup()
    {
        PlayerLoop.Reset();
        BenchScene.MakeCamera();
        var meshes = Enumerable.Range(0, Pairs).Select(i => BenchScene.MakeMesh($"mesh {i}")).ToArray();
        var materials = Enumerable.Range(0, Pairs).Select(i => BenchScene.MakeMaterial($"material {i}")).ToArray();
        // The fixed seed gives each benchmark process the same field, so the visible share and the
        // timings stay comparable.
        var random = new Random(1);
        // Both handlers receive the same mesh and material objects, which is how eight groups come
        // down to four entries. Each handler gets 500,000 instances, 125,000 per pair, so an entry
        // gathers 250,000 from the two.
        for (int h = 0; h < Handlers; h++)
        {
            var handler = new SceneObject($"handler {h}").AddComponent<BRG_Handler>();
            handler.enableFrustumCulling = true;
            handler.brgData = BenchScene.Scatter(random, meshes, materials, InstanceCount / Handlers, FieldHalfSize);
            handler.ForceReinitialize();
        }
        _manager = BRG_RenderManager.Instance!;
        // One frame has to pass before the records, entries and totals are read below, and before
        // anything is packed from their visibility.
        PlayerLoop.Current.RunFrame(1f / 60f);

        foreach (var handler in SceneManager.FindObjectsOfType<BRG_Handler>()) _records.Add(_manager.RecordOf(handler)!);
        int entries = _manager.Entries.Count;
        _visible = new int[entries];
        _packedPositions = new NativeArray<Vector3>[entries];
        _packedRotations = new NativeArray<Quaternion>[entries];
        _packedScales = new NativeArray<Vector3>[entries];
        _uploadPositions = new GraphicsBuffer[entries];
        _uploadRotations = new GraphicsBuffer[entries];
        _uploadScales = new GraphicsBuffer[entries];
        for (int i = 0; i < entries; i++)
        {
            // Room for the entry's whole total, so packing fits even if every instance is in view;
            // the extra element keeps the capacity at 1 or more when a total is 0.
            int capacity = _manager.Totals[_manager.Entries[i]] + 1;
            _packedPositions[i] = new NativeArray<Vector3>(capacity, Allocator.Persistent);
            _packedRotations[i] = new NativeArray<Quaternion>(capacity, Allocator.Persistent);
            _packedScales[i] = new NativeArray<Vector3>(capacity, Allocator.Persistent);
            // The strides are the byte sizes of the packed elements: 12 for a Vector3 of three
            // floats, 16 for a Quaternion of four.
            _uploadPositions[i] = new GraphicsBuffer(GraphicsBuffer.Target.Structured, capacity, 12);
            _uploadRotations[i] = new GraphicsBuffer(GraphicsBuffer.Target.Structured, capacity, 16);
            _uploadScales[i] = new GraphicsBuffer(GraphicsBuffer.Target.Structured, capacity, 12);
        }
        // Run once here because the visible total sizes the copy arrays below, and because Upload
        // on its own would otherwise find zero counts and unpacked arrays.
        CountingAndPacking();
        _totalVisible = _visible.Sum();
        Console.WriteLine($"// visible share: {VisibleShare:P1} of {InstanceCount:N0}");

        _copyOutput = new NativeArray<byte>(InstanceCount, Allocator.Persistent);
        _copySourcePositions = Filled<Vector3>(InstanceCount);
        _copySourceScales = Filled<Vector3>(InstanceCount);
        // Rotations are read only by the packing copy, so they need just the visible length, while
        // positions and scales also feed the culling copy over all instances.
        _copySourceRotations = Filled<Quaternion>(_totalVisible);
        _copyTargetPositions = new NativeArray<Vector3>(_totalVisible, Allocator.Persistent);
        _copyTargetScales = new NativeArray<Vector3>(_totalVisible, Allocator.Persistent);
        _copyTargetRotations = new NativeArray<Quaternion>(_totalVisible, Allocator.Persistent);
    }

    static NativeArray<T> Filled<T>(int length) where T : unmanaged
    {
        var array = new NativeArray<T>(length, Allocator.Persistent);
        // Writing every byte makes the system back the array with real memory pages, so the copies
        // read actual memory and not pages that were never touched.
        System.Runtime.InteropServices.MemoryMarshal.AsBytes(array.AsSpan()).Fill(1);
        return array;
    }

    [Benchmark(OperationsPerInvoke = InstanceCount, Description = "Whole frame step (cull, pack, upload, draw)")]
    public void FrameStep() => PlayerLoop.Current.RunFrame(1f / 60f);

    [Benchmark(OperationsPerInvoke = InstanceCount, Description = "Culling, job system")]
    public void Culling() => _manager.UpdateVisibility();

    [Benchmark(OperationsPerInvoke = InstanceCount, Description = "Culling, one thread")]
    public void CullingOneThread()
    {
        var camera = Camera.Main!;
        // System.Numerics multiplies row vectors from the left, so the view matrix comes before
        // the projection. The planes are recomputed in each call, which keeps that cost inside the
        // measured time.
        GeometryUtility.CalculateFrustumPlanes(camera.WorldToCameraMatrix * camera.ProjectionMatrix, _planes);
        foreach (var record in _records)
            new BRG_RenderManager.CullingJob(record.positions, record.scales, _planes, record.moveOffset, record.visibility).Run(record.instanceCount);
    }

    [Benchmark(OperationsPerInvoke = InstanceCount, Description = "Culling copy bound (24 B read, 1 B written), job system")]
    public void CullingCopyBound() =>
        new CopyBoundJob(_copySourcePositions, _copySourceScales, _copyOutput).Schedule(InstanceCount, 64).Complete();

    [Benchmark(OperationsPerInvoke = InstanceCount, Description = "Culling copy bound, one chunk per core")]
    public void CullingCopyBoundChunked()
    {
        var job = new CopyBoundJob(_copySourcePositions, _copySourceScales, _copyOutput);
        // Division rounded up, so that no more chunks than cores are made: with 12 cores a chunk
        // is 83,334 items, and the last one is slightly shorter.
        int chunk = (InstanceCount + Environment.ProcessorCount - 1) / Environment.ProcessorCount;
        job.Schedule(InstanceCount, chunk).Complete();
    }

    /// <summary>
    /// Works on the visibility left by the latest culling and does no culling itself, so repeated
    /// calls do the same work and overwrite the same arrays.
    /// </summary>
    [Benchmark(OperationsPerInvoke = InstanceCount, Description = "Counting and packing")]
    public void CountingAndPacking()
    {
        for (int i = 0; i < _visible.Length; i++)
        {
            var entry = _manager.Entries[i];
            _visible[i] = _manager.CountVisible(entry);
            _manager.PackVisible(entry, _packedPositions[i].AsSpan(), _packedRotations[i].AsSpan(), _packedScales[i].AsSpan());
        }
    }

    [Benchmark(OperationsPerInvoke = InstanceCount, Description = "Packing copy bound (40 B per visible instance)")]
    public void PackingCopyBound()
    {
        // The position and scale sources hold all million instances, so they are cut to the
        // visible count; CopyTo would throw on the shorter targets otherwise. Per instance that
        // moves 12 + 16 + 12 = 40 bytes.
        _copySourcePositions.AsReadOnlySpan()[.._totalVisible].CopyTo(_copyTargetPositions.AsSpan());
        _copySourceRotations.AsReadOnlySpan().CopyTo(_copyTargetRotations.AsSpan());
        _copySourceScales.AsReadOnlySpan()[.._totalVisible].CopyTo(_copyTargetScales.AsSpan());
    }

    [Benchmark(OperationsPerInvoke = InstanceCount, Description = "Upload")]
    public void Upload()
    {
        // Sends only the filled front of each packed array, as counted by the last
        // CountingAndPacking; the rest of the capacity is left out.
        for (int i = 0; i < _visible.Length; i++)
        {
            _uploadPositions[i].SetData(_packedPositions[i], 0, 0, _visible[i]);
            _uploadRotations[i].SetData(_packedRotations[i], 0, 0, _visible[i]);
            _uploadScales[i].SetData(_packedScales[i], 0, 0, _visible[i]);
        }
    }
}
