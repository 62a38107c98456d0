/*
 * Checks the shadow feature's settings and its link to the graphics-level picker. The settings are
 * read by reflection, so field names, order and editor attributes are pinned along with the
 * default values. The link is the static OnGraphicLevelChanged delegate: creating a feature puts
 * its handler there, invoking the delegate rewrites that feature's settings, and disposing the
 * feature takes the handler out again.
 */
using System.Reflection;
using Engine;
using Engine.Pipeline;
using Engine.Serialization;
using Settings = RenderFeature.CustomShadowFeature.CustomShadowSettings;
using ShadowType = RenderFeature.CustomShadowFeature.ShadowType;

namespace RenderFeature.Tests.Shadow;

public sealed class CustomShadowFeatureTests
{
    [Fact]
    public void Settings_are_stored_in_order_with_their_defaults_and_editor_limits()
    {
        var settings = new Settings();

        Assert.Equal(["evt", "shadowType", "pcfSampleCount", "pcfSampleSeprateSize", "pcssBlockSearchCount", "pcssLightSize",
            "pcssLightFrustumWidth", "pcssNearPlane"], StoredFields.NamesOf(typeof(Settings)));
        Assert.Equal((RenderPassEvent.BeforeRenderingShadows, ShadowType.Default, 64, 0.001f, 36, 0.005f, 10f, 1f),
            (settings.evt, settings.shadowType, settings.pcfSampleCount, settings.pcfSampleSeprateSize, settings.pcssBlockSearchCount,
                settings.pcssLightSize, settings.pcssLightFrustumWidth, settings.pcssNearPlane));
        Assert.Equal(50, (int)settings.evt);

        // Null means that the field has no space attribute, which keeps it apart from a height of
        // zero.
        float? Space(string field) => typeof(Settings).GetField(field)!.GetCustomAttribute<SpaceAttribute>()?.Height;
        Assert.Equal([(1f, 64f), (0.0001f, 0.01f), (1f, 64f), (0f, 0.01f), (0f, 20f), (0f, 8f)],
            new[] { "pcfSampleCount", "pcfSampleSeprateSize", "pcssBlockSearchCount", "pcssLightSize", "pcssLightFrustumWidth", "pcssNearPlane" }
                .Select(f => FieldAttributes.RangeOf(typeof(Settings), f)));
        Assert.Equal([null, null, 30f, null, 30f, null, null, null], StoredFields.NamesOf(typeof(Settings)).Select(Space));
        Assert.Equal([0, 1, 2, 3], Enum.GetValues<ShadowType>().Select(t => (int)t));
    }

    [Theory]
    [InlineData(true, 3, ShadowType.PCF)]
    [InlineData(false, 7, ShadowType.NoShadow)]
    public void A_preset_applied_in_the_picker_sets_the_shadow_type_and_sample_count(bool shadows, int samples, ShadowType expected)
    {
        using var scene = new ShadowScene();
        using var log = new CapturingLogSink();

        // The delegate is null until a feature has been created, so the scene has to exist before
        // this call.
        GraphicSettingsUI.OnGraphicLevelChanged!(new GraphicAsset { Name = "High", shadowsEnabled = shadows, pcfSampleCount = samples });

        Assert.Equal((expected, samples), (scene.Feature.m_Settings.shadowType, scene.Feature.m_Settings.pcfSampleCount));
        Assert.Equal(["### Shadow ### Change Graphic Level to High"], log.Messages(LogLevel.Info));
    }

    [Fact]
    public void Only_the_feature_created_last_listens_to_the_picker_and_a_disposed_one_stops()
    {
        using var scene = new ShadowScene();
        for (int i = 0; i < 3; i++)
        {
            scene.Settings.MarkChanged();
            scene.Pipeline.Render();
        }
        // Three marked changes plus the build before them give 4. A rebuild that left the old
        // handler subscribed would show up as extra entries in the invocation list.
        Assert.Equal(4, scene.Pipeline.RendererBuildCount);
        Assert.Single(GraphicSettingsUI.OnGraphicLevelChanged!.GetInvocationList());
        Assert.Same(scene.Feature, CustomShadowFeature.Instance);

        var other = new CustomShadowFeature();
        other.Create();
        // The scene's feature has not been disposed here, yet its handler is gone: creating a
        // feature replaces the subscriber instead of adding to it.
        Assert.Same(other, GraphicSettingsUI.OnGraphicLevelChanged!.GetInvocationList().Single().Target);

        other.Dispose();
        Assert.Null(GraphicSettingsUI.OnGraphicLevelChanged);
    }
}
