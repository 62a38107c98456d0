/*
 * Combines a plain number with a nested group of array data.
 */
namespace Engine.Tests.Serialization.Fixtures;

public sealed class BakedFixture : DataAsset
{
    public int total;
    public BakedGroups data = new();
}
