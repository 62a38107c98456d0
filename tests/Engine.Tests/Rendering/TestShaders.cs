/*
 * Holds the source of a two-pass shader and hands out its registered instance.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>Small shaders for tests, registered under "Test/..." names.</summary>
static class TestShaders
{
    public const string UnlitSource = """
        shader Test/Unlit
        queue Geometry
        pass Forward
        tags LightMode=LitForward
        keywords _GLOW
        [vertex]
        layout(location = 0) in vec3 position;
        void main() { gl_Position = vec4(position, 1.0); }
        [end]
        [fragment]
        out vec4 color;
        void main() { color = vec4(1.0); }
        [end]
        pass ShadowCaster
        tags LightMode=ShadowCaster
        [vertex]
        void main() { gl_Position = vec4(0.0); }
        [end]
        [fragment]
        void main() { }
        [end]
        """;

    /// <summary>
    /// Looks in the registry first, so the source is parsed only while no shader has that name.
    /// Callers can share the result; pass 0 is Forward, the one with a keyword.
    /// </summary>
    public static Shader Unlit() => Shader.Find("Test/Unlit") ?? Shader.FromSource(UnlitSource, "Test/Unlit.shader");
}
