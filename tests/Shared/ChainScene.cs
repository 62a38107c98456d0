using System.Text;

namespace Engine.Tests.Shared;

/// <summary>Scene files whose objects form one parent chain, each object one unit along X from its parent.</summary>
public static class ChainScene
{
    /// <summary>
    /// Object "o0" is the root and "o{depth - 1}" the leaf. <paramref name="component"/> names a component type for the leaf,
    /// or for every object with <paramref name="onEveryObject"/>.
    /// </summary>
    public static string Text(int depth, string? component = null, bool onEveryObject = false)
    {
        var text = new StringBuilder("{ \"objects\": [\n");
        for (int i = 0; i < depth; i++)
        {
            text.Append("{ \"id\": \"o").Append(i).Append("\", \"name\": \"o").Append(i).Append('"');
            if (i > 0) text.Append(", \"parent\": \"o").Append(i - 1).Append("\", \"transform\": { \"position\": [1, 0, 0] }");
            if (component is not null && (onEveryObject || i == depth - 1))
                text.Append(", \"components\": [ { \"type\": \"").Append(component).Append("\" } ]");
            text.Append(i < depth - 1 ? " },\n" : " }\n");
        }
        return text.Append("] }").ToString();
    }
}
