/*
 * Pins the stored layout of the graphics preset and its picker by reflection: default values,
 * field names in order, the asset menu entry and the numbers of the quality levels.
 */
using System.Reflection;
using Engine;
using Engine.Serialization;

namespace RenderFeature.Tests.Presets;

public sealed class GraphicAssetTests
{
    [Fact]
    public void Defaults_stored_order_and_menu_entry()
    {
        var preset = new GraphicAsset();

        Assert.Equal((GraphicAsset.GraphicLevel.Low, false, 3, false, 0f),
            (preset.graphicLevel, preset.shadowsEnabled, preset.pcfSampleCount, preset.postProcessingEnabled, preset.glowBlooming));
        Assert.Equal(["graphicLevel", "shadowsEnabled", "pcfSampleCount", "postProcessingEnabled", "glowBlooming"],
            StoredFields.NamesOf(typeof(GraphicAsset)));
        var menu = typeof(GraphicAsset).GetCustomAttribute<CreateAssetMenuAttribute>()!;
        Assert.Equal(("Graphics/GraphicAsset", "GraphicAsset"), (menu.MenuName, menu.FileName));
        // Five levels numbered 0 to 4 without gaps; inserting one or changing a number fails here.
        Assert.Equal([0, 1, 2, 3, 4], Enum.GetValues<GraphicAsset.GraphicLevel>().Select(l => (int)l));
    }

    [Fact]
    public void Picker_stores_only_its_presets_and_widgets()
    {
        // The list is complete, so the applied preset and the change callback must stay out of the
        // stored fields.
        Assert.Equal(
            ["graphicAssets", "levelLabel", "leftArrowButton", "rightArrowButton", "applyButton", "postProcessingToggle", "shadowToggle"],
            StoredFields.NamesOf(typeof(GraphicSettingsUI)));
    }
}
