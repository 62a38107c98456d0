using System.Numerics;
using Engine.Jobs;

namespace Bench.BRG;

/// <summary>Reads the 24 bytes of an instance's position and scale and writes one byte: the memory traffic of culling.</summary>
readonly struct CopyBoundJob(NativeArray<Vector3> positions, NativeArray<Vector3> scales, NativeArray<byte> output) : IJobParallelFor
{
    public void Execute(int index)
    {
        var p = positions[index];
        var s = scales[index];
        int bits = Bits(p.X) ^ Bits(p.Y) ^ Bits(p.Z) ^ Bits(s.X) ^ Bits(s.Y) ^ Bits(s.Z);
        output[index] = (byte)bits;
    }

    static int Bits(float value) => BitConverter.SingleToInt32Bits(value);
}
