/*
 * Gives ValueConverters a read and a write function for each of the small value types that files
 * hold. Most are tuples of numbers: the static name arrays give FloatTuple the component names and
 * their order, and the lambdas put the numbers into the type's constructor. A layer mask is a
 * number or a list of names, and bounds are an object of two vectors. Bad input ends in an error
 * made by the ReadContext, which the readers first narrow to the member or element at fault.
 */
using System.Numerics;
using System.Text.Json;

namespace Engine.Serialization;

/// <summary>The engine's value types: vectors, quaternions, colours, matrices and bounds.</summary>
static class BuiltInConverters
{
    /// <summary>
    /// The order in each name array is the order of the numbers read, so it has to agree with the
    /// v[0], v[1], ... of the readers and with the argument order of the FloatTuple.Write calls.
    /// </summary>
    static readonly string[] s_xy = ["x", "y"];
    static readonly string[] s_xyz = ["x", "y", "z"];
    static readonly string[] s_xyzw = ["x", "y", "z", "w"];
    static readonly string[] s_rgba = ["r", "g", "b", "a"];
    static readonly string[] s_matrix =
        ["m11", "m12", "m13", "m14", "m21", "m22", "m23", "m24", "m31", "m32", "m33", "m34", "m41", "m42", "m43", "m44"];

    public static void RegisterAll()
    {
        ValueConverters.Register(
            (json, c) => { var v = FloatTuple.Read(json, c, s_xy); return new Vector2(v[0], v[1]); },
            (w, v, _) => FloatTuple.Write(w, v.X, v.Y));
        ValueConverters.Register(ReadVector3, (w, v, _) => FloatTuple.Write(w, v.X, v.Y, v.Z));
        ValueConverters.Register(
            (json, c) => { var v = FloatTuple.Read(json, c, s_xyzw); return new Vector4(v[0], v[1], v[2], v[3]); },
            (w, v, _) => FloatTuple.Write(w, v.X, v.Y, v.Z, v.W));
        ValueConverters.Register(
            (json, c) => { var v = FloatTuple.Read(json, c, s_xyzw); return new Quaternion(v[0], v[1], v[2], v[3]); },
            (w, q, _) => FloatTuple.Write(w, q.X, q.Y, q.Z, q.W));
        // Only alpha may be left out, and it falls back to 1: [0.2, 0.4, 0.6] reads as an opaque
        // colour. Writing gives all four numbers.
        ValueConverters.Register(
            (json, c) => { var v = FloatTuple.Read(json, c, s_rgba, required: 3, fallback: 1f); return new Color(v[0], v[1], v[2], v[3]); },
            (w, color, _) => FloatTuple.Write(w, color.R, color.G, color.B, color.A));
        ValueConverters.Register(ReadMatrix, (w, m, _) => FloatTuple.Write(w,
            m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24, m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44));
        ValueConverters.Register(ReadLayerMask, (w, mask, _) => w.WriteNumberValue(mask.Value));
        ValueConverters.Register(ReadBounds, (w, b, c) =>
        {
            w.WriteStartObject();
            c.Write(w, "center", b.Center);
            c.Write(w, "extents", b.Extents);
            w.WriteEndObject();
        });
    }

    /// <summary>
    /// Registered as the Vector3 reader and also called directly by ReadBounds for its two members.
    /// </summary>
    internal static Vector3 ReadVector3(JsonElement json, ReadContext context)
    {
        var v = FloatTuple.Read(json, context, s_xyz);
        return new Vector3(v[0], v[1], v[2]);
    }

    /// <summary>Sixteen numbers, row by row (M11, M12, ... M44), the layout of System.Numerics.</summary>
    static Matrix4x4 ReadMatrix(JsonElement json, ReadContext context)
    {
        var v = FloatTuple.Read(json, context, s_matrix);
        return new Matrix4x4(v[0], v[1], v[2], v[3], v[4], v[5], v[6], v[7], v[8], v[9], v[10], v[11], v[12], v[13], v[14], v[15]);
    }

    /// <summary>The mask's 32-bit number, or a list of layer names.</summary>
    static LayerMask ReadLayerMask(JsonElement json, ReadContext context)
    {
        // Numbers from 0 to 4294967295 are taken as raw bits, and what does not fit a uint is read
        // as a signed int. So 4294967295 and -1 both mean all 32 layers.
        if (json.ValueKind == JsonValueKind.Number) return (int)(json.TryGetUInt32(out uint bits) ? bits : (uint)(int)JsonNumbers.ReadInteger(typeof(int), json, context));
        if (json.ValueKind != JsonValueKind.Array) throw context.Error($"expected a layer mask number or a list of layer names, got {JsonNumbers.Describe(json)}");
        // An empty list leaves the mask at 0, which holds no layer.
        int mask = 0, index = 0;
        foreach (var item in json.EnumerateArray())
        {
            var itemContext = context.Element(index++);
            int layer = item.ValueKind == JsonValueKind.String ? Layers.NameToLayer(item.GetString()!)
                : throw itemContext.Error($"expected a layer name, got {JsonNumbers.Describe(item)}");
            if (layer < 0) throw itemContext.Error($"no layer is named '{item.GetString()}'");
            // Layer 3 adds 1 << 3 = 8. Because the bits are combined with OR, a name listed twice
            // changes nothing.
            mask |= 1 << layer;
        }
        return mask;
    }

    static Bounds ReadBounds(JsonElement json, ReadContext context)
    {
        if (json.ValueKind != JsonValueKind.Object)
            throw context.Error($"expected {{\"center\": [x, y, z], \"extents\": [x, y, z]}}, got {JsonNumbers.Describe(json)}");
        // Neither member is required: one left out keeps its value from the new Bounds, and of a
        // repeated member the last one counts.
        var bounds = new Bounds();
        foreach (var member in json.EnumerateObject())
        {
            var vector = ReadVector3(member.Value, context.Member(member.Name));
            switch (member.Name)
            {
                case "center": bounds.Center = vector; break;
                case "extents": bounds.Extents = vector; break;
                default: throw context.Member(member.Name).Error("unknown member; expected center, extents");
            }
        }
        return bounds;
    }
}
