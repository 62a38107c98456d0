/*
 * Reads and writes a Mesh as JSON, either as the name of a shared primitive or as vertex and index
 * data. Read goes from positions to normals and uv, then indices, then sub-meshes, because each
 * step is checked against the counts of an earlier one; CheckIndices finally tests the finished
 * mesh. Write uses the name only for the shared primitive itself and only outside an asset file's
 * root, where ReadPrimitive would refuse it. Everything else is written as data.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Rendering;

namespace Engine.Serialization.Converters;

/// <summary>
/// A built-in primitive by name, <c>"Cube"</c> (the one shared mesh of that shape), or mesh data, in place or as the
/// fields of a mesh asset file: <c>{"positions": [[x, y, z], ...], "normals": [...], "uv": [[u, v], ...],
/// "indices": [0, 1, 2, ...], "subMeshes": [{"indexStart": 0, "indexCount": 36, "baseVertex": 0}]}</c>.
/// Normals and uv are optional; without "subMeshes" one sub-mesh covers every index. Asset files keep arrays of
/// 64 elements or more in their binary sidecar.
/// </summary>
static class MeshConverter
{
    const string NameKey = "name";
    const string PositionsKey = "positions";
    const string NormalsKey = "normals";
    const string UvKey = "uv";
    const string IndicesKey = "indices";
    const string SubMeshesKey = "subMeshes";
    const string IndexStartKey = "indexStart";
    const string IndexCountKey = "indexCount";
    const string BaseVertexKey = "baseVertex";
    static readonly string[] s_members = [NameKey, PositionsKey, NormalsKey, UvKey, IndicesKey, SubMeshesKey];
    static readonly string[] s_subMeshMembers = [IndexStartKey, IndexCountKey, BaseVertexKey];

    public static Mesh Read(JsonElement json, ReadContext context)
    {
        // The name form is handled first, since RequireObject below accepts only the data form.
        if (json.ValueKind == JsonValueKind.String) return ReadPrimitive(json.GetString()!, context);
        JsonMembers.RequireObject(json, context, $"a primitive name ({string.Join(", ", Enum.GetNames<PrimitiveType>())}) or mesh data {{\"{PositionsKey}\": [...], \"{IndicesKey}\": [...]}}");
        JsonMembers.CheckKeys(json, context, s_members);
        // Read ahead of the other arrays because its length is the vertex count they are checked
        // against.
        var positions = context.Read<Vector3[]>(FormMembers.Required(json, PositionsKey, context), PositionsKey);
        // The device draws triangles from vertex and index buffers, and neither may be empty.
        if (positions.Length == 0) throw context.Member(PositionsKey).Error("a mesh needs at least one vertex");
        // The name is optional, and a mesh without one is called "Mesh".
        var mesh = new Mesh(JsonMembers.OptionalString(json, NameKey, context) ?? "Mesh") { Vertices = positions };
        if (FormMembers.TryRead(json, NormalsKey, context, out Vector3[] normals))
            mesh.Normals = RequirePerVertex(normals, positions.Length, context.Member(NormalsKey));
        if (FormMembers.TryRead(json, UvKey, context, out Vector2[] uv))
            mesh.Uv = RequirePerVertex(uv, positions.Length, context.Member(UvKey));
        // Set before the sub-meshes, whose ranges are checked against the number of indices.
        mesh.Indices = context.Read<int[]>(FormMembers.Required(json, IndicesKey, context), IndicesKey);
        if (mesh.Indices.Length == 0) throw context.Member(IndicesKey).Error("a mesh needs at least one triangle");
        if (JsonMembers.Optional(json, SubMeshesKey) is { } subMeshes) mesh.SetSubMeshes(ReadSubMeshes(subMeshes, mesh.Indices.Length, context.Member(SubMeshesKey)));
        // The last argument changes no check; it only selects which member an error names.
        CheckIndices(mesh, context, listsSubMeshes: json.TryGetProperty(SubMeshesKey, out _));
        // The file holds no bounds, so they are worked out from the vertices once all data has
        // passed the checks.
        mesh.RecalculateBounds();
        AssetLoader.TrackInline(mesh);
        return mesh;
    }

    public static void Write(Utf8JsonWriter writer, Mesh mesh, WriteContext context)
    {
        // A mesh that merely bears the name "Cube" does not count: SharedPrimitiveOf also compares
        // it with the shared mesh, so edited or copied shapes keep their own data.
        if (!FormMembers.IsAssetFileRoot(context) && SharedPrimitiveOf(mesh) is { } primitive)
        {
            writer.WriteStringValue(primitive.ToString());
            return;
        }
        writer.WriteStartObject();
        if (!FormMembers.IsAssetFileRoot(context)) writer.WriteString(NameKey, mesh.Name);
        context.Write(writer, PositionsKey, mesh.Vertices);
        // Empty arrays are left out, and Read does not ask for them. Positions and indices are
        // written in every case, because Read requires both.
        if (mesh.Normals.Length > 0) context.Write(writer, NormalsKey, mesh.Normals);
        if (mesh.Uv.Length > 0) context.Write(writer, UvKey, mesh.Uv);
        context.Write(writer, IndicesKey, mesh.Indices);
        // Sub-meshes are listed even when there is only one, so its base vertex and range are
        // kept.
        writer.WriteStartArray(SubMeshesKey);
        for (int i = 0; i < mesh.SubMeshCount; i++)
        {
            var subMesh = mesh.GetSubMesh(i);
            writer.WriteStartObject();
            writer.WriteNumber(IndexStartKey, subMesh.IndexStart);
            writer.WriteNumber(IndexCountKey, subMesh.IndexCount);
            writer.WriteNumber(BaseVertexKey, subMesh.BaseVertex);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
        writer.WriteEndObject();
    }

    /// <summary>
    /// The root check comes before the look-up, so in an asset file any string, known or not, gets
    /// the message that mesh data is needed.
    /// </summary>
    static Mesh ReadPrimitive(string name, ReadContext context)
    {
        // An asset file's object is renamed, cached and, if the load fails, destroyed: never the shared primitive.
        if (FormMembers.IsAssetFileRoot(context))
            throw context.Error($"a mesh asset file holds mesh data; name the primitive '{name}' where the mesh is used");
        if (PrimitiveNamed(name) is { } type) return Mesh.GetPrimitive(type);
        throw context.Error($"no primitive mesh is named '{name}'; expected one of {string.Join(", ", Enum.GetNames<PrimitiveType>())}");
    }

    /// <summary>The shape whose shared mesh <paramref name="mesh"/> is, or null.</summary>
    static PrimitiveType? SharedPrimitiveOf(Mesh mesh) =>
        PrimitiveNamed(mesh.Name) is { } type && Mesh.GetPrimitive(type) == mesh ? type : null;

    /// <summary>
    /// The name must match exactly, so "cube" gives null. Enum.Parse alone would not do: it also
    /// accepts numbers such as "0" and lists separated by commas.
    /// </summary>
    static PrimitiveType? PrimitiveNamed(string name) =>
        Enum.GetNames<PrimitiveType>().Contains(name, StringComparer.Ordinal) ? Enum.Parse<PrimitiveType>(name) : null;

    /// <summary>
    /// An empty array passes and means the mesh has none. With 24 vertices, 0 or 24 values are
    /// accepted and 23 are an error.
    /// </summary>
    static T[] RequirePerVertex<T>(T[] values, int vertexCount, ReadContext context) =>
        values.Length is 0 || values.Length == vertexCount ? values
            : throw context.Error($"expected one per vertex ({vertexCount}), got {values.Length}");

    static SubMeshDescriptor[] ReadSubMeshes(JsonElement json, int indexCount, ReadContext context)
    {
        if (json.ValueKind != JsonValueKind.Array) throw context.Error($"expected a list of sub-meshes, got {JsonNumbers.Describe(json)}");
        var subMeshes = new SubMeshDescriptor[json.GetArrayLength()];
        for (int i = 0; i < subMeshes.Length; i++)
        {
            var item = json[i];
            var itemContext = context.Element(i);
            JsonMembers.RequireObject(item, itemContext, $"a sub-mesh: {{\"{IndexStartKey}\": first, \"{IndexCountKey}\": n, \"{BaseVertexKey}\": 0}}");
            JsonMembers.CheckKeys(item, itemContext, s_subMeshMembers);
            int start = itemContext.Read<int>(FormMembers.Required(item, IndexStartKey, itemContext), IndexStartKey);
            int count = itemContext.Read<int>(FormMembers.Required(item, IndexCountKey, itemContext), IndexCountKey);
            // The result is ignored on purpose: when the member is missing, baseVertex is set to
            // 0, which means no shift.
            FormMembers.TryRead(item, BaseVertexKey, itemContext, out int baseVertex);
            // The sum is made in long, because two large ints could wrap to a negative number and
            // pass. With 36 indices, start 30 and count 6 just fit, while start 33 and count 6
            // reach 39 and fail. A count of 0 is allowed.
            if (start < 0 || count < 0 || (long)start + count > indexCount)
                throw itemContext.Error($"indices {start} to {(long)start + count} lie outside the mesh's {indexCount} indices");
            subMeshes[i] = new SubMeshDescriptor(start, count, baseVertex);
        }
        return subMeshes;
    }

    /// <summary>Every sub-mesh is a triangle list whose indices, shifted by its base vertex, name vertices of the mesh.</summary>
    static void CheckIndices(Mesh mesh, ReadContext context, bool listsSubMeshes)
    {
        var indices = mesh.Indices;
        int vertexCount = mesh.Vertices.Length;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var subMesh = mesh.GetSubMesh(s);
            // Without a list the one sub-mesh covers every index, so the fault lies in "indices";
            // with a list it lies in the entry s. A count of 0 passes.
            if (subMesh.IndexCount % 3 != 0)
                throw (listsSubMeshes ? context.Member(SubMeshesKey).Element(s) : context.Member(IndicesKey)).Error($"a triangle list needs a multiple of 3 indices, not {subMesh.IndexCount}");
            // ReadSubMeshes has kept listed ranges inside the index array, so i stays in bounds.
            // Indices that no sub-mesh covers are not looked at.
            for (int i = subMesh.IndexStart; i < subMesh.IndexStart + subMesh.IndexCount; i++)
            {
                // Added as long so that a large index and base vertex cannot overflow. Index 4
                // with base vertex -4 names vertex 0 and is valid; index 5 with base vertex 20
                // names vertex 25, which a mesh of 24 does not have. The error reports this
                // shifted number, but its place is that of the index in the file.
                long vertex = (long)indices[i] + subMesh.BaseVertex;
                if (vertex < 0 || vertex >= vertexCount)
                    throw context.Member(IndicesKey).Element(i).Error($"vertex {vertex} does not exist; the mesh has {vertexCount}");
            }
        }
    }
}
