/*
 * Reads numeric arrays whose elements lie in a binary file and whose JSON holds only file name,
 * byte offset and element count. Read checks the reference, then the bounds against the real file
 * length, and only then allocates the array and fills it through the span from BytesOf.
 * SidecarBuilder uses the same keys, element types and BytesOf when writing, so a change to any of
 * them changes both directions.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Engine.Serialization;

/// <summary>
/// Large numeric arrays kept in a binary file beside the JSON: <c>{"sidecar": "name.bin", "offset": bytes, "count": elements}</c>,
/// the elements' raw little-endian bytes.
/// </summary>
static class SidecarArrays
{
    internal const string FileKey = "sidecar";
    internal const string OffsetKey = "offset";
    internal const string CountKey = "count";

    static readonly HashSet<Type> s_elementTypes =
    [
        typeof(byte), typeof(sbyte), typeof(short), typeof(ushort), typeof(int), typeof(uint), typeof(long), typeof(ulong),
        typeof(float), typeof(double), typeof(Vector2), typeof(Vector3), typeof(Vector4), typeof(Quaternion), typeof(Matrix4x4),
        typeof(Color),
    ];

    /// <summary>Whether arrays of <paramref name="elementType"/> may live in a sidecar.</summary>
    public static bool Holds(Type elementType) => s_elementTypes.Contains(elementType);

    /// <summary>
    /// Read's bounds check and the span length in BytesOf both rest on this size, so they agree on
    /// the number of bytes.
    /// </summary>
    public static int ElementSize(Type elementType) => Marshal.SizeOf(elementType);

    /// <summary>The array's elements as bytes, in place.</summary>
    public static Span<byte> BytesOf(Array array) =>
        MemoryMarshal.CreateSpan(ref MemoryMarshal.GetArrayDataReference(array), array.Length * ElementSize(array.GetType().GetElementType()!));

    public static Array Read(Type elementType, JsonElement json, ReadContext context)
    {
        RequireLittleEndian(context);
        string? file = null;
        // -1 marks a member not seen yet; ReadNonNegative lets no negative value through, so the
        // two cannot be confused.
        long offset = -1, count = -1;
        foreach (var member in json.EnumerateObject())
        {
            var memberContext = context.Member(member.Name);
            switch (member.Name)
            {
                case FileKey:
                    file = member.Value.ValueKind == JsonValueKind.String ? member.Value.GetString()
                        : throw memberContext.Error($"expected a file name, got {JsonNumbers.Describe(member.Value)}");
                    break;
                case OffsetKey: offset = ReadNonNegative(member.Value, memberContext); break;
                case CountKey: count = ReadNonNegative(member.Value, memberContext); break;
                default: throw memberContext.Error($"unknown member; a sidecar reference has {FileKey}, {OffsetKey} and {CountKey}");
            }
        }
        if (file is null || offset < 0 || count < 0)
            throw context.Error($"a sidecar reference needs {FileKey}, {OffsetKey} and {CountKey}");

        // An array's bytes are one span, so their count fits an int; with that bound nothing below overflows.
        int elementSize = ElementSize(elementType);
        // For Vector3, 12 bytes each, the limit is 2147483647 / 12 = 178956970 elements. For
        // single bytes, Array.MaxLength is the smaller bound.
        if (count > Math.Min(Array.MaxLength, int.MaxValue / elementSize))
            throw context.Member(CountKey).Error($"a sidecar array of {count} elements of {elementSize} bytes is too long");
        var path = context.ResolvePath(file);
        if (!File.Exists(path)) throw context.Error($"sidecar file '{file}' not found");
        long byteCount = count * elementSize;
        using var handle = File.OpenHandle(path);
        long length = RandomAccess.GetLength(handle);
        // Subtracting keeps a huge offset from overflowing, which offset + byteCount could do.
        // With 100 bytes in the file and 16 needed, offset 84 passes and 85 fails.
        if (offset > length - byteCount)
            throw context.Error($"sidecar file '{file}' is truncated: it holds {length} bytes, the array needs {byteCount} bytes from byte {offset}");

        var array = Array.CreateInstance(elementType, (int)count);
        // The span views the array's own memory, so reading into it fills the array without a
        // copy. A count of 0 gives an empty span and skips the loop.
        var bytes = BytesOf(array);
        while (bytes.Length > 0)
        {
            // One read may return fewer bytes than asked for, so the loop moves span and offset on
            // by what came; 0 means the end of the file.
            int read = RandomAccess.Read(handle, bytes, offset);
            if (read == 0) throw context.Error($"sidecar file '{file}' ended early");
            bytes = bytes[read..];
            offset += read;
        }
        return array;
    }

    /// <summary>
    /// Fractions and numbers beyond the range of long fail TryGetInt64 and get the same error as
    /// negative ones.
    /// </summary>
    static long ReadNonNegative(JsonElement json, ReadContext context) =>
        json.ValueKind == JsonValueKind.Number && json.TryGetInt64(out long value) && value >= 0
            ? value
            : throw context.Error($"expected a whole number of 0 or more, got {JsonNumbers.Describe(json)}");

    static void RequireLittleEndian(ReadContext context)
    {
        if (!BitConverter.IsLittleEndian) throw context.Error("sidecar files are little-endian and this machine is not");
    }
}
