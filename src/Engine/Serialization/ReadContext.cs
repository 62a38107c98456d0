using System.Text.Json;

namespace Engine.Serialization;

/// <summary>
/// Where a value is being read: the file, the object and the field. Converters read nested values
/// and load referenced assets through it, and raise errors that name the location.
/// </summary>
public sealed class ReadContext
{
    internal ReadContext(string filePath, string? subject, ISceneReferences? scene, ContentTree tree, string field = "")
    {
        FilePath = filePath;
        Subject = subject;
        Scene = scene;
        Tree = tree;
        Field = field;
    }

    public string FilePath { get; }

    /// <summary>The scene object, component or asset being read.</summary>
    public string? Subject { get; }

    /// <summary>Path of the value within the subject, e.g. "groups[2].name".</summary>
    public string Field { get; }

    public string Directory => Path.GetDirectoryName(FilePath) ?? "";

    /// <summary>The folder that the files this one references must lie in.</summary>
    public ContentTree Tree { get; }

    /// <summary>Ids of the scene being loaded; null in asset files, which cannot reference scene objects.</summary>
    internal ISceneReferences? Scene { get; }

    /// <summary>Reads <paramref name="json"/>, the member <paramref name="member"/> of the current value, as a <typeparamref name="T"/>.</summary>
    public T Read<T>(JsonElement json, string member) => (T)ValueReader.Read(typeof(T), json, null, Member(member))!;

    /// <summary>Loads the asset file at <paramref name="relativePath"/>, relative to this file.</summary>
    public T LoadAsset<T>(string relativePath) where T : EngineObject =>
        (T)ReferenceReader.LoadReferencedAsset(typeof(T), relativePath, this);

    public SerializationException Error(string detail, Exception? inner = null) => new(FilePath, Subject, Field, detail, inner);

    /// <summary>The context of the member <paramref name="name"/> of the current value.</summary>
    public ReadContext Member(string name) => new(FilePath, Subject, Scene, Tree, Field.Length == 0 ? name : $"{Field}.{name}");

    /// <summary>The context of the element <paramref name="index"/> of the current array.</summary>
    public ReadContext Element(int index) => new(FilePath, Subject, Scene, Tree, $"{Field}[{index}]");

    /// <summary>The full path of a file referenced relative to this one; a path that leads out of the content tree is refused.</summary>
    internal string ResolvePath(string relativePath)
    {
        string fullPath;
        try { fullPath = Path.GetFullPath(Path.Combine(Directory, relativePath)); }
        catch (ArgumentException) { throw Error($"'{relativePath}' is not a file path"); }
        bool inside;
        try { inside = Tree.Contains(fullPath); }
        catch (IOException e) { throw Error($"'{relativePath}': {e.Message}"); }
        if (!inside) throw Error($"'{relativePath}' leads out of the content folder '{Tree.Root}'");
        return fullPath;
    }
}
