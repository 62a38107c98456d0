using System.Runtime.InteropServices;

namespace Engine.Device;

/// <summary>The five 32-bit words of one indexed indirect draw, as the GPU reads them from an argument buffer.</summary>
[StructLayout(LayoutKind.Sequential)]
public record struct IndirectDrawArguments(
    uint IndexCountPerInstance,
    uint InstanceCount,
    uint StartIndex,
    int BaseVertex,
    uint StartInstance)
{
    public const int Size = 20;
}
