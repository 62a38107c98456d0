/*
 * Holds the byte figures that CalculateMemoryUsage fills and the memory panel prints; Total is
 * summed anew on each read, so it cannot lag behind a changed field.
 */
namespace BRG;

public sealed partial class BRG_HandlerSwitcher
{
    /// <summary>Bytes that the handler's instanced rendering uses, by kind.</summary>
    public struct InstanceMemoryUsage
    {
        public long computeBufferMemory;
        public long meshMemory;
        public long materialMemory;
        public long textureMemory;
        public long nativeArrayMemory;
        public long otherMemory;

        public readonly long Total =>
            computeBufferMemory + meshMemory + materialMemory + textureMemory + nativeArrayMemory + otherMemory;
    }
}
