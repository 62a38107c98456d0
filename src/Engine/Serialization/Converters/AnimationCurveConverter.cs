/*
 * Reads and writes an AnimationCurve as JSON. Read takes either a bare list of keys or an object
 * and sends both through AddKeys, so the same key checks apply to the two forms. Write produces
 * the object form with the keys as lists of four numbers. Wrap modes are checked in ReadWrapMode
 * before they reach the curve.
 */
using System.Text.Json;

namespace Engine.Serialization.Converters;

/// <summary>
/// <c>{"keys": [[time, value, inTangent, outTangent], ...], "preWrapMode": "Loop", "postWrapMode": 8}</c>, or the list of
/// keys alone. A key is also <c>{"time": t, "value": v, "inTangent": a, "outTangent": b}</c>; tangents default to 0.
/// Wrap modes go by name or number.
/// </summary>
static class AnimationCurveConverter
{
    const string KeysKey = "keys";
    const string PreWrapKey = "preWrapMode";
    const string PostWrapKey = "postWrapMode";
    static readonly string[] s_members = [KeysKey, PreWrapKey, PostWrapKey];
    /// <summary>
    /// AddKeys takes the numbers by position in this order, and Write lists them in the same order.
    /// </summary>
    static readonly string[] s_keyframe = ["time", "value", "inTangent", "outTangent"];

    public static AnimationCurve Read(JsonElement json, ReadContext context)
    {
        var curve = new AnimationCurve();
        // The short form has no place for wrap modes, so the curve keeps those it was created
        // with.
        if (json.ValueKind == JsonValueKind.Array)
        {
            AddKeys(curve, json, context);
            return curve;
        }
        JsonMembers.RequireObject(json, context, $"a curve: {{\"{KeysKey}\": [[time, value, inTangent, outTangent], ...]}} or a list of keys");
        JsonMembers.CheckKeys(json, context, s_members);
        if (JsonMembers.Optional(json, KeysKey) is { } keys) AddKeys(curve, keys, context.Member(KeysKey));
        if (JsonMembers.Optional(json, PreWrapKey) is { } pre) curve.PreWrapMode = ReadWrapMode(pre, context.Member(PreWrapKey));
        if (JsonMembers.Optional(json, PostWrapKey) is { } post) curve.PostWrapMode = ReadWrapMode(post, context.Member(PostWrapKey));
        return curve;
    }

    public static void Write(Utf8JsonWriter writer, AnimationCurve curve, WriteContext context)
    {
        writer.WriteStartObject();
        writer.WriteStartArray(KeysKey);
        foreach (var key in curve.Keys) FloatTuple.Write(writer, key.Time, key.Value, key.InTangent, key.OutTangent);
        writer.WriteEndArray();
        context.Write(writer, PreWrapKey, curve.PreWrapMode);
        context.Write(writer, PostWrapKey, curve.PostWrapMode);
        writer.WriteEndObject();
    }

    static void AddKeys(AnimationCurve curve, JsonElement json, ReadContext context)
    {
        if (json.ValueKind != JsonValueKind.Array) throw context.Error($"expected a list of keys, got {JsonNumbers.Describe(json)}");
        int index = 0;
        foreach (var item in json.EnumerateArray())
        {
            var keyContext = context.Element(index++);
            // Time and value are required. [0.5, 2] becomes a key at time 0.5 with value 2 and
            // both tangents 0.
            var v = FloatTuple.Read(item, keyContext, s_keyframe, required: 2);
            // NaN equals nothing, not even itself, so such a key could be neither ordered nor
            // recognised as a duplicate.
            if (float.IsNaN(v[0])) throw keyContext.Error("a key's time must be a number");
            // A negative result from AddKey is reported as a time already taken: [[0, 1], [0, 2]]
            // fails at its second key.
            if (curve.AddKey(new Keyframe(v[0], v[1], v[2], v[3])) < 0) throw keyContext.Error($"a second key at time {v[0]}");
        }
    }

    static WrapMode ReadWrapMode(JsonElement json, ReadContext context)
    {
        // An enum variable can hold a number that no member has, so a mode given by number is
        // checked with IsDefined before the curve gets it.
        var mode = (WrapMode)ValueReader.Read(typeof(WrapMode), json, null, context)!;
        return Enum.IsDefined(mode) ? mode
            : throw context.Error($"{json.GetRawText()} is no wrap mode; expected one of {string.Join(", ", Enum.GetNames<WrapMode>())} or their numbers");
    }
}
