using System.Text;

namespace Engine.Tests.Shared;

/// <summary>Scene files of many objects "o0", "o1" and so on, as one parent chain or all at the root.</summary>
public static class LargeScene
{
    /// <summary>
    /// In a <paramref name="chain"/> "o0" is the root, every further object a child of the one before and one unit along X
    /// from it. <paramref name="component"/> names a component type for the last object, or for every object with
    /// <paramref name="onEveryObject"/>.
    /// </summary>
    public static string Text(int count, bool chain, string? component = null, bool onEveryObject = false)
    {
        var text = new StringBuilder("{ \"objects\": [\n");
        for (int i = 0; i < count; i++)
        {
            text.Append("{ \"id\": \"o").Append(i).Append("\", \"name\": \"o").Append(i).Append('"');
            if (chain && i > 0) text.Append(", \"parent\": \"o").Append(i - 1).Append("\", \"transform\": { \"position\": [1, 0, 0] }");
            if (component is not null && (onEveryObject || i == count - 1))
                text.Append(", \"components\": [ { \"type\": \"").Append(component).Append("\" } ]");
            text.Append(i < count - 1 ? " },\n" : " }\n");
        }
        return text.Append("] }").ToString();
    }
}
