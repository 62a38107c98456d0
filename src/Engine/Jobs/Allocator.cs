namespace Engine.Jobs;

/// <summary>Where a native array's memory comes from.</summary>
public enum Allocator
{
    /// <summary>Short-lived memory from a fast bump allocator; release it within the frame.</summary>
    Temp = 1,

    /// <summary>Bump-allocated memory handed to jobs; release it once the job is complete.</summary>
    TempJob = 2,

    /// <summary>Memory of its own from the native heap, for arrays that live across frames.</summary>
    Persistent = 3,
}
