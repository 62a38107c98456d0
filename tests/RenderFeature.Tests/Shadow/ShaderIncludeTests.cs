/*
 * Checks how shaders pull in shared code through #include. One test loads the plain and the
 * instanced lit shader and looks for the shared shadow functions in their expanded sources; the
 * other feeds in a source whose include does not exist and checks the error's text.
 */
using Engine.Rendering;
using RenderFeature.Tests.BRG;

namespace RenderFeature.Tests.Shadow;

public sealed class ShaderIncludeTests
{
    [Fact]
    public void Both_lit_shaders_take_the_shared_shadow_code_from_beside_them()
    {
        var lit = Shader.Load(Path.Combine(AppContext.BaseDirectory, "Content", "Shaders", "Lit.shader"));
        var instanced = InstancedShader.Load();

        foreach (var shader in new[] { lit, instanced })
        {
            var forward = shader.Passes[shader.FindPassByLightMode("LitForward")];
            var caster = shader.Passes[shader.FindPassByLightMode("ShadowCaster")];
            Assert.Contains("float MainLightShadow(vec3 world, vec3 camera)", forward.FragmentSource);
            Assert.Contains("vec3 ApplyShadowBias(vec3 world, vec3 normal)", caster.VertexSource);
            Assert.DoesNotContain("#include", forward.FragmentSource + caster.VertexSource);
            // Filtering keeps the declared order, so this pins the sequence of the shadow keywords
            // as well as their presence.
            Assert.Equal(["_MAIN_LIGHT_SHADOWS", "_MAIN_LIGHT_SHADOWS_CASCADE", "_SHADOWS_SOFT", "_PCF", "_PCSS"],
                forward.Keywords.Where(k => k.StartsWith("_MAIN", StringComparison.Ordinal) || k is "_SHADOWS_SOFT" or "_PCF" or "_PCSS"));
        }
    }

    [Fact]
    public void A_missing_include_names_the_file_and_line()
    {
        // No file is written at this path: the source is passed as text, and the path only says
        // where it claims to come from. The include is the fourth line of that text, hence the (4)
        // below.
        var origin = Path.Combine(Path.GetTempPath(), "missing-include.shader");
        var error = Assert.Throws<FormatException>(() => Shader.FromSource("""
            shader Test/MissingInclude
            pass P
            [vertex]
            #include "Nowhere.glsl"
            void main() { }
            [end]
            [fragment]
            void main() { }
            [end]
            """, origin));

        Assert.StartsWith($"{origin}(4): included file 'Nowhere.glsl' not found", error.Message);
    }
}
