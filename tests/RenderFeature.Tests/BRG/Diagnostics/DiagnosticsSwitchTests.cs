/*
 * Follows what pressing the panel's button does to the handler, the manager's registry, the
 * caption, the log and the timing window. A panel hooks itself to its button in its first frame,
 * so the tests run at least one frame before they press. The caption names the mode the next press
 * leads to, while the log names the one just entered.
 */
using Engine;

namespace RenderFeature.Tests.BRG.Diagnostics;

public sealed class DiagnosticsSwitchTests : DiagnosticsWorld
{
    [Fact]
    public void Switching_off_leaves_the_manager_and_switching_on_registers_nothing_until_reinitialised()
    {
        MakeMainCamera();
        var handler = MakeRegisteredHandler();
        var panel = MakePanel(handler);
        Frames(1, 0.125f);
        Assert.Equal("Switch to GPUInstancing", panel.Caption.Value);
        string memoryText = panel.Memory.Value;

        panel.Press();
        Assert.False(handler.Enabled);
        Assert.Null(Manager.RecordOf(handler));
        Assert.Empty(Manager.Entries);
        Assert.Equal("Switch to Jobs", panel.Caption.Value);
        Assert.Equal("Switched to GPUInstancing version", Infos.Last());

        // Enabling the handler does not bring its record back; that takes the ForceReinitialize
        // call below.
        panel.Press();
        Assert.True(handler.Enabled);
        Assert.Null(Manager.RecordOf(handler));
        Assert.Empty(Manager.Entries);
        Assert.Equal("Switch to GPUInstancing", panel.Caption.Value);

        handler.ForceReinitialize();
        Assert.NotNull(Manager.RecordOf(handler));
        Assert.Equal(10, Assert.Single(Manager.Totals).Value);
        Assert.Equal("Switched to Jobs version", Infos.Last());
        Assert.Equal(memoryText, panel.Memory.Value);
        Assert.Empty(Warnings);
    }

    [Fact]
    public void A_switch_restarts_the_window_so_the_next_reading_covers_the_new_mode_only()
    {
        var panel = MakePanel(MakeRegisteredHandler());
        Frames(3, 0.125f);
        panel.Press();

        // If the three frames before the press still counted, the first one here would reach 0.5 s
        // and fill the label.
        Frames(3, 0.125f);
        Assert.Equal("", panel.Performance.Value);
        Frames(1, 0.125f);
        Assert.Equal("Mode: GPUInstancing\nFPS: 8.0\nFrame Time: 125.0ms", panel.Performance.Value);
    }

    [Fact]
    public void Without_a_handler_a_press_warns_flips_the_mode_and_lets_the_window_run_on()
    {
        var panel = MakePanel(null);
        Frames(3, 0.125f);
        panel.Press();

        Assert.Equal("BRG_HandlerSwitcher: Missing handler references!", Assert.Single(Warnings));
        Assert.Equal("Switch to Jobs", panel.Caption.Value);
        Assert.DoesNotContain(Infos, i => i.StartsWith("Switched to"));
        // Here the window is not restarted: three frames before the press and one after make 0.5
        // s, and the reading carries the new mode's name.
        Frames(1, 0.125f);
        Assert.Equal("Mode: GPUInstancing\nFPS: 8.0\nFrame Time: 125.0ms", panel.Performance.Value);
    }

    [Fact]
    public void A_handler_authored_disabled_starts_in_jobs_mode_and_stays_disabled_at_the_first_press()
    {
        var handler = MakeHandler(MakeData((MakeMesh(), MakeMaterial(), 4)));
        handler.Enabled = false;
        var panel = MakePanel(handler);
        Frames(1, 0.125f);

        // The panel starts in Jobs mode whatever the handler's state, so the first press moves to
        // GPUInstancing, which means handler off, and it already is.
        panel.Press();
        Assert.False(handler.Enabled);
        Assert.Equal("Switched to GPUInstancing version", Infos.Last());
    }

    [Fact]
    public void Destroying_the_panel_removes_its_listener_and_keeps_the_frame_rate()
    {
        var panel = MakePanel(null);
        Assert.Equal(120, Application.TargetFrameRate);
        Frames(1, 0.125f);
        Assert.Equal(1, panel.Button.OnClick.ListenerCount);

        EngineObject.DestroyImmediate(panel.Switcher.SceneObject);
        Assert.Equal(0, panel.Button.OnClick.ListenerCount);
        Assert.Equal(120, Application.TargetFrameRate);
    }

    [Fact]
    public void Without_a_button_no_listener_is_added_and_no_caption_set()
    {
        var panel = MakePanel(null);
        // Removed before the first frame, when the listener would be added and the caption set.
        // The caption widget is still assigned, so its empty text shows that the caption depends
        // on the button.
        panel.Switcher.switchButton = null;
        Frames(1, 0.125f);
        Assert.Equal(0, panel.Button.OnClick.ListenerCount);
        Assert.Equal("", panel.Caption.Value);
    }
}
