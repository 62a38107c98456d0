/*
 * Gives the diagnostics tests a fixed device and culture, so that expected texts do not depend on
 * the machine they run on. The constructor sets both process-wide values and Dispose undoes them,
 * which keeps one test from affecting the next. Tests call MakePanel, optionally with a handler,
 * then drive time with Frames and the button with Press.
 */
using System.Globalization;
using BRG;
using Engine;
using Engine.Device;
using Engine.Rendering;
using Engine.UI;

namespace RenderFeature.Tests.BRG.Diagnostics;

/// <summary>A game on a known device in the invariant culture, with makers for a diagnostics panel and its widgets.</summary>
public abstract class DiagnosticsWorld : BrgWorld
{
    protected static readonly DeviceInfo TestDevice = new()
    {
        ApiName = "Vulkan", DeviceName = "Test GPU", DeviceVendor = "Test Vendor", DeviceVersion = "Test 1.2",
        MaxComputeWorkGroupSize = 1024, MaxTextureSize = 16384,
        MaxStorageBlocksVertex = 16, MaxStorageBlocksFragment = 12, MaxStorageBlocksGeometry = 8, GraphicsMemoryMB = 2048,
    };

    protected static readonly Color AuthoredColor = new(0.2f, 0.2f, 0.2f);

    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the culture from before
    /// the switch to the invariant one.
    /// </summary>
    readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    protected DiagnosticsWorld()
    {
        SystemInfo.CurrentDevice = new RecordingDevice { Info = TestDevice };
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
    }

    public override void Dispose()
    {
        // The statics set for this class are undone first, then the base class cleans up its own
        // world.
        SystemInfo.CurrentDevice = null;
        DeviceOverride.Clear();
        CultureInfo.CurrentCulture = _culture;
        base.Dispose();
    }

    protected sealed record Panel(BRG_HandlerSwitcher Switcher, Button Button, Text Performance, Text Caption, Text Device, Text Memory)
    {
        /// <summary>
        /// Invokes the click event directly, so it reaches just the listeners present at that
        /// moment; before the panel's first frame there are none.
        /// </summary>
        public void Press() => Button.OnClick.Invoke();
    }

    /// <summary>A panel with every widget, watching <paramref name="handler"/>; its first frame has not run yet.</summary>
    protected static Panel MakePanel(BRG_Handler? handler)
    {
        // The caption text is added to the button's own scene object, while the other labels get
        // objects of their own.
        var button = new SceneObject("switch").AddComponent<Button>();
        var panel = new Panel(new SceneObject("panel").AddComponent<BRG_HandlerSwitcher>(), button,
            Label("performance"), button.SceneObject.AddComponent<Text>(), Label("device"), Label("memory", "authored memory text"));
        panel.Switcher.jobsHandler = handler;
        panel.Switcher.switchButton = panel.Button;
        panel.Switcher.performanceText = panel.Performance;
        panel.Switcher.buttonText = panel.Caption;
        panel.Switcher.deviceInfoText = panel.Device;
        panel.Switcher.memoryInfoText = panel.Memory;
        return panel;
    }

    static Text Label(string name, string value = "")
    {
        var text = new SceneObject(name).AddComponent<Text>();
        text.Value = value;
        text.Color = AuthoredColor;
        return text;
    }

    /// <summary>A registered handler of one group of <paramref name="count"/> instances.</summary>
    protected static BRG_Handler MakeRegisteredHandler(int count = 10)
    {
        var handler = MakeHandler(MakeData((MakeMesh(), MakeMaterial(), count)));
        // MakeHandler alone does not register; this call does.
        handler.ForceReinitialize();
        return handler;
    }

    protected static void Frames(int count, float seconds)
    {
        // Each pass is one full player-loop frame that lasts the given seconds.
        for (int i = 0; i < count; i++) PlayerLoop.Current.RunFrame(seconds);
    }

    protected IEnumerable<string> Infos => Log.Messages(LogLevel.Info);
}
