using System.Text.Json;

namespace Engine.Serialization;

/// <summary>Collects the large numeric arrays of an asset being written into one sidecar file.</summary>
sealed class SidecarBuilder(string fileName, int minCount)
{
    /// <summary>Arrays start on this boundary so that they can be mapped as vectors.</summary>
    const int Alignment = 16;

    readonly MemoryStream _bytes = new();

    /// <summary>File name of the sidecar, beside the asset file.</summary>
    public string FileName { get; } = fileName;

    public bool IsEmpty => _bytes.Length == 0;

    public bool Takes(Array array) => array.Length >= minCount && SidecarArrays.Holds(array.GetType().GetElementType()!);

    /// <summary>Appends the array's bytes and writes its sidecar reference.</summary>
    public void Append(Utf8JsonWriter writer, Array array)
    {
        if (!BitConverter.IsLittleEndian) throw new PlatformNotSupportedException("sidecar files are little-endian and this machine is not");
        long padding = (Alignment - _bytes.Length % Alignment) % Alignment;
        _bytes.Write(new byte[padding]);
        long offset = _bytes.Length;
        _bytes.Write(SidecarArrays.BytesOf(array));
        writer.WriteStartObject();
        writer.WriteString(SidecarArrays.FileKey, FileName);
        writer.WriteNumber(SidecarArrays.OffsetKey, offset);
        writer.WriteNumber(SidecarArrays.CountKey, array.Length);
        writer.WriteEndObject();
    }

    public void Save(string path)
    {
        using var file = File.Create(path);
        _bytes.Position = 0;
        _bytes.CopyTo(file);
    }
}
