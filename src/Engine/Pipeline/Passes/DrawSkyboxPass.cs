using Engine.Rendering;

namespace Engine.Pipeline.Passes;

/// <summary>Draws the render settings' skybox behind the opaque objects, for cameras that clear to the skybox.</summary>
public sealed class DrawSkyboxPass : RenderPass
{
    public DrawSkyboxPass() => RenderPassEvent = RenderPassEvent.BeforeRenderingSkybox;

    public override void Execute(RenderContext context, ref RenderingData renderingData)
    {
        var camera = renderingData.CameraData.Camera;
        if (camera.ClearFlags == CameraClearFlags.Skybox) context.DrawSkybox(camera);
    }
}
