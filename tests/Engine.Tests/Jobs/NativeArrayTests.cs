/*
 * Exercises NativeArray through its three allocators: zeroed contents, the live allocation count,
 * the reuse of Temp memory, and the checks on bounds and release. Arrays are filled with distinct
 * values, so overlapping or stale memory shows up as a wrong element.
 */
using System.Runtime.CompilerServices;
using Engine.Jobs;

namespace Engine.Tests.Jobs;

public sealed class NativeArrayTests
{
    [Theory]
    [InlineData(Allocator.Persistent)]
    [InlineData(Allocator.Temp)]
    [InlineData(Allocator.TempJob)]
    public void New_arrays_are_zero_even_where_released_memory_is_reused(Allocator allocator)
    {
        var first = new NativeArray<long>(512, allocator);
        // Sets each bit, so memory handed out again without clearing could not read as zero.
        first.AsSpan().Fill(-1);
        first.Dispose();

        using var second = new NativeArray<long>(512, allocator);
        Assert.All(second.AsReadOnlySpan().ToArray(), v => Assert.Equal(0, v));
    }

    [Fact]
    public void Live_allocation_count_returns_to_where_it_was()
    {
        int before = NativeArrayTracker.LiveAllocations;
        var a = new NativeArray<int>(10, Allocator.Persistent);
        // An empty array still counts as one live allocation and must be disposed like the others.
        var b = new NativeArray<byte>(0, Allocator.Temp);
        var c = new NativeArray<double>(3_000_000, Allocator.TempJob);
        Assert.Equal(before + 3, NativeArrayTracker.LiveAllocations);

        a.Dispose();
        b.Dispose();
        c.Dispose();
        Assert.Equal(before, NativeArrayTracker.LiveAllocations);
    }

    [Fact]
    public void Temp_blocks_do_not_overlap_while_live()
    {
        using var a = new NativeArray<int>(100, Allocator.Temp);
        // Two MiB between two small blocks, so that a large request is tried while Temp blocks are
        // live on both sides of it.
        using var big = new NativeArray<int>(1 << 19, Allocator.Temp);
        using var b = new NativeArray<int>(100, Allocator.Temp);
        a.AsSpan().Fill(1);
        big.AsSpan().Fill(2);
        b.AsSpan().Fill(3);

        Assert.All(a.AsReadOnlySpan().ToArray(), v => Assert.Equal(1, v));
        Assert.All(big.AsReadOnlySpan().ToArray(), v => Assert.Equal(2, v));
        Assert.All(b.AsReadOnlySpan().ToArray(), v => Assert.Equal(3, v));
    }

    [Fact]
    public void Temp_memory_is_reused_only_once_the_last_of_several_live_blocks_is_released()
    {
        var a = new NativeArray<int>(100, Allocator.Temp);
        var b = new NativeArray<int>(100, Allocator.Temp);
        var c = new NativeArray<int>(100, Allocator.Temp);
        a.AsSpan().Fill(1);
        c.AsSpan().Fill(3);
        // Keeps only the address of the first element. After a is released it is compared, not
        // read.
        ref int start = ref a.AsSpan()[0];

        // Releasing the middle block must not rewind the allocator, because d could then be
        // written over a or c.
        b.Dispose();
        var d = new NativeArray<int>(100, Allocator.Temp);
        d.AsSpan().Fill(4);
        Assert.All(a.AsReadOnlySpan().ToArray(), v => Assert.Equal(1, v));
        Assert.All(c.AsReadOnlySpan().ToArray(), v => Assert.Equal(3, v));

        // Blocks are released in the order they were made, not in reverse; what counts is that
        // none is left when e is allocated.
        a.Dispose();
        c.Dispose();
        d.Dispose();
        using var e = new NativeArray<int>(100, Allocator.Temp);
        Assert.True(Unsafe.AreSame(ref start, ref e.AsSpan()[0]), "with no live block the allocator starts over");
    }

    [Fact]
    public void Released_array_reads_as_not_created_and_a_copy_cannot_release_it_again()
    {
        var array = new NativeArray<int>(4, Allocator.Persistent);
        // Copying the struct copies its view of the same memory. Dispose clears only the variable
        // it is called on, so the copy still looks created and its own release has to be refused.
        // A default array owns nothing, and disposing it does nothing.
        var copy = array;
        array.Dispose();

        Assert.False(array.IsCreated);
        Assert.Equal(0, array.Length);
        Assert.Throws<IndexOutOfRangeException>(() => array[0]);
        Assert.Throws<ObjectDisposedException>(copy.Dispose);
        default(NativeArray<int>).Dispose();
    }

    [Fact]
    public void Indexer_and_copy_check_their_bounds()
    {
        using var array = new NativeArray<int>(3, Allocator.Persistent);
        array.CopyFrom([1, 2, 3]);
        // The indexer returns a reference, so this changes the element in place: 2 becomes 12.
        array[1] += 10;

        Assert.Equal([1, 12, 3], array.AsReadOnlySpan().ToArray());
        var outside = Assert.Throws<IndexOutOfRangeException>(() => array[3]);
        Assert.Contains("length 3", outside.Message);
        // The source must have exactly the array's length; two items for three places are refused
        // rather than copied in part.
        Assert.Throws<ArgumentException>(() => array.CopyFrom([1, 2]));
        Assert.Throws<ArgumentOutOfRangeException>(() => new NativeArray<int>(-1, Allocator.Persistent));
    }
}
