using System.Numerics;
using Engine.Rendering;
using Engine.Volumes;

namespace Engine.Pipeline;

/// <summary>The camera being rendered, its targets and flags.</summary>
public struct CameraData
{
    public Camera Camera;
    /// <summary>Size and format of the camera's colour target.</summary>
    public RenderTextureDescriptor CameraTargetDescriptor;
    public bool IsHdrEnabled;
    public bool PostProcessEnabled;
    public RenderTargetIdentifier ColorTarget;
    public RenderTargetIdentifier DepthTarget;
    public PipelineRenderer Renderer;
    public float MaxShadowDistance;
    /// <summary>The camera's blended volume settings for this frame.</summary>
    public VolumeStack VolumeStack;

    public readonly Matrix4x4 ViewMatrix => Camera.WorldToCameraMatrix;

    public readonly Matrix4x4 ProjectionMatrix => Camera.ProjectionMatrix;

    public readonly int PixelWidth => Camera.PixelWidth;

    public readonly int PixelHeight => Camera.PixelHeight;
}
