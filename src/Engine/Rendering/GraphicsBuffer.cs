using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Device;
using Engine.Jobs;

namespace Engine.Rendering;

/// <summary>
/// A GPU buffer of <see cref="Count"/> elements of <see cref="Stride"/> bytes. Data is kept on the CPU too and sent to the
/// device when a draw first binds the buffer after a change; <see cref="Release"/> frees both.
/// </summary>
public sealed class GraphicsBuffer
{
    public enum Target
    {
        /// <summary>Read by shaders as a storage block.</summary>
        Structured,
        /// <summary>Five 32-bit words per indexed indirect draw.</summary>
        IndirectArguments,
    }

    readonly byte[] _data;
    IGraphicsDevice? _device;
    BufferHandle _handle;
    int _dirtyStart;
    int _dirtyEnd;

    public GraphicsBuffer(Target target, int count, int stride)
    {
        if (count <= 0) throw new ArgumentOutOfRangeException(nameof(count), count, $"{target} buffer needs at least one element");
        if (stride <= 0 || stride % 4 != 0) throw new ArgumentOutOfRangeException(nameof(stride), stride, $"{target} buffer stride must be a positive multiple of 4 bytes");
        BufferTarget = target;
        Count = count;
        Stride = stride;
        _data = new byte[count * stride];
        _dirtyEnd = _data.Length;
        LiveCount++;
    }

    /// <summary>Buffers made and not yet released.</summary>
    public static int LiveCount { get; private set; }

    public Target BufferTarget { get; }

    public int Count { get; }

    public int Stride { get; }

    public bool IsValid { get; private set; } = true;

    /// <summary>Writes <paramref name="data"/> from element 0.</summary>
    public void SetData<T>(ReadOnlySpan<T> data) where T : unmanaged => Write(MemoryMarshal.AsBytes(data), 0);

    public void SetData<T>(T[] data) where T : unmanaged => SetData<T>(data.AsSpan());

    /// <summary>Writes <paramref name="count"/> elements of <paramref name="data"/> from <paramref name="nativeStart"/> to element <paramref name="bufferStart"/>.</summary>
    public void SetData<T>(NativeArray<T> data, int nativeStart, int bufferStart, int count) where T : unmanaged
    {
        if (nativeStart < 0 || count < 0 || nativeStart + count > data.Length)
            throw new ArgumentOutOfRangeException(nameof(count), $"elements {nativeStart}..{nativeStart + count} lie outside the native array of {data.Length}");
        var bytes = MemoryMarshal.AsBytes(data.AsReadOnlySpan().Slice(nativeStart, count));
        if (bytes.Length % Stride != 0 && count > 0 && Unsafe.SizeOf<T>() != Stride)
            throw new ArgumentException($"elements of {Unsafe.SizeOf<T>()} bytes do not fill whole {Stride}-byte elements of the {BufferTarget} buffer", nameof(data));
        Write(bytes, bufferStart * Stride);
    }

    /// <summary>Reads elements from <paramref name="bufferStart"/> out of the CPU copy.</summary>
    public void GetData<T>(Span<T> destination, int bufferStart = 0) where T : unmanaged
    {
        ThrowIfReleased();
        var bytes = MemoryMarshal.AsBytes(destination);
        int offset = bufferStart * Stride;
        if (offset < 0 || offset + bytes.Length > _data.Length)
            throw new ArgumentOutOfRangeException(nameof(destination), $"reading {bytes.Length} bytes from element {bufferStart} overruns the {_data.Length}-byte {BufferTarget} buffer");
        _data.AsSpan(offset, bytes.Length).CopyTo(bytes);
    }

    public void Release()
    {
        if (!IsValid) return;
        if (_device is not null && !_handle.IsNone) _device.ReleaseBuffer(_handle);
        _device = null;
        _handle = default;
        IsValid = false;
        LiveCount--;
    }

    [StartupHook]
    static void StartNewGame() => LiveCount = 0;

    /// <summary>The device buffer, made and brought up to date with the CPU copy.</summary>
    internal BufferHandle GetHandle(IGraphicsDevice device)
    {
        ThrowIfReleased();
        if (_device != device)
        {
            _device = device;
            _handle = device.CreateBuffer(new BufferDescriptor(
                BufferTarget == Target.Structured ? BufferKind.Structured : BufferKind.IndirectArguments, Count, Stride));
            _dirtyStart = 0;
            _dirtyEnd = _data.Length;
        }
        if (_dirtyEnd > _dirtyStart)
        {
            device.SetBufferData<byte>(_handle, _data.AsSpan(_dirtyStart, _dirtyEnd - _dirtyStart), _dirtyStart);
            _dirtyStart = _dirtyEnd = 0;
        }
        return _handle;
    }

    void Write(ReadOnlySpan<byte> bytes, int offset)
    {
        ThrowIfReleased();
        if (offset < 0 || offset + bytes.Length > _data.Length)
            throw new ArgumentOutOfRangeException(nameof(bytes), $"writing {bytes.Length} bytes at byte {offset} overruns the {_data.Length}-byte {BufferTarget} buffer ({Count} x {Stride})");
        bytes.CopyTo(_data.AsSpan(offset));
        if (_dirtyEnd <= _dirtyStart)
        {
            _dirtyStart = offset;
            _dirtyEnd = offset + bytes.Length;
        }
        else
        {
            _dirtyStart = Math.Min(_dirtyStart, offset);
            _dirtyEnd = Math.Max(_dirtyEnd, offset + bytes.Length);
        }
    }

    void ThrowIfReleased()
    {
        if (!IsValid) throw new ObjectDisposedException(nameof(GraphicsBuffer), $"{BufferTarget} buffer ({Count} x {Stride}) was released");
    }
}
