namespace Engine.Device;

/// <summary>
/// A vertex input of a program that reads one element per instance from a buffer handed to it by name: a float or a
/// vector of up to four floats at the start of each element.
/// </summary>
sealed class GlInstanceInput(string name, uint location, int components)
{
    public string Name { get; } = name;
    public uint Location { get; } = location;
    public int Components { get; } = components;

    /// <summary>The buffer id set for the program's next draw; 0 when none was.</summary>
    public int BufferId { get; set; }
}
