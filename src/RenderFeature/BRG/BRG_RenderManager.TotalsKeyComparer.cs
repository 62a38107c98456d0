namespace BRG;

public sealed partial class BRG_RenderManager
{
    /// <summary>
    /// <see cref="RenderData"/>'s own equality, hashed over the count and start index only: a key stays found
    /// after its mesh or material is destroyed, which would change its full hash.
    /// </summary>
    sealed class TotalsKeyComparer : IEqualityComparer<RenderData>
    {
        public static readonly TotalsKeyComparer Instance = new();

        public bool Equals(RenderData x, RenderData y) => x.Equals(y);

        public int GetHashCode(RenderData value) => HashCode.Combine(value.instanceCount, value.startIndex);
    }
}
