using System.Text.Json;

namespace Engine.Serialization;

/// <summary>Where a value is being written; converters write nested values through it.</summary>
public sealed class WriteContext
{
    readonly HashSet<object> _inlineAssetsInProgress;

    internal WriteContext(string filePath, string subject, SidecarBuilder sidecar)
        : this(filePath, subject, "", sidecar, new HashSet<object>(ReferenceEqualityComparer.Instance)) { }

    WriteContext(string filePath, string subject, string field, SidecarBuilder sidecar, HashSet<object> inlineAssetsInProgress)
    {
        FilePath = filePath;
        Subject = subject;
        Field = field;
        Sidecar = sidecar;
        _inlineAssetsInProgress = inlineAssetsInProgress;
    }

    public string FilePath { get; }

    public string Subject { get; }

    public string Field { get; }

    internal SidecarBuilder Sidecar { get; }

    /// <summary>Writes <paramref name="value"/> as the member <paramref name="member"/> of the current value.</summary>
    public void Write<T>(Utf8JsonWriter writer, string member, T value)
    {
        writer.WritePropertyName(member);
        ValueWriter.Write(writer, typeof(T), value, Member(member));
    }

    public SerializationException Error(string detail) => new(FilePath, Subject, Field, detail);

    internal WriteContext Member(string name) =>
        new(FilePath, Subject, Field.Length == 0 ? name : $"{Field}.{name}", Sidecar, _inlineAssetsInProgress);

    internal WriteContext Element(int index) => new(FilePath, Subject, $"{Field}[{index}]", Sidecar, _inlineAssetsInProgress);

    /// <summary>Marks an asset written inline; false when it is already being written further up, a cycle.</summary>
    internal bool BeginInline(object asset) => _inlineAssetsInProgress.Add(asset);

    internal void EndInline(object asset) => _inlineAssetsInProgress.Remove(asset);

    internal string RelativePathTo(string fullPath) =>
        Path.GetRelativePath(Path.GetDirectoryName(FilePath) ?? "", fullPath).Replace('\\', '/');
}
