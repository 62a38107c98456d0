using System.Reflection;
using Engine;

namespace RenderFeature.Tests;

/// <summary>The editor attributes that the public fields of settings carry.</summary>
static class FieldAttributes
{
    /// <summary>The bounds of the range on <paramref name="type"/>'s field <paramref name="field"/>; fails the test when it has none.</summary>
    public static (float Min, float Max) RangeOf(Type type, string field)
    {
        var range = type.GetField(field)?.GetCustomAttribute<RangeAttribute>()
            ?? throw new Xunit.Sdk.XunitException($"{type.Name}.{field} has no range");
        return (range.Min, range.Max);
    }
}
