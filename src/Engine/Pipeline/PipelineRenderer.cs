using Engine.Pipeline.Passes;
using Engine.Pipeline.PostProcessing;
using Engine.Rendering;

namespace Engine.Pipeline;

/// <summary>
/// The renderer the pipeline builds from its renderer settings: it runs the features' create steps, collects each camera's
/// queued passes with its own (opaque objects, skybox, transparent objects, post-processing, final copy) and orders them by
/// stage, equal stages in feature order with the renderer's own passes after the features' passes. A feature step that
/// throws is logged naming the feature; the feature is left out (create step) or adds no pass for the camera.
/// </summary>
public sealed class PipelineRenderer
{
    public static readonly int CameraColorTextureId = Shader.PropertyToID("_CameraColorTexture");
    public static readonly int CameraDepthTextureId = Shader.PropertyToID("_CameraDepthAttachment");

    readonly record struct QueuedPass(RenderPass Pass, int Order, int Sequence);

    readonly struct QueueOrder : IComparer<QueuedPass>
    {
        public int Compare(QueuedPass a, QueuedPass b)
        {
            int stage = ((int)a.Pass.RenderPassEvent).CompareTo((int)b.Pass.RenderPassEvent);
            if (stage != 0) return stage;
            int order = a.Order.CompareTo(b.Order);
            return order != 0 ? order : a.Sequence.CompareTo(b.Sequence);
        }
    }

    const int OwnPassOrder = int.MaxValue;
    readonly List<RenderFeature> _features = [];
    readonly List<QueuedPass> _queue = [];
    readonly List<RenderPass> _active = [];
    readonly List<RenderFeature?> _activeFeatures = [];
    readonly DrawObjectsPass _opaques = new(opaque: true);
    readonly DrawSkyboxPass _skybox = new();
    readonly DrawObjectsPass _transparents = new(opaque: false);
    readonly FinalBlitPass _finalBlit = new();
    int _currentOrder = OwnPassOrder;

    internal PipelineRenderer(RendererSettings settings)
    {
        Settings = settings;
        PostProcessPass = new PostProcessPass(PostProcessEffects.CreateBuiltIn());
        foreach (var feature in settings.Features)
        {
            if (!feature.IsAlive()) continue;
            try { feature.Create(); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Error($"{Describe(feature)} threw in {nameof(RenderFeature.Create)} and is left out", e);
                continue;
            }
            _features.Add(feature);
        }
    }

    public RendererSettings Settings { get; }

    /// <summary>The features whose create step ran, in settings order.</summary>
    public IReadOnlyList<RenderFeature> Features => _features;

    /// <summary>The camera's colour target while a camera renders.</summary>
    public RenderTargetIdentifier CameraColorTarget { get; } = RenderTargetIdentifier.Temporary(CameraColorTextureId);

    public RenderTargetIdentifier CameraDepthTarget { get; } = RenderTargetIdentifier.Temporary(CameraDepthTextureId);

    /// <summary>The post-processing stage: runs its effects after the passes of stage 550 for cameras with post-processing on.</summary>
    public PostProcessPass PostProcessPass { get; }

    /// <summary>The current camera's passes in the order they run, after <see cref="SetupCamera"/>.</summary>
    public IReadOnlyList<RenderPass> ActivePasses => _active;

    /// <summary>The feature that queued the current camera's pass at <paramref name="index"/> of <see cref="ActivePasses"/>; null for the renderer's own.</summary>
    public RenderFeature? FeatureOfActivePass(int index) => _activeFeatures[index];

    /// <summary>Queues <paramref name="pass"/> for the camera being set up.</summary>
    public void EnqueuePass(RenderPass pass)
    {
        ArgumentNullException.ThrowIfNull(pass);
        _queue.Add(new QueuedPass(pass, _currentOrder, _queue.Count));
    }

    internal void SetupCamera(ref RenderingData data)
    {
        // Per-frame path: reuses the queue, sorts in place.
        _queue.Clear();
        for (int i = 0; i < _features.Count; i++)
        {
            if (!_features[i].IsActive) continue;
            _currentOrder = i;
            int queued = _queue.Count;
            try { _features[i].AddRenderPasses(this, ref data); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                _queue.RemoveRange(queued, _queue.Count - queued);
                Log.Error($"{Describe(_features[i])} threw in {nameof(RenderFeature.AddRenderPasses)} for camera '{data.CameraData.Camera.Name}'", e);
            }
        }
        _currentOrder = OwnPassOrder;
        EnqueuePass(_opaques);
        EnqueuePass(_skybox);
        EnqueuePass(_transparents);
        if (data.CameraData.PostProcessEnabled) EnqueuePass(PostProcessPass);
        EnqueuePass(_finalBlit);
        for (int i = 0; i < _features.Count; i++)
        {
            if (!_features[i].IsActive) continue;
            try { _features[i].SetupRenderPasses(this, data); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                RemoveQueuedPassesOf(i);
                Log.Error($"{Describe(_features[i])} threw in {nameof(RenderFeature.SetupRenderPasses)} for camera '{data.CameraData.Camera.Name}'", e);
            }
        }

        StableSort.Sort(_queue, new QueueOrder());
        _active.Clear();
        _activeFeatures.Clear();
        foreach (var queued in _queue)
        {
            _active.Add(queued.Pass);
            _activeFeatures.Add(queued.Order == OwnPassOrder ? null : _features[queued.Order]);
        }
    }

    /// <summary>Names a feature in log lines: "render feature 'Outline' (PixelPerfectOutlineRenderFeature)".</summary>
    internal static string Describe(RenderFeature feature) => $"render feature '{feature.Name}' ({feature.GetType().Name})";

    void RemoveQueuedPassesOf(int featureOrder)
    {
        int kept = 0;
        for (int i = 0; i < _queue.Count; i++)
            if (_queue[i].Order != featureOrder) _queue[kept++] = _queue[i];
        _queue.RemoveRange(kept, _queue.Count - kept);
    }

    internal void Dispose()
    {
        foreach (var feature in _features)
        {
            try { feature.Dispose(); }
            catch (Exception e) when (e is not OutOfMemoryException) { Log.Error($"{Describe(feature)} threw in {nameof(RenderFeature.Dispose)}", e); }
        }
        _features.Clear();
    }
}
