/*
 * Walks the members of a JSON object in file order, finds the stored field of the target's runtime
 * type for each name and sets it to the value read. Fields the file leaves out keep their values.
 * An error stops the walk, with the fields before it already set.
 */
using System.Text.Json;

namespace Engine.Serialization;

/// <summary>Sets an object's stored fields from a JSON object of field names and values.</summary>
static class FieldBinder
{
    public static void Bind(object target, JsonElement fields, ReadContext context)
    {
        var type = target.GetType();
        if (fields.ValueKind != JsonValueKind.Object)
            throw context.Error($"expected an object of {type.Name} fields, got {JsonNumbers.Describe(fields)}");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var member in fields.EnumerateObject())
        {
            var memberContext = context.Member(member.Name);
            // Ordinal comparison, so names that differ only in case are not duplicates here.
            if (!seen.Add(member.Name)) throw memberContext.Error("listed twice");
            var field = StoredFields.Find(type, member.Name)
                ?? throw memberContext.Error($"'{type.Name}' has no stored field '{member.Name}'");
            var value = ValueReader.Read(field.Type, member.Value, field.Field.GetValue(target), memberContext);
            field.Field.SetValue(target, value);
        }
    }
}
