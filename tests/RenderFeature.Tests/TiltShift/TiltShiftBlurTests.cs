/*
 * Checks the tilt-shift volume component on its own, with no scene or pipeline: its defaults,
 * parameter ranges, editor attributes and the ratio each downsample mode gives. Field names and
 * headers are read by reflection and compared as ordered lists, so adding, renaming or moving a
 * public field means updating them here.
 */
using System.Reflection;
using Engine;
using Engine.Volumes;

namespace RenderFeature.Tests.TiltShift;

public sealed class TiltShiftBlurTests
{
    [Fact]
    public void Defaults_are_inactive_with_every_override_off()
    {
        var blur = new TiltShiftBlur();

        Assert.False(blur.IsActive());
        Assert.False(blur.IsTileCompatible());
        Assert.All(blur.Parameters, p => Assert.False(p.OverrideState));
        Assert.Equal(
            ["QualityLevel", "DownsampleMode", "CustomDownsampleRatio", "BlurRadius", "BlurStrength", "Iteration", "FocusHeight"],
            typeof(TiltShiftBlur).GetFields().Select(f => f.Name));
        // The tuples follow the field order above. The radius of 0 is what keeps the component
        // inactive.
        Assert.Equal(
            (TiltShiftBlurQualityLevel.High_Quality, TiltShiftBlurDownsampleMode.Half, 2f, 0f, 0.01f, 2, 0.5f),
            (blur.QualityLevel.Value, blur.DownsampleMode.Value, blur.CustomDownsampleRatio.Value, blur.BlurRadius.Value,
             blur.BlurStrength.Value, blur.Iteration.Value, blur.FocusHeight.Value));
    }

    [Fact]
    public void Ranges_headers_tooltips_and_menu_path()
    {
        var blur = new TiltShiftBlur();

        // The lower bound of 1 keeps the Custom range from asking for buffers larger than the
        // camera image.
        Assert.Equal((1f, 8f), (blur.CustomDownsampleRatio.Min, blur.CustomDownsampleRatio.Max));
        Assert.Equal((0f, 0.5f), (blur.BlurRadius.Min, blur.BlurRadius.Max));
        Assert.Equal((0f, 0.01f), (blur.BlurStrength.Min, blur.BlurStrength.Max));
        Assert.Equal((1, 8), (blur.Iteration.Min, blur.Iteration.Max));
        Assert.Equal((0f, 1f), (blur.FocusHeight.Min, blur.FocusHeight.Max));
        Assert.Equal("CustomPostprocess/Blur/TiltShiftBlur", typeof(TiltShiftBlur).GetCustomAttribute<VolumeComponentMenuAttribute>()!.Menu);

        static string? Header(string field) => typeof(TiltShiftBlur).GetField(field)!.GetCustomAttribute<HeaderAttribute>()?.Text;
        static string? Tooltip(string field) => typeof(TiltShiftBlur).GetField(field)!.GetCustomAttribute<TooltipAttribute>()?.Text;
        // A null marks a field without a header of its own, which sits in the group opened before
        // it: BlurStrength falls under "Blur Settings".
        Assert.Equal(
            ["Quality Settings", "Downsample Settings", null, "Blur Settings", null, "Performance Settings", "Focus Settings"],
            typeof(TiltShiftBlur).GetFields().Select(f => Header(f.Name)));
        // The texts are compared literally. They say that the mode controls render texture size to
        // help mobile performance, and that the custom ratio applies only in Custom mode.
        Assert.Equal("下采样模式，用于控制RT尺寸以优化移动设备性能", Tooltip("DownsampleMode"));
        Assert.Equal("自定义下采样比例，仅在Custom模式下生效", Tooltip("CustomDownsampleRatio"));
    }

    /// <summary>
    /// The value 7 has no named mode and falls back to 2, the same as Half.
    /// </summary>
    [Theory]
    [InlineData(TiltShiftBlurDownsampleMode.None, 1f)]
    [InlineData(TiltShiftBlurDownsampleMode.Half, 2f)]
    [InlineData(TiltShiftBlurDownsampleMode.Quarter, 4f)]
    [InlineData(TiltShiftBlurDownsampleMode.Eighth, 8f)]
    [InlineData(TiltShiftBlurDownsampleMode.Custom, 3f)]
    [InlineData((TiltShiftBlurDownsampleMode)7, 2f)]
    public void Downsample_ratio_by_mode(TiltShiftBlurDownsampleMode mode, float ratio)
    {
        var blur = new TiltShiftBlur();
        blur.DownsampleMode.Value = mode;
        // Set for every mode, to show that the others ignore it.
        blur.CustomDownsampleRatio.Value = 3f;

        Assert.Equal(ratio, blur.GetDownsampleRatio());
    }

    [Fact]
    public void A_positive_blur_radius_makes_it_active()
    {
        var blur = new TiltShiftBlur();
        // The override flags are still off here, so activity depends on the radius value alone.
        blur.BlurRadius.Value = 0.1f;

        Assert.True(blur.IsActive());
    }
}
