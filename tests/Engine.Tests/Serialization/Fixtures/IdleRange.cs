/*
 * Holds a serializable pair of bounds, with no check on their order.
 */
namespace Engine.Tests.Serialization.Fixtures;

[Serializable]
public struct IdleRange
{
    public float min;
    public float max;
}
