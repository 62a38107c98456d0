/*
 * Climbs from the test binaries' directory through its parents until the shader's source path
 * exists below one of them, so no copied content is needed; passing the root without a match
 * throws FileNotFoundException.
 */
using Engine.Rendering;

namespace RenderFeature.Tests.BRG;

/// <summary>The game's instanced lit shader, read from the source tree.</summary>
static class InstancedShader
{
    public static Shader Load()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "src", "Game", "Content", "Shaders", "BrgInstancedLit.shader");
            if (File.Exists(path)) return Shader.Load(path);
        }
        throw new FileNotFoundException("src/Game/Content/Shaders/BrgInstancedLit.shader not found above " + AppContext.BaseDirectory);
    }
}
