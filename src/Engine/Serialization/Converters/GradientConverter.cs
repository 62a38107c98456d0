/*
 * Reads and writes a Gradient as JSON. Read creates a default gradient and replaces only the parts
 * the object gives; both key lists go through ReadKeys, which checks the count and the times and
 * leaves the form of a single key to ReadColorKey or ReadAlphaKey. Write puts out the mode and
 * both lists each time, so a saved gradient does not depend on the defaults of a new one.
 */
using System.Text.Json;

namespace Engine.Serialization.Converters;

/// <summary>
/// <c>{"mode": "Blend", "colorKeys": [{"color": [r, g, b], "time": 0}, ...], "alphaKeys": [{"alpha": 1, "time": 0}, ...]}</c>.
/// Each list holds 1 to 8 keys at times in [0, 1]; a list left out keeps the new gradient's white, opaque keys.
/// An alpha key may also be written <c>[alpha, time]</c>.
/// </summary>
static class GradientConverter
{
    const string ModeKey = "mode";
    const string ColorKeysKey = "colorKeys";
    const string AlphaKeysKey = "alphaKeys";
    const string ColorKey = "color";
    const string TimeKey = "time";
    static readonly string[] s_members = [ModeKey, ColorKeysKey, AlphaKeysKey];
    static readonly string[] s_colorKeyMembers = [ColorKey, TimeKey];
    /// <summary>
    /// Serves two ends: the order in which ReadAlphaKey takes its numbers, and the member name that
    /// Write uses for alpha. Swapping the entries would break both.
    /// </summary>
    static readonly string[] s_alphaKey = ["alpha", TimeKey];

    public static Gradient Read(JsonElement json, ReadContext context)
    {
        JsonMembers.RequireObject(json, context, $"a gradient: {{\"{ColorKeysKey}\": [...], \"{AlphaKeysKey}\": [...], \"{ModeKey}\": \"Blend\"}}");
        JsonMembers.CheckKeys(json, context, s_members);
        var gradient = new Gradient();
        if (FormMembers.TryRead(json, ModeKey, context, out GradientMode mode)) gradient.Mode = mode;
        if (JsonMembers.Optional(json, ColorKeysKey) is { } colors)
            gradient.ColorKeys = ReadKeys(colors, context.Member(ColorKeysKey), ReadColorKey, k => k.Time);
        if (JsonMembers.Optional(json, AlphaKeysKey) is { } alphas)
            gradient.AlphaKeys = ReadKeys(alphas, context.Member(AlphaKeysKey), ReadAlphaKey, k => k.Time);
        return gradient;
    }

    public static void Write(Utf8JsonWriter writer, Gradient gradient, WriteContext context)
    {
        writer.WriteStartObject();
        context.Write(writer, ModeKey, gradient.Mode);
        writer.WriteStartArray(ColorKeysKey);
        foreach (var key in gradient.ColorKeys)
        {
            writer.WriteStartObject();
            context.Write(writer, ColorKey, key.Color);
            writer.WriteNumber(TimeKey, key.Time);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
        writer.WriteStartArray(AlphaKeysKey);
        foreach (var key in gradient.AlphaKeys)
        {
            writer.WriteStartObject();
            // Alpha keys are written as objects; ReadAlphaKey accepts these as well as the short
            // list, since FloatTuple knows the member names.
            writer.WriteNumber(s_alphaKey[0], key.Alpha);
            writer.WriteNumber(TimeKey, key.Time);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
        writer.WriteEndObject();
    }

    /// <summary>
    /// Shared by both kinds of key, with timeOf fetching the time from whichever type T is. Keys
    /// stay in the order of the file: nothing here sorts them or compares their times with each
    /// other.
    /// </summary>
    static T[] ReadKeys<T>(JsonElement json, ReadContext context, Func<JsonElement, ReadContext, T> readKey, Func<T, float> timeOf)
    {
        if (json.ValueKind != JsonValueKind.Array) throw context.Error($"expected a list of keys, got {JsonNumbers.Describe(json)}");
        int count = json.GetArrayLength();
        // The count is checked before a key is read, so a list of nine fails as a whole and not at
        // its ninth key.
        if (count is 0 or > Gradient.MaxKeys) throw context.Error($"a gradient holds 1 to {Gradient.MaxKeys} keys of a kind, not {count}");
        var keys = new T[count];
        for (int i = 0; i < count; i++)
        {
            var keyContext = context.Element(i);
            keys[i] = readKey(json[i], keyContext);
            float time = timeOf(keys[i]);
            // Written as a negated range because NaN fails both comparisons and is therefore
            // rejected; a test for below 0 or above 1 would let it pass. Times 0 and 1 themselves
            // are valid, 1.5 is not.
            if (!(time is >= 0f and <= 1f)) throw keyContext.Member(TimeKey).Error($"a gradient key's time lies in [0, 1], not {time}");
        }
        return keys;
    }

    /// <summary>
    /// Both members must be present. The colour is read as any Color is, so three numbers are
    /// enough and alpha becomes 1.
    /// </summary>
    static GradientColorKey ReadColorKey(JsonElement json, ReadContext context)
    {
        JsonMembers.RequireObject(json, context, $"a colour key: {{\"{ColorKey}\": [r, g, b], \"{TimeKey}\": t}}");
        JsonMembers.CheckKeys(json, context, s_colorKeyMembers);
        return new GradientColorKey(
            context.Read<Color>(FormMembers.Required(json, ColorKey, context), ColorKey),
            context.Read<float>(FormMembers.Required(json, TimeKey, context), TimeKey));
    }

    /// <summary>
    /// [0.5, 1] means alpha 0.5 at time 1; the alpha comes first, unlike in a curve key, which
    /// starts with its time.
    /// </summary>
    static GradientAlphaKey ReadAlphaKey(JsonElement json, ReadContext context)
    {
        var v = FloatTuple.Read(json, context, s_alphaKey);
        return new GradientAlphaKey(v[0], v[1]);
    }
}
