using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Renders the scene from its transform. View space follows OpenGL: the camera looks down -Z, +Y up, +X right;
/// clip space depth runs from -w to +w. Pixel rectangles count from the bottom left of the target.
/// </summary>
[RunInEditMode]
public sealed class Camera : Component
{
    internal static readonly ComponentRegistry<Camera> Registry = new();
    Matrix4x4? _cullingMatrix;

    [field: SerializeField]
    public bool IsMainCamera { get; set; }

    [field: SerializeField]
    public bool Orthographic { get; set; }

    /// <summary>Vertical field of view in degrees.</summary>
    [field: SerializeField]
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Half the view's height in world units, when orthographic.</summary>
    [field: SerializeField]
    public float OrthographicSize { get; set; } = 5f;

    [field: SerializeField]
    public float NearClipPlane { get; set; } = 0.3f;

    [field: SerializeField]
    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>The viewport as fractions of the target, from the bottom left.</summary>
    [field: SerializeField]
    public RectF Rect { get; set; } = new(0, 0, 1, 1);

    /// <summary>Drawn into instead of the window when set.</summary>
    [field: SerializeField]
    public RenderTexture? TargetTexture { get; set; }

    [field: SerializeField]
    public int CullingMask { get; set; } = -1;

    /// <summary>The layers whose post-processing volumes this camera blends.</summary>
    [field: SerializeField]
    public int VolumeLayerMask { get; set; } = -1;

    [field: SerializeField]
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;

    [field: SerializeField]
    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f, 0f);

    [field: SerializeField]
    public bool AllowHdr { get; set; } = true;

    [field: SerializeField]
    public bool RenderPostProcessing { get; set; }

    /// <summary>Cameras render in ascending depth.</summary>
    [field: SerializeField]
    public float Depth { get; set; }

    public static Camera? Main
    {
        get
        {
            foreach (var camera in Registry.Items)
                if (camera.IsMainCamera) return camera;
            return null;
        }
    }

    /// <summary>Every enabled camera, in enabling order.</summary>
    public static IReadOnlyList<Camera> AllCameras => Registry.Items;

    public (int Width, int Height) TargetSize => TargetTexture is { } t ? (t.Width, t.Height) : (Screen.Width, Screen.Height);

    public RectF PixelRect
    {
        get
        {
            var (w, h) = TargetSize;
            return new RectF(MathF.Round(Rect.X * w), MathF.Round(Rect.Y * h), MathF.Round(Rect.Width * w), MathF.Round(Rect.Height * h));
        }
    }

    public int PixelWidth => Math.Max(1, (int)PixelRect.Width);

    public int PixelHeight => Math.Max(1, (int)PixelRect.Height);

    public float Aspect => (float)PixelWidth / PixelHeight;

    /// <summary>World to view space: the inverse of the camera's unscaled placement, with Z flipped to look down -Z.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var placement = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(placement, out var inverse);
            return inverse * Matrix4x4.CreateScale(1f, 1f, -1f);
        }
    }

    public Matrix4x4 ProjectionMatrix => Orthographic
        ? ClipSpace.Orthographic(-OrthographicSize * Aspect, OrthographicSize * Aspect, -OrthographicSize, OrthographicSize, NearClipPlane, FarClipPlane)
        : ClipSpace.Perspective(FieldOfView, Aspect, NearClipPlane, FarClipPlane);

    /// <summary>World to clip space: projection × world-to-camera.</summary>
    public Matrix4x4 WorldToClipMatrix => WorldToCameraMatrix * ProjectionMatrix;

    /// <summary>
    /// The world-to-clip matrix that culling uses in place of the view frustum; it does not change what the camera shows.
    /// Reads projection × world-to-camera until set; <see cref="ResetCullingMatrix"/> goes back to that.
    /// </summary>
    public Matrix4x4 CullingMatrix
    {
        get => _cullingMatrix ?? WorldToClipMatrix;
        set => _cullingMatrix = value;
    }

    public bool HasCustomCullingMatrix => _cullingMatrix.HasValue;

    public void ResetCullingMatrix() => _cullingMatrix = null;

    /// <summary>Pixels from the bottom left of the target in X and Y; Z is the distance in front of the camera in world units.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, WorldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        float w = clip.W == 0f ? 1e-6f : clip.W;
        var rect = PixelRect;
        return new Vector3(
            rect.X + (clip.X / w * 0.5f + 0.5f) * rect.Width,
            rect.Y + (clip.Y / w * 0.5f + 0.5f) * rect.Height,
            -view.Z);
    }

    protected internal override void OnEnable() => Registry.Add(this);

    protected internal override void OnDisable() => Registry.Remove(this);

    [StartupHook]
    static void StartNewGame() => Registry.Clear();
}
