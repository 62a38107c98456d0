namespace Engine.Device;

/// <summary>A linked shader program owned by a graphics device; Id 0 is no program.</summary>
public readonly record struct ProgramHandle(int Id)
{
    public static ProgramHandle None => default;

    public bool IsNone => Id == 0;

    public override string ToString() => $"Program {Id}";
}
