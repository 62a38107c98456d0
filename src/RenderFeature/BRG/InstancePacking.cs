using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace BRG;

/// <summary>The per-instance loops of the packing: counting set flags and compacting the visible instances.</summary>
static class InstancePacking
{
    const ulong AllSet = 0x0101010101010101UL;

    /// <summary>The number of set flags; flags are the bytes 0 and 1.</summary>
    public static int CountSet(ReadOnlySpan<bool> flags)
    {
        var bytes = MemoryMarshal.AsBytes(flags);
        return bytes.Length - bytes.Count((byte)0);
    }

    /// <summary>
    /// Appends the instances whose flag is set to the outputs from index <paramref name="k"/> on, adding
    /// <paramref name="offset"/> to each position, and returns the next free index. Eight flags are read at
    /// once: hidden runs are skipped, visible runs copied whole, and in mixed runs only the set flags are visited.
    /// </summary>
    public static int Pack(ReadOnlySpan<bool> visibility, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Quaternion> rotations,
        ReadOnlySpan<Vector3> scales, Vector3 offset, Span<Vector3> outPositions, Span<Quaternion> outRotations, Span<Vector3> outScales, int k)
    {
        int n = visibility.Length;
        if (positions.Length < n || rotations.Length < n || scales.Length < n)
            throw new ArgumentException("instance arrays are shorter than the visibility flags");
        ArgumentOutOfRangeException.ThrowIfNegative(k);
        int capacity = Math.Min(outPositions.Length, Math.Min(outRotations.Length, outScales.Length));

        ref byte flags = ref Unsafe.As<bool, byte>(ref MemoryMarshal.GetReference(visibility));
        ref Vector3 pos = ref MemoryMarshal.GetReference(positions);
        ref Quaternion rot = ref MemoryMarshal.GetReference(rotations);
        ref Vector3 scl = ref MemoryMarshal.GetReference(scales);
        ref Vector3 outPos = ref MemoryMarshal.GetReference(outPositions);
        ref Quaternion outRot = ref MemoryMarshal.GetReference(outRotations);
        ref Vector3 outScl = ref MemoryMarshal.GetReference(outScales);

        int j = 0;
        for (; j + 8 <= n; j += 8)
        {
            ulong word = Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref flags, j));
            if (word == 0) continue;
            // Flags are 0 or 1, so the set bits of the word count its visible instances.
            if (k + BitOperations.PopCount(word) > capacity) throw OutputsTooShort(capacity);
            if (word == AllSet)
            {
                for (int t = 0; t < 8; t++) Unsafe.Add(ref outPos, k + t) = Unsafe.Add(ref pos, j + t) + offset;
                rotations.Slice(j, 8).CopyTo(outRotations.Slice(k, 8));
                scales.Slice(j, 8).CopyTo(outScales.Slice(k, 8));
                k += 8;
                continue;
            }
            for (; word != 0; word &= word - 1)
            {
                int t = j + (BitOperations.TrailingZeroCount(word) >> 3);
                Unsafe.Add(ref outPos, k) = Unsafe.Add(ref pos, t) + offset;
                Unsafe.Add(ref outRot, k) = Unsafe.Add(ref rot, t);
                Unsafe.Add(ref outScl, k) = Unsafe.Add(ref scl, t);
                k++;
            }
        }
        for (; j < n; j++)
        {
            if (Unsafe.Add(ref flags, j) == 0) continue;
            if (k >= capacity) throw OutputsTooShort(capacity);
            Unsafe.Add(ref outPos, k) = Unsafe.Add(ref pos, j) + offset;
            Unsafe.Add(ref outRot, k) = Unsafe.Add(ref rot, j);
            Unsafe.Add(ref outScl, k) = Unsafe.Add(ref scl, j);
            k++;
        }
        return k;
    }

    static ArgumentException OutputsTooShort(int capacity) =>
        new($"packing outputs of {capacity} elements are too short for the visible instances");
}
