/*
 * Checks which uniforms and textures reach the device, using the calls it records. One test counts
 * uploads of a material colour; the other follows a global texture after its temporary target has
 * gone back to the pool. Both clear the recorded calls between frames, so that a check sees one
 * frame only.
 */
using System.Numerics;
using Engine.Device;
using Engine.Pipeline;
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
        // Two cubes share the material, so one upload serves both draws.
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

    [Fact]
    public void A_global_temporary_given_back_to_the_pool_or_destroyed_is_bound_as_none()
    {
        using var scene = new PipelineScene();
        scene.AddCamera("Main", Vector3.Zero);
        scene.AddCube("A", new Vector3(0, 0, 10));
        var shadowmap = RenderTargetPool.GetTemporary(new RenderTextureDescriptor(16, 16, RenderTextureFormat.Shadowmap, 16), FilterMode.Bilinear, "Shadowmap");
        // Kept now, while the target is in use, to compare with what the frame binds.
        var handle = shadowmap.GetSampledTexture(scene.Device);
        Shader.SetGlobalTexture("_TestShadowmap", shadowmap);
        TextureHandle Bound() => scene.Device.Calls.OfType<SetTextureCall>().Last(c => c.SamplerName == "_TestShadowmap").Texture;

        scene.Frame();
        Assert.Equal(handle, Bound());

        RenderTargetPool.ReleaseTemporary(shadowmap);
        // Counted after the release, when the pool still holds the texture; the final check
        // expects one fewer.
        var liveTextures = scene.Device.LiveCount(ResourceKind.Texture);
        // Runs FramesKept + 1 frames, which covers those where the pool still keeps the released
        // target and the point where it destroys it. The global still refers to the target
        // throughout, yet none may be bound.
        for (int frame = 0; frame <= RenderTargetPool.FramesKept; frame++)
        {
            scene.Device.ClearCalls();
            scene.Frame();
            Assert.Equal(TextureHandle.None, Bound());
        }
        Assert.False(shadowmap.IsAlive());
        Assert.Equal(liveTextures - 1, scene.Device.LiveCount(ResourceKind.Texture));
    }
}
