/*
 * Covers a graphics buffer's life from filling it to releasing it. Data written with SetData is
 * held by the buffer itself; a device resource appears when GetHandle is first called and goes
 * away with Release. The tests check offsets, that late creation and the size check on writes.
 */
using Engine.Device;
using Engine.Jobs;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class GraphicsBufferTests
{
    public GraphicsBufferTests() => PlayerLoop.Reset();

    [Fact]
    public void Set_data_from_a_span_and_a_native_array_lands_where_asked()
    {
        var buffer = new GraphicsBuffer(GraphicsBuffer.Target.Structured, 4, 4);
        buffer.SetData<float>([1f, 2f, 3f, 4f]);
        using var native = new NativeArray<float>(3, Allocator.Persistent);
        native.CopyFrom([7f, 8f, 9f]);
        // Copies two elements from index 1 of the array to index 2 of the buffer: 8 and 9 replace
        // 3 and 4, and 7 is left out.
        buffer.SetData(native, 1, 2, 2);

        var read = new float[4];
        buffer.GetData<float>(read);
        Assert.Equal([1f, 2f, 8f, 9f], read);
        Assert.Equal(4, buffer.Count);
        Assert.Equal(4, buffer.Stride);
    }

    [Fact]
    public void Device_buffer_is_made_on_first_use_and_freed_by_release()
    {
        var device = new RecordingDevice();
        var buffer = new GraphicsBuffer(GraphicsBuffer.Target.IndirectArguments, 1, IndirectDrawArguments.Size);
        buffer.SetData<IndirectDrawArguments>([new IndirectDrawArguments(36, 5, 0, 0, 0)]);
        Assert.Equal(0, device.LiveResourceCount);

        var handle = buffer.GetHandle(device);
        // Reads back from the device, which shows that data set before the resource existed was
        // uploaded when it was made.
        var uploaded = new IndirectDrawArguments[1];
        device.ReadBuffer<IndirectDrawArguments>(handle, uploaded);
        Assert.Equal(5u, uploaded[0].InstanceCount);

        buffer.Release();
        Assert.False(buffer.IsValid);
        Assert.Equal(0, device.LiveResourceCount);
        Assert.Throws<ObjectDisposedException>(() => buffer.SetData<int>([1]));
    }

    [Fact]
    public void Writes_past_the_end_name_the_buffer_size()
    {
        var buffer = new GraphicsBuffer(GraphicsBuffer.Target.Structured, 2, 12);
        // Seven floats take 28 bytes, four more than the 2 x 12 the buffer holds.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => buffer.SetData<float>(new float[7]));
        Assert.Contains("24-byte Structured buffer (2 x 12)", error.Message);
    }
}
