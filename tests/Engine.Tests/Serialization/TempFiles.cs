namespace Engine.Tests.Serialization;

/// <summary>A fresh directory of scene and asset files, removed afterwards.</summary>
public sealed class TempFiles : IDisposable
{
    readonly DirectoryInfo _directory = Directory.CreateTempSubdirectory("serial-");

    /// <summary>The directory, the content folder of the files written here.</summary>
    public string Root => _directory.FullName;

    public string PathOf(string name) => Path.Combine(_directory.FullName, name);

    public string Write(string name, string text)
    {
        var path = PathOf(name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    public void Dispose() => _directory.Delete(recursive: true);
}
