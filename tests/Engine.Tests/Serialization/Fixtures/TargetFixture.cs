/*
 * Gives other fixtures a component to reference, told apart by weight.
 */
namespace Engine.Tests.Serialization.Fixtures;

public sealed class TargetFixture : Component
{
    public int weight;
}
