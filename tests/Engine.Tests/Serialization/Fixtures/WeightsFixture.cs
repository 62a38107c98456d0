/*
 * Stores the converter-only TargetWeight both singly and in an array.
 */
namespace Engine.Tests.Serialization.Fixtures;

public sealed class WeightsFixture : DataAsset
{
    public TargetWeight heaviest;
    public TargetWeight[] all = [];
}
