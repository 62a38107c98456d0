/*
 * Checks the device part of the diagnostics panel: its text, its label colour and its instancing
 * warnings. The text is composed and logged when the panel is created but reaches the label only
 * with the first frame, so device settings have to be in place before MakePanel and label checks
 * have to follow Frames. The base class supplies the test device, the panel and the captured log.
 */
using Engine;
using Engine.Device;
using Engine.Rendering;

namespace RenderFeature.Tests.BRG.Diagnostics;

public sealed class DiagnosticsDeviceTests : DiagnosticsWorld
{
    const string InstancingWarningAtCreation = "This device does not support GPU Instancing! Performance will be severely impacted.";
    const string InstancingWarningAtPress = "GPU Instancing is not supported on this device. Performance may be poor.";

    [Fact]
    public void Device_text_is_logged_when_created_and_shown_before_the_first_frame()
    {
        var panel = MakePanel(null);
        const string expected =
            "Device Rendering Capabilities:\n" +
            "Graphics Device: Test GPU\n" +
            "Vendor: Test Vendor\n" +
            "Graphics API: Test 1.2\n" +
            "Graphics Tier: Tier3\n" +
            "Supports Instancing: True\n" +
            "Supports Compute Shaders: True\n" +
            "Supports Geometry Shaders: True\n" +
            "Supports Ray Tracing: False\n" +
            "Max Compute Work Group Size: 1024\n" +
            "Max Texture Size: 16384\n" +
            "Max Compute Buffer Inputs (Vertex): 16\n" +
            "Max Compute Buffer Inputs (Fragment): 12\n" +
            "Max Compute Buffer Inputs (Geometry): 8\n";
        Assert.Equal(expected, Assert.Single(Infos));
        Assert.Equal("", panel.Device.Value);

        // Swapping the device between creation and the first frame shows which one the label
        // describes: it still names Test GPU, so the text is not composed again.
        SystemInfo.CurrentDevice = new RecordingDevice { Info = TestDevice with { DeviceName = "Later GPU" } };
        Frames(1, 0.125f);
        Assert.Equal(expected, panel.Device.Value);
        Assert.Equal(AuthoredColor, panel.Device.Color);
        Assert.Empty(Warnings);
    }

    /// <summary>
    /// The middle row separates the two effects: without compute shaders alone the label turns
    /// yellow but no warning is logged.
    /// </summary>
    [Theory]
    [InlineData(false, true, 1)]
    [InlineData(true, false, 0)]
    [InlineData(false, false, 1)]
    public void A_device_without_instancing_or_compute_turns_the_label_yellow_and_only_missing_instancing_warns(
        bool instancing, bool compute, int warningsPerMoment)
    {
        // Compute support comes from the device's info and instancing from the override; both are
        // read while the panel is being created.
        SystemInfo.CurrentDevice = new RecordingDevice { Info = TestDevice with { SupportsComputeShaders = compute } };
        DeviceOverride.SupportsInstancing = instancing;
        var panel = MakePanel(null);
        Assert.Equal(warningsPerMoment, Warnings.Count(w => w == InstancingWarningAtCreation));

        Frames(1, 0.125f);
        Assert.Equal(Color.Yellow, panel.Device.Color);

        panel.Press();
        panel.Press();
        // The warning at a press has its own text and is repeated: two presses give two warnings
        // without instancing and none with it.
        Assert.Equal(2 * warningsPerMoment, Warnings.Count(w => w == InstancingWarningAtPress));
    }
}
