/*
 * Runs a ZAxisLODSwitcher through the player loop and checks which mesh renderers it leaves
 * enabled, the group index it keeps, what it logs, and its label and gizmo drawing. The
 * constructor builds the same scene for each test case: three renderers, a target and a switcher
 * with four distance groups. The switcher starts without a target, so tests assign it themselves,
 * move it with RunAt and read the outcome through Visible. The player loop and the current culture
 * are shared state, so the constructor resets both and Dispose puts the culture back.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace RenderFeature.Tests.Behaviours;

public sealed class ZAxisLODSwitcherTests : IDisposable
{
    const string MissingTarget = "请在Inspector中指定 'Target Transform'。";

    /// <summary>
    /// Field initializers run before the constructor body, so this holds the culture from before
    /// the switch to the invariant one.
    /// </summary>
    readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    readonly CapturingLogSink _log = new();
    readonly MeshRenderer _near;
    readonly MeshRenderer _mid;
    readonly MeshRenderer _far;
    readonly ZAxisLODSwitcher _switcher;
    readonly Transform _target;

    public ZAxisLODSwitcherTests()
    {
        PlayerLoop.Reset();
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        _near = new SceneObject("near").AddComponent<MeshRenderer>();
        _mid = new SceneObject("mid").AddComponent<MeshRenderer>();
        _far = new SceneObject("far").AddComponent<MeshRenderer>();
        _target = new SceneObject("target").Transform;
        _switcher = new SceneObject("switcher").AddComponent<ZAxisLODSwitcher>();
        _switcher.Transform.Position = new Vector3(1f, 0f, 3f);
        // The limit 10 appears twice to show which of two equal limits wins. _near and _far belong
        // to several groups, so hiding one group after showing another would turn off a shared
        // renderer.
        _switcher.meshGroups.AddRange([Group(5f, _near), Group(10f, _mid), Group(10f, _far, _near), Group(20f, _far, _near)]);
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        _log.Dispose();
    }

    static ZAxisLODSwitcher.MeshGroup Group(float maxDistanceZ, params MeshRenderer?[] renderers) =>
        new() { maxDistanceZ = maxDistanceZ, meshRenderers = [.. renderers] };

    /// <summary>
    /// One digit per renderer in the order near, mid, far: "101" means near and far are enabled.
    /// </summary>
    string Visible() => string.Concat(new[] { _near, _mid, _far }.Select(r => r.Enabled ? '1' : '0'));

    void RunAt(float distanceZ)
    {
        // Only z follows the argument: the switcher stands at z 3, so 7.5 puts the target at z
        // -4.5. In x and y the target is 5 and 2 away, so a full 3D distance would be about 5.4 at
        // argument 0, past the first limit of 5, and the first row below would fail.
        _target.Position = new Vector3(-4f, 2f, 3f - distanceZ);
        PlayerLoop.Current.RunFrame(0.1f);
    }

    [Theory]
    [InlineData(0f, "100", 0)]
    [InlineData(5f, "100", 0)]    // exactly at the limit
    [InlineData(7.5f, "010", 1)]  // the first of two equal limits wins
    [InlineData(15f, "101", 3)]   // a renderer of two groups stays visible
    [InlineData(20.5f, "000", -1)] // beyond the last group
    public void One_group_is_shown_by_z_distance(float distanceZ, string visible, int index)
    {
        _switcher.targetTransform = _target;
        RunAt(distanceZ);

        Assert.Equal(visible, Visible());
        // Groups 2 and 3 hold the same renderers, so "101" alone could not tell which was chosen;
        // the index can.
        Assert.Equal(index, _switcher.Get<int>("currentActiveGroupIndex"));
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void Switching_hides_all_before_showing_and_touches_nothing_while_the_group_stays()
    {
        _switcher.targetTransform = _target;
        RunAt(15f);
        _mid.Enabled = true; // enabled by someone else: kept until the next change
        RunAt(16f);
        Assert.Equal("111", Visible());

        // No group reaches 30, and _mid goes dark although the group being left does not hold it:
        // a change hides the renderers of all groups, not just the previous one's.
        RunAt(30f);
        Assert.Equal("000", Visible());
        RunAt(8f);
        Assert.Equal("010", Visible());
    }

    [Fact]
    public void Without_a_target_every_group_is_hidden_and_one_error_is_logged()
    {
        // Three frames, so that an error logged on each frame would show up as three entries.
        for (int i = 0; i < 3; i++) PlayerLoop.Current.RunFrame(0.1f);

        Assert.Equal("000", Visible());
        Assert.Equal([new LogEntry(LogLevel.Error, MissingTarget)], _log.Entries);
        Assert.Equal(-1, _switcher.Get<int>("currentActiveGroupIndex"));

        _switcher.targetTransform = _target;
        RunAt(1f);
        Assert.Equal("100", Visible());
        Assert.Single(_log.Entries);
    }

    [Fact]
    public void Empty_group_list_never_shows_anything()
    {
        // Cleared before the first frame, so no group ever leads the switcher to these renderers
        // and they stay enabled.
        _switcher.meshGroups.Clear();
        _switcher.targetTransform = _target;
        _near.Enabled = true;
        RunAt(1f);

        Assert.Equal(-1, _switcher.Get<int>("currentActiveGroupIndex"));
        Assert.Equal("111", Visible());
    }

    [Fact]
    public void A_target_that_goes_missing_leaves_the_last_group_shown()
    {
        _switcher.targetTransform = _target;
        RunAt(7f);
        // Unlike a target that was never set, a destroyed one causes neither hiding nor an error.
        EngineObject.DestroyImmediate(_target.SceneObject);
        PlayerLoop.Current.RunFrame(0.1f);

        Assert.Equal("010", Visible());
        Assert.Empty(_log.Entries);
    }

    [Theory]
    [InlineData("", 12.345f, true, "Z-Distance: 12.35")]
    [InlineData("", 3f, true, "Z-Distance: 3.00")]
    [InlineData("de-DE", 12.345f, true, "Z-Distance: 12,35")]
    [InlineData("", 0f, false, "Z-Distance: 0.00")]
    [InlineData("de-DE", 0f, false, "Z-Distance: 0,00")]
    public void Label_shows_the_distance_in_the_current_culture(string culture, float distanceZ, bool withTarget, string text)
    {
        _switcher.showRuntimeDebugInfo = true;
        PlayerLoop.Current.RunFrame(0.1f);
        // A label drawn before the distance or the culture changes must not stay.
        PlayerLoop.Current.RunGui(new ImmediateGui());
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        if (withTarget) _switcher.targetTransform = _target;
        RunAt(distanceZ);

        var gui = new ImmediateGui();
        PlayerLoop.Current.RunGui(gui);

        Assert.Equal([new GuiLabel(new RectF(10, 10, 200, 30), text, 20, Color.White)], gui.Labels);
    }

    [Fact]
    public void Label_is_off_by_default()
    {
        PlayerLoop.Current.RunFrame(0.1f);
        var gui = new ImmediateGui();
        PlayerLoop.Current.RunGui(gui);
        Assert.Empty(gui.Labels);
    }

    [Fact]
    public void Gizmos_draw_a_yellow_then_a_cyan_line_to_the_target_only_when_one_is_set()
    {
        var gizmos = new Gizmos();
        PlayerLoop.Current.RunGizmos(_switcher.SceneObject, gizmos);
        Assert.Empty(gizmos.Lines);

        _switcher.Transform.Position = new Vector3(1f, 2f, 3f);
        // The corner (4, 5, 3) takes x and y from the target and z from the switcher, so the cyan
        // line runs along z alone and its length, 6, is the z distance.
        _target.Position = new Vector3(4f, 5f, 9f);
        _switcher.targetTransform = _target;
        PlayerLoop.Current.RunGizmos(_switcher.SceneObject, gizmos);

        Assert.Equal([
            new GizmoLine(new Vector3(1, 2, 3), new Vector3(4, 5, 3), new Color(1f, 235f / 255f, 4f / 255f, 1f)),
            new GizmoLine(new Vector3(4, 5, 3), new Vector3(4, 5, 9), new Color(0f, 1f, 1f, 1f)),
        ], gizmos.Lines);
    }
}
