/*
 * Checks the outline feature end to end: when its pass is queued, what the pass records, which
 * objects it draws into the mask, and how its settings are stored. The constructor builds one
 * frame harness around a fresh feature and adds a camera. A test then edits the settings, calls
 * Rebuild so that the create step picks them up, calls Frame, and reads the recorded commands, the
 * context logs or the device calls. Without Rebuild, the pass stays as it was last built.
 */
using System.Numerics;
using Engine;
using Engine.Device;
using Engine.Pipeline;
using Engine.Rendering;
using Engine.Serialization;
using Pass = RenderFeature.PixelPerfectOutlineRenderFeature.PixelPerfectOutlineRenderPass;
using Settings = RenderFeature.PixelPerfectOutlineRenderFeature.OutlineSettings;

namespace RenderFeature.Tests.PixelPerfectOutline;

public sealed class PixelPerfectOutlineRenderFeatureTests : IDisposable
{
    const string OutlineShader = "Hidden/PixelPerfectOutline/Outline";
    const string MaskShader = "Hidden/PixelPerfectOutline/Mask";
    const int OutlinedLayer = 9;

    readonly PixelPerfectOutlineRenderFeature _feature = new();
    readonly PipelineFrame _frame;

    public PixelPerfectOutlineRenderFeatureTests()
    {
        _frame = new PipelineFrame(_feature);
        PipelineFrame.AddCamera(position: new Vector3(0f, 0f, -10f));
    }

    public void Dispose() => _frame.Dispose();

    void SetShaders()
    {
        _feature.settings.outlineShader = PipelineFrame.FindShader(OutlineShader);
        _feature.settings.maskShader = PipelineFrame.FindShader(MaskShader);
    }

    /// <summary>
    /// Picks commands by the pass's buffer name and gives only those of the latest frame, so a test
    /// that runs two frames still finds a single set. Work recorded under other names, such as the
    /// cleanup, is not in the list.
    /// </summary>
    List<RenderCommand> OutlineCommands() => _frame.Commands(Pass.PROFILER_TAG);

    /// <summary>
    /// Reads the material off the recorded blit, so it needs a frame that recorded exactly one;
    /// Single throws on none or several.
    /// </summary>
    Material OutlineMaterial() => OutlineCommands().Single(c => c.Kind == RenderCommandKind.Blit).Material!;

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void No_pass_is_built_or_queued_without_both_shaders(bool outline, bool mask)
    {
        if (outline) _feature.settings.outlineShader = PipelineFrame.FindShader(OutlineShader);
        if (mask) _feature.settings.maskShader = PipelineFrame.FindShader(MaskShader);
        _frame.Rebuild();

        _frame.Frame();

        Assert.DoesNotContain(_frame.Passes, p => p is Pass);
        Assert.Empty(OutlineCommands());
    }

    [Fact]
    public void Shaders_set_or_destroyed_after_the_create_step_queue_nothing_until_the_next_one()
    {
        SetShaders();
        _frame.Frame();
        // The shaders are in the settings, but the create step has not run since, so there is
        // still no pass.
        Assert.DoesNotContain(_frame.Passes, p => p is Pass);

        _frame.Rebuild();
        _frame.Frame();
        Assert.Contains(_frame.Passes, p => p is Pass);

        // No rebuild follows: a destroyed shader must stop the queuing by itself in the next
        // frame.
        EngineObject.DestroyImmediate(_feature.settings.maskShader!);
        _frame.Frame();
        Assert.DoesNotContain(_frame.Passes, p => p is Pass);
    }

    [Fact]
    public void Records_the_mask_set_up_then_the_outline_blit_with_the_settings_as_built()
    {
        SetShaders();
        var s = _feature.settings;
        s.outlineColor = new Color(0.9f, 0.8f, 0.1f, 0.75f);
        (s.outlineThickness, s.depthSensitivity, s.normalsSensitivity, s.normalsThreshold) = (2f, 3f, 4f, 0.25f);
        (s.maskThresould, s.maxEdgeDistance, s.edgeFadeOffset) = (5f, 60f, 1.5f);
        s.renderPassEvent = RenderPassEvent.AfterRenderingSkybox;
        _frame.Rebuild();
        _frame.Frame();
        // Changed after the build on purpose: the next frame must still show 2 in the material,
        // because the values are fixed at the create step.
        s.outlineThickness = 7f;

        _frame.Frame();

        var commands = OutlineCommands();
        Assert.Equal([
            "GetTemporaryRT _MaskTex 320x180 RFloat depth 0",
            "SetRenderTarget temporary '_MaskTex' depth temporary '_CameraDepthAttachment' clear None",
            "ClearRenderTarget",
            $"Blit temporary '_MaskTex' -> temporary '_CameraColorTexture' with '{OutlineShader}' pass 0"], commands.Select(c => c.ToString()));
        var mask = commands[0].Descriptor;
        Assert.Equal((1, false, FilterMode.Bilinear), (mask.MsaaSamples, mask.ShadowSampling, commands[0].Filter));
        Assert.Equal((ClearFlags.Color, Color.Clear), (commands[2].ClearFlags, commands[2].ClearColor));

        var material = OutlineMaterial();
        Assert.Equal(s.outlineColor, material.GetColor("_OutlineColor"));
        // Values and property names pair up by position. The normalsThreshold field lands in
        // _NormalsThresould, so a rename on either side has to keep that pair.
        Assert.Equal([2f, 3f, 4f, 0.25f, 5f, 60f, 1.5f],
            new[] { "_OutlineThickness", "_DepthSensitivity", "_NormalsSensitivity", "_NormalsThresould", "_MaskThresould",
                "_MaxEdgeDistance", "_EdgeFadeOffset" }.Select(material.GetFloat));
        Assert.Equal(RenderPassEvent.AfterRenderingSkybox, _frame.Passes.Single(p => p is Pass).RenderPassEvent);

        // The release is recorded in a buffer with another name, so it is looked up in the whole
        // log and is missing from the four commands above.
        var cleanup = _frame.Context.CommandLog.Last(c => c.Command.Kind == RenderCommandKind.ReleaseTemporaryRT && c.Command.PropertyName == "_MaskTex");
        Assert.NotEqual(Pass.PROFILER_TAG, cleanup.BufferName);
        Assert.Equal(0, _frame.Context.TemporaryCount);
    }

    /// <summary>
    /// Layer 9 is bit 512 and layer 0 is bit 1, so the third row's mask is 513 and also lets in the
    /// other layer. A rendering mask of 2 matches only the object given that value, and -1 sets
    /// every bit. Transparent and unlit objects appear in no row, whatever the masks. Names stand
    /// in sorted order because the test sorts what it finds.
    /// </summary>
    public static TheoryData<int, int, string[]> MaskFilters => new()
    {
        { 0, 0, [] },
        { 1 << OutlinedLayer, 1, ["lit"] },
        { (1 << OutlinedLayer) | 1, 1, ["lit", "other layer"] },
        { 1 << OutlinedLayer, 2, ["other rendering layer"] },
        { -1, -1, ["lit", "other layer", "other rendering layer"] },
    };

    [Theory]
    [MemberData(nameof(MaskFilters))]
    public void Draws_the_opaque_lit_objects_of_the_chosen_layers_with_the_mask_material_between_clear_and_blit(
        int layerMask, int renderingLayerMask, string[] masked)
    {
        SetShaders();
        (_feature.settings.layerMask, _feature.settings.renderingLayerMask) = (layerMask, renderingLayerMask);
        _frame.Rebuild();
        var lit = new Material(PipelineFrame.FindShader("Standard/Lit"));
        // A copy of the lit material, so only its queue can be what excludes this object.
        var transparent = new Material(lit) { RenderQueue = RenderQueue.Transparent };
        var unlit = new Material(PipelineFrame.FindShader("Standard/Unlit"));
        PipelineFrame.AddObject("lit", new Vector3(-2f, 0f, 0f), lit, OutlinedLayer);
        PipelineFrame.AddObject("transparent", new Vector3(-1f, 0f, 0f), transparent, OutlinedLayer);
        PipelineFrame.AddObject("unlit", new Vector3(0f, 0f, 0f), unlit, OutlinedLayer);
        PipelineFrame.AddObject("other layer", new Vector3(1f, 0f, 0f), lit, 0);
        PipelineFrame.AddObject("other rendering layer", new Vector3(2f, 0f, 0f), lit, OutlinedLayer).RenderingLayerMask = 2;

        _frame.Frame();

        var maskShader = _feature.settings.maskShader;
        var maskDraws = _frame.Context.DrawLog.Where(d => d.Material.Shader == maskShader).ToList();
        Assert.Equal(masked, maskDraws.Select(d => d.Renderer!.Name).Order());
        Assert.All(maskDraws, d => Assert.Equal(0, d.PassIndex));

        // On the device: the mask's clear, its draws, then the outline drawn over the camera image.
        var calls = _frame.Device.Calls;
        // FindIndex gives -1 when nothing matches, and the range check below then fails for either
        // index.
        int clear = calls.ToList().FindIndex(c => c is ClearCall { Flags: ClearFlags.Color, Color.A: 0f });
        int outline = calls.ToList().FindIndex(c => c is DrawFullScreenCall { State.Blend: BlendMode.Alpha });
        Assert.InRange(clear, 0, outline - 1);
        // Counts draws from the clear up to the outline, so a mask draw outside that span makes
        // the count fall short.
        Assert.Equal(masked.Length, calls.Skip(clear).Take(outline - clear).Count(c => c is DrawCall));
    }

    [Fact]
    public void Does_nothing_once_a_material_is_destroyed()
    {
        SetShaders();
        _frame.Rebuild();
        _frame.Frame();
        // The material comes from the frame just run. The pass stays queued afterwards but must
        // record nothing and leave no temporary target.
        EngineObject.DestroyImmediate(OutlineMaterial());

        _frame.Frame();

        Assert.Contains(_frame.Passes, p => p is Pass);
        Assert.Empty(OutlineCommands());
        Assert.Equal(0, _frame.Context.TemporaryCount);
    }

    [Fact]
    public void Settings_keep_their_stored_order_defaults_and_ranges()
    {
        // Pins names and order together, so adding, renaming or moving a stored field fails here.
        Assert.Equal(["outlineShader", "maskShader", "outlineColor", "outlineThickness", "depthSensitivity", "normalsSensitivity",
            "normalsThreshold", "maskThresould", "maxEdgeDistance", "edgeFadeOffset", "layerMask", "renderingLayerMask",
            "useLayerMask", "renderPassEvent"], StoredFields.NamesOf(typeof(Settings)));
        var s = new PixelPerfectOutlineRenderFeature().settings;
        Assert.Equal((null, null, new Color(0f, 0f, 0f, 1f)), (s.outlineShader, s.maskShader, s.outlineColor));
        Assert.Equal([1f, 1f, 1f, 0.5f, 1f, 80f, 1f],
            new[] { s.outlineThickness, s.depthSensitivity, s.normalsSensitivity, s.normalsThreshold, s.maskThresould, s.maxEdgeDistance, s.edgeFadeOffset });
        Assert.Equal((0, 0, true, 300), (s.layerMask.Value, s.renderingLayerMask.Value, s.useLayerMask, (int)s.renderPassEvent));
        Assert.Equal([(0f, 10f), (0f, 10f), (0f, 10f), (0f, 1f), (0f, 10f), (0f, 100f), (0.5f, 2f)],
            new[] { "outlineThickness", "depthSensitivity", "normalsSensitivity", "normalsThreshold", "maskThresould", "maxEdgeDistance",
                "edgeFadeOffset" }.Select(f => FieldAttributes.RangeOf(typeof(Settings), f)));
    }
}
