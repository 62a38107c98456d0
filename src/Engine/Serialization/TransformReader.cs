/*
 * Fills a scene object's transform from its JSON. IsRect tells the plain form from the rectangle
 * form and rejects an object that has both. Read opens the member it finds, checks its keys
 * against the list for that form and assigns the values present, so a value the file leaves out
 * stays as the transform already has it. The rectangle form needs an object whose Transform is
 * already a RectTransform.
 */
using System.Numerics;
using System.Text.Json;
using Engine.UI;
using static Engine.Serialization.FileKeys;

namespace Engine.Serialization;

/// <summary>
/// A scene object's <c>"transform"</c>: local position, rotation and scale; or its <c>"rectTransform"</c>, which makes
/// it a UI object: anchors, anchored position, size delta and pivot, with rotation and scale.
/// </summary>
static class TransformReader
{
    static readonly string[] s_transformKeys = [Position, Rotation, Scale];
    static readonly string[] s_rectKeys = [AnchorMin, AnchorMax, AnchoredPosition, SizeDelta, Pivot, Rotation, Scale];

    /// <summary>Whether the object in <paramref name="json"/> is a UI object with a rectangle transform.</summary>
    public static bool IsRect(JsonElement json, ReadContext context)
    {
        // Tests presence, not value: "rectTransform": null also counts as a UI object. The element
        // must be a JSON object, or TryGetProperty throws.
        bool rect = json.TryGetProperty(FileKeys.RectTransform, out _);
        if (rect && json.TryGetProperty(FileKeys.Transform, out _))
            throw context.Member(FileKeys.RectTransform).Error($"an object has \"{FileKeys.Transform}\" or \"{FileKeys.RectTransform}\", not both");
        return rect;
    }

    public static void Read(SceneObject obj, JsonElement json, ReadContext objectContext)
    {
        // Rejecting an object with both members is left to IsRect; here the plain transform would
        // take precedence.
        if (JsonMembers.Optional(json, FileKeys.Transform) is { } transform)
        {
            var context = Open(transform, FileKeys.Transform, s_transformKeys, objectContext);
            if (JsonMembers.Optional(transform, Position) is { } position)
                obj.Transform.LocalPosition = BuiltInConverters.ReadVector3(position, context.Member(Position));
            ReadRotationAndScale(obj.Transform, transform, context);
        }
        else if (JsonMembers.Optional(json, FileKeys.RectTransform) is { } rect)
        {
            var context = Open(rect, FileKeys.RectTransform, s_rectKeys, objectContext);
            var t = (RectTransform)obj.Transform;
            // The AnchoredPosition setter stores the offset as it stands, while the LocalPosition
            // setter would subtract a point computed from anchors, pivot and parent size. That is
            // why these values can be assigned in any order.
            if (ReadVector2(rect, AnchorMin, context) is { } anchorMin) t.AnchorMin = anchorMin;
            if (ReadVector2(rect, AnchorMax, context) is { } anchorMax) t.AnchorMax = anchorMax;
            if (ReadVector2(rect, AnchoredPosition, context) is { } anchoredPosition) t.AnchoredPosition = anchoredPosition;
            if (ReadVector2(rect, SizeDelta, context) is { } sizeDelta) t.SizeDelta = sizeDelta;
            if (ReadVector2(rect, Pivot, context) is { } pivot) t.Pivot = pivot;
            ReadRotationAndScale(t, rect, context);
        }
    }

    static ReadContext Open(JsonElement json, string key, string[] keys, ReadContext objectContext)
    {
        var context = objectContext.Member(key);
        JsonMembers.RequireObject(json, context, $"a {key}");
        JsonMembers.CheckKeys(json, context, keys);
        return context;
    }

    /// <summary>
    /// Null means the member is absent, which lets the caller skip the assignment instead of
    /// overwriting a default with zeros.
    /// </summary>
    static Vector2? ReadVector2(JsonElement json, string key, ReadContext context) =>
        JsonMembers.Optional(json, key) is { } value ? (Vector2)ValueReader.Read(typeof(Vector2), value, null, context.Member(key))! : null;

    static void ReadRotationAndScale(Transform transform, JsonElement json, ReadContext context)
    {
        if (JsonMembers.Optional(json, Rotation) is { } rotation)
            transform.LocalRotation = ReadRotation(rotation, context.Member(Rotation));
        if (JsonMembers.Optional(json, Scale) is { } scale)
            transform.LocalScale = BuiltInConverters.ReadVector3(scale, context.Member(Scale));
    }

    /// <summary>Three numbers are Euler angles in degrees (about Z, then X, then Y); four are a quaternion x, y, z, w.</summary>
    static Quaternion ReadRotation(JsonElement json, ReadContext context)
    {
        // Arrays are told apart by length, objects by the presence of "w". An array of any length
        // but 3 goes to the quaternion reader.
        bool euler = json.ValueKind == JsonValueKind.Array ? json.GetArrayLength() == 3 : !json.TryGetProperty("w", out _);
        if (euler) return EulerAngles3.ToQuaternion(BuiltInConverters.ReadVector3(json, context));
        var q = (Quaternion)ValueReader.Read(typeof(Quaternion), json, null, context)!;
        // Scales to unit length, so 0, 0, 0, 2 becomes 0, 0, 0, 1. A zero quaternion has no
        // direction and normalizing it would give NaN, so it becomes the identity.
        return q.LengthSquared() > 0 ? Quaternion.Normalize(q) : Quaternion.Identity;
    }
}
