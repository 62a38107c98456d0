/*
 * Describes one walk step, with defaults that omitted fields keep.
 */
namespace Engine.Tests.Serialization.Fixtures;

[Serializable]
public sealed class WalkStep
{
    public string name = "";
    public float speed = 1;
    public Mood mood;
    public int[] counts = [];
    public TargetFixture? target;
}
