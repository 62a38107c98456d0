/*
 * Reads and writes numbers so that a value the target type cannot hold raises a located error
 * instead of being wrapped or turned into an infinity. Both float readers share ReadNumber, and
 * the integer reader checks the range before converting. The writers emit non-finite values as the
 * same strings the readers accept, since JSON has no number for them.
 */
using System.Globalization;
using System.Text.Json;

namespace Engine.Serialization;

/// <summary>Numbers as files store them; floats may also be the strings "NaN", "Infinity" and "-Infinity".</summary>
static class JsonNumbers
{
    public static double ReadDouble(JsonElement json, ReadContext context) => ReadNumber(typeof(double), json, context);

    public static float ReadFloat(JsonElement json, ReadContext context) => (float)ReadNumber(typeof(float), json, context);

    /// <summary>
    /// The type only selects the range check; the result is a double in either case, and ReadFloat
    /// narrows it afterwards.
    /// </summary>
    static double ReadNumber(Type type, JsonElement json, ReadContext context)
    {
        if (json.ValueKind == JsonValueKind.Number)
        {
            // The reader turns a number beyond the range into an infinity; only the strings below stand for one.
            double value = json.GetDouble();
            // For a float the test is made after narrowing: 1e39 is finite as a double but
            // infinite as a float, so it is refused.
            bool fits = type == typeof(float) ? float.IsFinite((float)value) : double.IsFinite(value);
            return fits ? value : throw OutOfRange(type, json, context);
        }
        if (json.ValueKind == JsonValueKind.String)
            switch (json.GetString())
            {
                case "NaN": return double.NaN;
                case "Infinity": return double.PositiveInfinity;
                case "-Infinity": return double.NegativeInfinity;
            }
        throw context.Error($"expected a number, got {Describe(json)}");
    }

    /// <summary>An integer that fits <paramref name="type"/>, an integral primitive.</summary>
    public static object ReadInteger(Type type, JsonElement json, ReadContext context)
    {
        // Either 64-bit parse is enough to count as an integer here. 1.5 fails both, and so does a
        // whole number beyond the ulong range, which therefore gets this message and not the range
        // one.
        if (json.ValueKind != JsonValueKind.Number || !(json.TryGetInt64(out _) || json.TryGetUInt64(out _)))
            throw context.Error($"expected an integer, got {Describe(json)}");
        // Handled apart because values above long.MaxValue do not fit the long used below. -1
        // passes the first check and is refused here.
        if (type == typeof(ulong)) return json.TryGetUInt64(out ulong large) ? large : throw OutOfRange(type, json, context);
        // 300 for a byte is refused here, before ChangeType could throw an OverflowException
        // without a location. ChangeType then boxes the value as exactly the requested type.
        long value = json.TryGetInt64(out long v) && InRange(type, v) ? v : throw OutOfRange(type, json, context);
        return Convert.ChangeType(value, type, CultureInfo.InvariantCulture);
    }

    static SerializationException OutOfRange(Type type, JsonElement json, ReadContext context) =>
        context.Error($"{json.GetRawText()} is out of range for a {type.Name}");

    /// <summary>
    /// ulong never gets here; a type that is not listed counts as out of range.
    /// </summary>
    static bool InRange(Type type, long value) => Type.GetTypeCode(type) switch
    {
        TypeCode.SByte => value is >= sbyte.MinValue and <= sbyte.MaxValue,
        TypeCode.Byte => value is >= byte.MinValue and <= byte.MaxValue,
        TypeCode.Int16 => value is >= short.MinValue and <= short.MaxValue,
        TypeCode.UInt16 => value is >= ushort.MinValue and <= ushort.MaxValue,
        TypeCode.Int32 => value is >= int.MinValue and <= int.MaxValue,
        TypeCode.UInt32 => value is >= uint.MinValue and <= uint.MaxValue,
        TypeCode.Int64 => true,
        _ => false,
    };

    public static void WriteDouble(Utf8JsonWriter writer, double value)
    {
        if (double.IsNaN(value)) writer.WriteStringValue("NaN");
        else if (double.IsPositiveInfinity(value)) writer.WriteStringValue("Infinity");
        else if (double.IsNegativeInfinity(value)) writer.WriteStringValue("-Infinity");
        else writer.WriteNumberValue(value);
    }

    public static void WriteFloat(Utf8JsonWriter writer, float value)
    {
        // Finite values use the float overload: widened to double first, 0.1f would be written as
        // 0.10000000149011612.
        if (float.IsFinite(value)) writer.WriteNumberValue(value);
        else WriteDouble(writer, value);
    }

    /// <summary>A short quote of a JSON value for error messages.</summary>
    public static string Describe(JsonElement json)
    {
        // An Undefined element has no text, and GetRawText would throw on it.
        if (json.ValueKind == JsonValueKind.Undefined) return "nothing";
        var text = json.GetRawText();
        // 37 characters and three dots make 40, so a quote never exceeds that length.
        return text.Length <= 40 ? text : text[..37] + "...";
    }
}
