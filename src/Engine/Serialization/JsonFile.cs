using System.Buffers;
using System.Text;
using System.Text.Unicode;
using System.Text.Json;

namespace Engine.Serialization;

/// <summary>Parses scene and asset files; malformed JSON fails with the line and the object and field it broke in.</summary>
static class JsonFile
{
    static readonly JsonDocumentOptions s_documentOptions = new() { CommentHandling = JsonCommentHandling.Skip };
    static readonly JsonReaderOptions s_readerOptions = new() { CommentHandling = JsonCommentHandling.Skip };

    /// <summary>An empty JSON object, handed to converters of assets that list no fields.</summary>
    public static JsonElement EmptyObject { get; } = JsonDocument.Parse("{}").RootElement;

    /// <summary>The file name without ".json" and <paramref name="kind"/>: "trees.asset.json" gives "trees".</summary>
    public static string BaseName(string path, string kind)
    {
        var name = Path.GetFileName(path);
        foreach (var suffix in new[] { ".json", kind })
            if (name.EndsWith(suffix, StringComparison.OrdinalIgnoreCase)) name = name[..^suffix.Length];
        return name;
    }

    /// <param name="subject">What the file holds, for errors that happen outside any object of it.</param>
    public static JsonDocument Parse(string fullPath, string subject)
    {
        if (Directory.Exists(fullPath)) throw new SerializationException(fullPath, subject, null, "a folder, not a file");
        if (!File.Exists(fullPath)) throw new SerializationException(fullPath, subject, null, "file not found");
        ReadOnlyMemory<byte> bytes = File.ReadAllBytes(fullPath);
        if (bytes.Span.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        RequireUtf8(bytes.Span, fullPath, subject);
        try
        {
            return JsonDocument.Parse(bytes, s_documentOptions);
        }
        catch (JsonException e)
        {
            var location = JsonErrorLocator.Locate(bytes.Span, s_readerOptions);
            var reason = e.Message;
            int cut = reason.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut > 0) reason = reason[..cut];
            throw new SerializationException(fullPath, location.Subject ?? subject, location.Field,
                $"malformed JSON at line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}: {reason}", e);
        }
    }

    /// <summary>The reader accepts invalid UTF-8 and fails only when a string is read, so the whole text is checked first.</summary>
    static void RequireUtf8(ReadOnlySpan<byte> bytes, string fullPath, string subject)
    {
        if (Utf8.IsValid(bytes)) return;
        int valid = 0;
        while (Rune.DecodeFromUtf8(bytes[valid..], out _, out int length) == OperationStatus.Done) valid += length;
        var before = bytes[..valid];
        int line = before.Count((byte)'\n') + 1;
        int column = valid - (before.LastIndexOf((byte)'\n') + 1) + 1;
        var location = JsonErrorLocator.Locate(before, s_readerOptions);
        throw new SerializationException(fullPath, location.Subject ?? subject, location.Field,
            $"invalid UTF-8 at line {line}, byte {column}: 0x{bytes[valid]:X2}");
    }
}
