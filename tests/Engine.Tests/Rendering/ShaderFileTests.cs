/*
 * Feeds shader source text to Shader and checks the parsed passes, the registry behind Shader.Find
 * and the compiled variants. The parsing tests pass text and a file name to Shader.FromSource,
 * which returns a shader or throws a FormatException naming file and line. The directory test does
 * the same with real files through Shader.LoadDirectory. The variant test compiles a pass against
 * a RecordingDevice and counts the programs it holds.
 */
using Engine.Device;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class ShaderFileTests
{
    [Fact]
    public void Parses_passes_tags_state_and_keywords_and_registers_by_name()
    {
        var shader = Shader.FromSource("""
            shader Test/Parsed
            queue Transparent
            [common]
            uniform vec4 _Color;
            [end]
            pass Forward
            tags LightMode=LitForward Extra=1
            blend alpha
            zwrite off
            cull off
            keywords _A _B
            [vertex]
            void main() { gl_Position = _Color; }
            [end]
            [fragment]
            out vec4 c;
            void main() { c = _Color; }
            [end]
            """, "parsed.shader");

        Assert.Same(shader, Shader.Find("Test/Parsed"));
        Assert.Equal(RenderQueue.Transparent, shader.RenderQueue);
        var pass = Assert.Single(shader.Passes);
        Assert.Equal("LitForward", pass.LightMode);
        Assert.Equal(0, shader.FindPassByLightMode("LitForward"));
        // The source says nothing of depth testing, so DepthTest: true is the default; the other
        // three values come from the blend, zwrite and cull lines.
        Assert.Equal(new RenderState(BlendMode.Alpha, DepthTest: true, DepthWrite: false, Cull: CullMode.Off), pass.State);
        Assert.Equal(["_A", "_B"], pass.Keywords);
        // The [common] block must reach both stages, as each has its own source.
        Assert.Contains("uniform vec4 _Color;", pass.VertexSource);
        Assert.Contains("uniform vec4 _Color;", pass.FragmentSource);
    }

    [Theory]
    [InlineData("pass P\n[vertex]\nvoid main(){}\n[end]\n[fragment]\nvoid main(){}\n[end]", "bad.shader(1): missing 'shader NAME' line")]
    [InlineData("shader X\npass P\nblend sometimes", "bad.shader(3): unknown blend mode 'sometimes'")]
    [InlineData("shader X\npass P\n[vertex]\nvoid main(){}", "bad.shader(3): [vertex] block has no [end]")]
    [InlineData("shader X\npass P\n[vertex]\nvoid main(){}\n[fragment]\nvoid main(){}\n[end]", "bad.shader(3): [vertex] block has no [end] before the [fragment] at line 5")]
    [InlineData("shader X\npass A\n[vertex]\nv\n[end]\n[fragment]\nf\npass B\n[vertex]\nv\n[end]\n[fragment]\nf\n[end]", "bad.shader(6): [fragment] block has no [end] before the [vertex] at line 9")]
    [InlineData("shader X\npass A\n[vertex]\nv\n[end]\n[fragment]\nf\n[end]\n[vertex]\nv\n[end]", "bad.shader(9): pass 'A' has a second [vertex] block; each pass starts with a 'pass NAME' line")]
    [InlineData("shader X\npass P\n[vertex]\nvoid main(){}\n[end]", "bad.shader(2): pass 'P' of shader 'X' needs a [vertex] and a [fragment] block")]
    public void Errors_name_the_file_and_line(string source, string message)
    {
        var error = Assert.Throws<FormatException>(() => Shader.FromSource(source, "bad.shader"));
        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void A_directory_with_one_broken_file_registers_none_of_its_shaders()
    {
        const string Good = "shader Test/Directory\npass P\n[vertex]\nvoid main(){}\n[end]\n[fragment]\nvoid main(){}\n[end]";
        // Registered under the name that a.shader declares as well, so the lookup after the failed
        // load shows whether it was replaced.
        var before = Shader.FromSource(Good, "before.shader");
        var directory = Directory.CreateTempSubdirectory("shaders-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(directory, "a.shader"), Good);
            File.WriteAllText(Path.Combine(directory, "b.shader"), "shader Test/Broken\npass P\nblend sometimes");

            var error = Assert.Throws<FormatException>(() => Shader.LoadDirectory(directory));

            Assert.StartsWith(Path.Combine(directory, "b.shader") + "(3):", error.Message);
            Assert.Same(before, Shader.Find("Test/Directory"));
        }
        finally
        {
            Directory.Delete(directory, recursive: true);
        }
    }

    [Fact]
    public void Each_keyword_combination_compiles_once_with_its_defines()
    {
        var device = new RecordingDevice();
        var pass = TestShaders.Unlit().Passes[0];
        var material = new ShaderKeywordSet();
        var global = new ShaderKeywordSet();

        var plain = pass.GetProgram(device, pass.VariantKey(material, global));
        global.Enable("_GLOW");
        var glowing = pass.GetProgram(device, pass.VariantKey(material, global));
        global.Disable("_GLOW");
        material.Enable("_GLOW");
        // Enabled on the material instead of globally, the keyword gives the same variant, so the
        // program is reused: three requests, two programs.
        var again = pass.GetProgram(device, pass.VariantKey(material, global));

        Assert.NotEqual(plain, glowing);
        Assert.Equal(glowing, again);
        Assert.Equal(2, device.LiveCount(ResourceKind.Program));
    }
}
