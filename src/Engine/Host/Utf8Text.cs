using System.Buffers;
using System.Text;

namespace Engine.Host;

/// <summary>Hands texts to the window library as zero-ended UTF-8 without allocating: on the stack, or a pooled buffer for long texts.</summary>
static unsafe class Utf8Text
{
    const int StackLimit = 1024;

    public delegate TResult Use<TState, TResult>(sbyte* text, TState state);

    public static TResult With<TState, TResult>(ReadOnlySpan<char> text, TState state, Use<TState, TResult> use)
    {
        var size = Encoding.UTF8.GetByteCount(text) + 1;
        byte[]? pooled = size <= StackLimit ? null : ArrayPool<byte>.Shared.Rent(size);
        try
        {
            Span<byte> buffer = pooled is null ? stackalloc byte[StackLimit] : pooled;
            var length = Encoding.UTF8.GetBytes(text, buffer);
            buffer[length] = 0;
            fixed (byte* pointer = buffer) return use((sbyte*)pointer, state);
        }
        finally
        {
            if (pooled is not null) ArrayPool<byte>.Shared.Return(pooled);
        }
    }
}
