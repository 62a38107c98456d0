using Engine;
using Engine.Pipeline;

namespace RenderFeature;

/// <summary>
/// Renders the main light's cascaded shadow map before shadows for every camera whose main light casts shadows, and
/// selects the lit shaders' shadow filter. While its renderer lives it applies graphics presets from the picker.
/// </summary>
public sealed partial class CustomShadowFeature : Engine.Pipeline.RenderFeature
{
    public static CustomShadowFeature? Instance { get; private set; }

    public CustomShadowSettings m_Settings = new();

    CustomShadowPass? m_ShadowPass;

    public override void Create()
    {
        m_ShadowPass = new CustomShadowPass(m_Settings);
        // One feature listens at a time, however often renderers are rebuilt: the one created last.
        if (Instance is not null) GraphicSettingsUI.OnGraphicLevelChanged -= Instance.OnGraphicLevelChenged;
        GraphicSettingsUI.OnGraphicLevelChanged -= OnGraphicLevelChenged;
        GraphicSettingsUI.OnGraphicLevelChanged += OnGraphicLevelChenged;
        Instance = this;
    }

    public override void AddRenderPasses(PipelineRenderer renderer, ref RenderingData renderingData)
    {
        if (m_ShadowPass is not null && m_ShadowPass.Setup(ref renderingData)) renderer.EnqueuePass(m_ShadowPass);
    }

    public void SetShadowType(ShadowType shadowType) => m_Settings.shadowType = shadowType;

    protected override void Dispose(bool disposing) => GraphicSettingsUI.OnGraphicLevelChanged -= OnGraphicLevelChenged;

    void OnGraphicLevelChenged(GraphicAsset asset)
    {
        Log.Info("### Shadow ### Change Graphic Level to " + asset.Name);
        m_Settings.shadowType = asset.shadowsEnabled ? ShadowType.PCF : ShadowType.NoShadow;
        m_Settings.pcfSampleCount = asset.pcfSampleCount;
    }
}
