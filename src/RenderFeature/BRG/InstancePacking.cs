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
    /// <paramref name="offset"/> to each position, and returns the next free index. Every instance is written
    /// and the index advanced only for visible ones, so each output needs one element past the last visible.
    /// Eight flags are read at once to skip hidden runs and copy visible runs whole.
    /// </summary>
    public static int Pack(ReadOnlySpan<bool> visibility, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Quaternion> rotations,
        ReadOnlySpan<Vector3> scales, Vector3 offset, Span<Vector3> outPositions, Span<Quaternion> outRotations, Span<Vector3> outScales, int k)
    {
        int n = visibility.Length;
        if (positions.Length < n || rotations.Length < n || scales.Length < n)
            throw new ArgumentException("instance arrays are shorter than the visibility flags");
        int needed = k + CountSet(visibility) + 1;
        if (outPositions.Length < needed || outRotations.Length < needed || outScales.Length < needed)
            throw new ArgumentException($"packing outputs need {needed} elements");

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
            if (word == AllSet)
            {
                for (int t = 0; t < 8; t++) Unsafe.Add(ref outPos, k + t) = Unsafe.Add(ref pos, j + t) + offset;
                rotations.Slice(j, 8).CopyTo(outRotations.Slice(k, 8));
                scales.Slice(j, 8).CopyTo(outScales.Slice(k, 8));
                k += 8;
                continue;
            }
            for (int t = j; t < j + 8; t++) k = PackOne(ref flags, ref pos, ref rot, ref scl, offset, ref outPos, ref outRot, ref outScl, t, k);
        }
        for (; j < n; j++) k = PackOne(ref flags, ref pos, ref rot, ref scl, offset, ref outPos, ref outRot, ref outScl, j, k);
        return k;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int PackOne(ref byte flags, ref Vector3 pos, ref Quaternion rot, ref Vector3 scl, Vector3 offset,
        ref Vector3 outPos, ref Quaternion outRot, ref Vector3 outScl, int j, int k)
    {
        Unsafe.Add(ref outPos, k) = Unsafe.Add(ref pos, j) + offset;
        Unsafe.Add(ref outRot, k) = Unsafe.Add(ref rot, j);
        Unsafe.Add(ref outScl, k) = Unsafe.Add(ref scl, j);
        return k + Unsafe.Add(ref flags, j);
    }
}
