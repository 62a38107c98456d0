/*
 * Converts between JSON and a float array whose slots follow the order of the caller's names.
 * Reading starts from an array full of the fallback and overwrites the slots the file gives,
 * through JsonNumbers, so the non-finite strings work here too. Writing builds the array text by
 * hand and emits it raw.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Engine.Serialization;

/// <summary>
/// Small fixed groups of floats (vectors, colours): an array <c>[1, 2, 3]</c> or an object <c>{"x": 1, "y": 2, "z": 3}</c>.
/// Members after the first <c>required</c> ones may be left out and keep <c>fallback</c>.
/// </summary>
static class FloatTuple
{
    public static float[] Read(JsonElement json, ReadContext context, string[] names, int? required = null, float fallback = 0f)
    {
        // With names x, y, z, w, three required and fallback 1, [1, 2, 3] gives 1, 2, 3, 1, while
        // [1, 2] fails because its count is below 3.
        int min = required ?? names.Length;
        var values = new float[names.Length];
        Array.Fill(values, fallback);
        string expected = min == names.Length ? $"{names.Length}" : $"{min} to {names.Length}";
        switch (json.ValueKind)
        {
            case JsonValueKind.Array:
                int count = json.GetArrayLength();
                if (count < min || count > names.Length)
                    throw context.Error($"expected {expected} numbers ({string.Join(", ", names)}), got {count}");
                int i = 0;
                foreach (var item in json.EnumerateArray())
                {
                    values[i] = JsonNumbers.ReadFloat(item, context.Element(i));
                    i++;
                }
                return values;
            case JsonValueKind.Object:
                // Members may come in any order; for a repeated one the last value stays.
                foreach (var member in json.EnumerateObject())
                {
                    int index = Array.IndexOf(names, member.Name);
                    if (index < 0) throw context.Member(member.Name).Error($"unknown member; expected {string.Join(", ", names)}");
                    values[index] = JsonNumbers.ReadFloat(member.Value, context.Member(member.Name));
                }
                // The values alone cannot show whether a member was given or kept its fallback, so
                // the required names are looked up in the JSON.
                for (int m = 0; m < min; m++)
                    if (!json.TryGetProperty(names[m], out _)) throw context.Error($"missing member '{names[m]}'");
                return values;
            default:
                throw context.Error($"expected {expected} numbers ({string.Join(", ", names)}), got {JsonNumbers.Describe(json)}");
        }
    }

    /// <summary>Writes the numbers on one line, <c>[1, 2, 3]</c>, even in indented files.</summary>
    public static void Write(Utf8JsonWriter writer, params ReadOnlySpan<float> values)
    {
        var text = new StringBuilder("[");
        for (int i = 0; i < values.Length; i++)
        {
            if (i > 0) text.Append(", ");
            float v = values[i];
            // The quoted words are those JsonNumbers reads back. The invariant culture keeps the
            // decimal point a point; a decimal comma would split one number into two elements.
            text.Append(float.IsNaN(v) ? "\"NaN\"" : float.IsPositiveInfinity(v) ? "\"Infinity\""
                : float.IsNegativeInfinity(v) ? "\"-Infinity\"" : v.ToString("R", CultureInfo.InvariantCulture));
        }
        writer.WriteRawValue(text.Append(']').ToString());
    }
}
