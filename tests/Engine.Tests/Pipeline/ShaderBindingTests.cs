using System.Numerics;
using Engine.Device;
using Engine.Rendering;

namespace Engine.Tests.Pipeline;

public sealed class ShaderBindingTests
{
    [Fact]
    public void Uniforms_are_sent_again_only_after_the_material_or_the_globals_changed()
    {
        using var scene = new PipelineScene();
        scene.AddCamera("Main", Vector3.Zero);
        scene.AddCube("A", new Vector3(-1, 0, 10));
        scene.AddCube("B", new Vector3(1, 0, 10));
        int ColorSends() => scene.Device.Calls.OfType<SetUniformCall>().Count(c => c.Name == "_Color");

        scene.Frame();
        Assert.Equal(1, ColorSends());

        scene.Device.ClearCalls();
        scene.Frame();
        Assert.Equal(1, ColorSends());

        scene.Device.ClearCalls();
        scene.Material.Color = Color.Red;
        scene.Frame();
        var sent = scene.Device.Calls.OfType<SetUniformCall>().Where(c => c.Name == "_Color").ToList();
        Assert.Single(sent);
        Assert.Equal(Color.Red.ToVector4(), sent[0].Value);
    }
}
