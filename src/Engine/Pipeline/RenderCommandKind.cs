/*
 * Tags each recorded RenderCommand, so that RenderContext.Execute can pick the device work and
 * RenderCommand.ToString the text for it.
 */
namespace Engine.Pipeline;

public enum RenderCommandKind
{
    GetTemporaryRT,
    ReleaseTemporaryRT,
    SetRenderTarget,
    ClearRenderTarget,
    Blit,
    SetGlobalFloat,
    SetGlobalVector,
    SetGlobalMatrix,
    SetGlobalMatrixArray,
    SetGlobalVectorArray,
    SetGlobalTexture,
    EnableKeyword,
    DisableKeyword,
    SetViewport,
    SetViewProjectionMatrices,
    BeginSample,
    EndSample,
    DrawRenderers,
}
