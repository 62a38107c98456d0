using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Jobs;

/// <summary>
/// A fixed-length array of unmanaged structs in native memory, zero-filled when made.
/// It is a handle: copies (for example inside a job) share the memory; release it once with <see cref="Dispose"/>,
/// which also marks the released variable as not created.
/// </summary>
public unsafe struct NativeArray<T> : IDisposable where T : unmanaged
{
    T* _items;

    public NativeArray(int length, Allocator allocator)
    {
        if (length < 0)
            throw new ArgumentOutOfRangeException(nameof(length), length, $"length of a NativeArray<{typeof(T).Name}> must not be negative");
        nuint bytes = checked((nuint)length * (nuint)sizeof(T));
        _items = (T*)AllocateBlock(Math.Max(bytes, 1), allocator);
        NativeMemory.Clear(_items, bytes);
        Length = length;
        Allocator = allocator;
        NativeArrayTracker.Added((nint)_items);
    }

    /// <summary>Number of items; 0 once released.</summary>
    public int Length { readonly get; private set; }

    public Allocator Allocator { readonly get; private set; }

    public readonly bool IsCreated => _items != null;

    public readonly ref T this[int index]
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            if ((uint)index >= (uint)Length) ThrowOutside(index, Length);
            return ref _items[index];
        }
    }

    // Kept out of the indexer so that the indexer stays small enough to inline in per-item loops.
    [DoesNotReturn, MethodImpl(MethodImplOptions.NoInlining)]
    static void ThrowOutside(int index, int length) =>
        throw new IndexOutOfRangeException($"index {index} is outside NativeArray<{typeof(T).Name}> of length {length}");

    public readonly Span<T> AsSpan() => new(_items, Length);

    public readonly ReadOnlySpan<T> AsReadOnlySpan() => new(_items, Length);

    /// <summary>Copies <paramref name="source"/>, which must have exactly <see cref="Length"/> items.</summary>
    public readonly void CopyFrom(ReadOnlySpan<T> source)
    {
        if (source.Length != Length)
            throw new ArgumentException($"source of {source.Length} items does not fit NativeArray<{typeof(T).Name}> of length {Length}", nameof(source));
        source.CopyTo(AsSpan());
    }

    /// <summary>Releases the memory. Releasing an array that was never made does nothing.</summary>
    public void Dispose()
    {
        if (_items == null) return;
        if (!NativeArrayTracker.Removed((nint)_items))
            throw new ObjectDisposedException($"NativeArray<{typeof(T).Name}>", $"NativeArray<{typeof(T).Name}> of length {Length} was already released");
        if (Allocator == Allocator.Persistent) NativeMemory.AlignedFree(_items);
        else TempAllocator.Release();
        _items = null;
        Length = 0;
    }

    static void* AllocateBlock(nuint bytes, Allocator allocator) => allocator switch
    {
        Allocator.Persistent => NativeMemory.AlignedAlloc(bytes, 64),
        Allocator.Temp or Allocator.TempJob => TempAllocator.Allocate(bytes),
        _ => throw new ArgumentOutOfRangeException(nameof(allocator), allocator, $"unknown allocator for NativeArray<{typeof(T).Name}>"),
    };
}
