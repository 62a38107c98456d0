/*
 * Checks that Utf8Text.With hands its callback correct, zero-ended UTF-8 and allocates no managed
 * memory once warmed up.
 */
using System.Text;
using Engine.Host;

namespace Engine.Tests.Host;

public sealed unsafe class Utf8TextTests
{
    [Theory]
    [InlineData(12)]
    [InlineData(5000)]
    public void Texts_reach_the_window_library_as_zero_ended_utf8_without_allocating(int length)
    {
        // Six characters take eight bytes here, so 12 characters give 16 bytes and 5000 give 6666;
        // a buffer sized by characters would be too short.
        var text = string.Concat(Enumerable.Repeat("Größe ", length / 6 + 1))[..length];
        var expected = Encoding.UTF8.GetBytes(text);
        static bool Matches(sbyte* utf8, byte[] bytes) => utf8[bytes.Length] == 0 && new ReadOnlySpan<byte>(utf8, bytes.Length).SequenceEqual(bytes);
        // Lets one-time costs fall outside the measured call.
        Utf8Text.With(text, expected, Matches);

        long before = GC.GetAllocatedBytesForCurrentThread();
        bool matches = Utf8Text.With(text, expected, Matches);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(matches);
        Assert.Equal(0, allocated);
    }
}
