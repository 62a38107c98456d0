/*
 * Compiles the content's shaders through the OpenGL device of a small window, which has to stay
 * open while programs are built. Compile errors are collected instead of ending the loop, so one
 * run reports each broken variant; another kind of exception still stops the test.
 */
using Engine;
using Engine.Device;
using Engine.Host;
using Engine.Rendering;

namespace Game.Tests;

/// <summary>Compiles every pass of every shader of the game's content, in every keyword combination, on OpenGL.</summary>
public sealed class ShaderCompileTests
{
    [Fact]
    public void Every_content_shader_compiles_in_every_keyword_combination()
    {
        PlayerLoop.Reset();
        Shader.LoadDirectory(Path.Combine(AppContext.BaseDirectory, "Content", "Shaders"));
        using var window = new GameWindow(64, 64, "Shader compile test");
        var device = window.Device;
        var failures = new List<string>();
        int compiled = 0;
        foreach (var path in Directory.EnumerateFiles(Path.Combine(AppContext.BaseDirectory, "Content", "Shaders"), "*.shader"))
        {
            var shader = Shader.FromSource(File.ReadAllText(path), path);
            // A variant is a bit mask with one bit per keyword: three keywords give 1 << 3 = 8
            // variants, 0 to 7, and a pass without keywords gets just variant 0.
            foreach (var pass in shader.Passes)
                for (ulong variant = 0; variant < 1UL << pass.Keywords.Count; variant++)
                {
                    try
                    {
                        pass.GetProgram(device, variant);
                        compiled++;
                    }
                    catch (ShaderCompilationException e)
                    {
                        failures.Add(e.Message);
                    }
                }
        }
        Assert.True(failures.Count == 0, string.Join("\n\n", failures));
        // Keeps the test from passing when the folder holds no shader and nothing was compiled.
        Assert.True(compiled > 0);
    }
}
