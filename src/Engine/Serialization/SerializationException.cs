namespace Engine.Serialization;

/// <summary>
/// A scene or asset file that cannot be read or written. The message names the file, the object
/// (scene object, component or asset) and the field, e.g.
/// <c>demo.scene.json: object 'Player' component 'Mover' field 'speed': expected a number, got "fast"</c>.
/// </summary>
public sealed class SerializationException : Exception
{
    public SerializationException(string filePath, string? subject, string? field, string detail, Exception? inner = null)
        : base(Compose(filePath, subject, field, detail), inner)
    {
        FilePath = filePath;
        Subject = subject;
        Field = field;
        Detail = detail;
    }

    public string FilePath { get; }

    /// <summary>The scene, scene object, component or asset, e.g. "object 'Player' component 'Mover'".</summary>
    public string? Subject { get; }

    /// <summary>Path of the field within the subject, e.g. "groups[2].name".</summary>
    public string? Field { get; }

    /// <summary>What was wrong, without the location.</summary>
    public string Detail { get; }

    static string Compose(string filePath, string? subject, string? field, string detail)
    {
        var location = filePath;
        if (!string.IsNullOrEmpty(subject)) location += ": " + subject;
        if (!string.IsNullOrEmpty(field)) location += (string.IsNullOrEmpty(subject) ? ": " : " ") + $"field '{field}'";
        return $"{location}: {detail}";
    }
}
