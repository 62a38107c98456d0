using System.Text;

namespace Engine.Host;

/// <summary>Hands strings to the window library as zero-ended UTF-8 without allocating for short texts.</summary>
static unsafe class Utf8Text
{
    const int StackLimit = 1024;

    public delegate TResult Use<TState, TResult>(sbyte* text, TState state);

    public static TResult With<TState, TResult>(string text, TState state, Use<TState, TResult> use)
    {
        var size = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        Span<byte> buffer = size <= StackLimit ? stackalloc byte[StackLimit] : new byte[size];
        var length = Encoding.UTF8.GetBytes(text, buffer);
        buffer[length] = 0;
        fixed (byte* pointer = buffer) return use((sbyte*)pointer, state);
    }
}
