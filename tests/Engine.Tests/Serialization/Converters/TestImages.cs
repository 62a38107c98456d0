namespace Engine.Tests.Serialization.Converters;

static class TestImages
{
    /// <summary>A 2 × 2 PNG: top row red, green; bottom row blue, white at half opacity.</summary>
    public static readonly byte[] Checker = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAIAAAACCAYAAABytg0kAAAAE0lEQVR4nGP4z8DwHwyBNAg0AABJSQl4KKDbdwAAAABJRU5ErkJggg==");
}
