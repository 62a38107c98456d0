/*
 * Leaves out 2, so Wild's number differs from its position.
 */
namespace Engine.Tests.Serialization.Fixtures;

public enum Mood
{
    Calm = 0,
    Curious = 1,
    Wild = 3,
}
