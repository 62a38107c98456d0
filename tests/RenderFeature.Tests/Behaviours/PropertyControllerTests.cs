/*
 * Checks how PropertyController drives material floats, material colours and light intensities
 * from one blend running from 0 to 1, and what it does at the end of a blend, on disabling and
 * when looping. Most tests author a controller through Make, step the player loop with a fixed
 * frame time, and compare the written values with hand-computed curve samples. Materials start
 * from a sentinel value, so an untouched one can be told from one that was blended or reset.
 * Looping tests also follow the private _blendTween field and the delayed ResetTween call to see
 * when a new blend begins.
 */
using Engine;
using Engine.Device;
using Engine.Rendering;
using Engine.Tweening;
using static RenderFeature.PropertyController;

namespace RenderFeature.Tests.Behaviours;

public sealed class PropertyControllerTests
{
    const string Glow = "_Glow";
    const string Tint = "_Tint";
    /// <summary>
    /// Lies outside both the 0 to 1 range of the curves and the reset values in use, so reading it
    /// back means that nothing wrote to the material.
    /// </summary>
    const float Sentinel = 42f;
    static readonly int GlowId = Shader.PropertyToID(Glow);
    static readonly int TintId = Shader.PropertyToID(Tint);

    /// <summary>
    /// Carries the light or renderer under test. Controllers built by Make live on a separate
    /// object, while the renderer test puts its controller here beside the renderer.
    /// </summary>
    readonly SceneObject _obj;

    public PropertyControllerTests()
    {
        PlayerLoop.Reset();
        _obj = new SceneObject("blend");
    }

    static readonly Shader BlendShader = new("Test/Blend", [new ShaderPass("Forward", "", "", default(RenderState))]);

    static Material NewMaterial(string name = "m")
    {
        var material = new Material(BlendShader) { Name = name };
        material.SetFloat(GlowId, Sentinel);
        return material;
    }

    /// <summary>
    /// Passing no curve keeps the one the property was built with, which is constantly 1. The name
    /// is set here but the identifier is not, so the controller has to resolve it.
    /// </summary>
    static FloatProperty Float(string name, AnimationCurve? curve = null, WrapMode wrap = WrapMode.Default, float reset = 0f)
    {
        var property = FieldAccess.New<FloatProperty>();
        property.propertyName = name;
        if (curve is not null) property.valueOverTime = curve;
        property.postWrapMode = wrap;
        property.resetValue = reset;
        return property;
    }

    /// <summary>
    /// The gradient runs linearly from black to white with full alpha, so the red channel equals
    /// the blend value: 0.25 after a quarter of the blend.
    /// </summary>
    static ColorProperty BlackToWhite(string name)
    {
        var property = FieldAccess.New<ColorProperty>();
        property.propertyName = name;
        property.colorOverTime.SetKeys([new(Color.Black, 0f), new(Color.White, 1f)], [new(1f, 0f), new(1f, 1f)]);
        return property;
    }

    /// <summary>
    /// The linear curve makes _Glow equal to the blend value, and the reset value 5 cannot be
    /// confused with any point on the curve.
    /// </summary>
    static LerpProperty Target(Material? material, params Material[] further) =>
        new() { targetMaterial = material, floatProperties = [Float(Glow, AnimationCurve.Linear(0f, 0f, 1f, 1f), reset: 5f)], targetMaterials = [.. further] };

    /// <summary>Adds the component last so that its creation step sees the authored settings.</summary>
    PropertyController Make(Action<PropertyController> author)
    {
        var holder = new SceneObject("settings");
        holder.SetActive(false);
        var controller = holder.AddComponent<PropertyController>();
        author(controller);
        holder.SetActive(true);
        return controller;
    }

    /// <summary>
    /// With the default step, four frames complete a blend of one second, and each frame moves the
    /// value on by 0.25.
    /// </summary>
    static void Frames(int count, float dt = 0.25f)
    {
        for (int i = 0; i < count; i++) PlayerLoop.Current.RunFrame(dt);
    }

    [Fact]
    public void Defaults_write_one_while_blending_and_the_reset_values_at_the_end()
    {
        var material = NewMaterial();
        var light = _obj.AddComponent<Light>();
        Make(c =>
        {
            c.blendTime = 1f;
            c.lerpProperties.Add(new LerpProperty { targetMaterial = material, floatProperties = [Float(Glow)], colorProperties = [BlackToWhite(Tint)] });
            c.lightProperties.Add(new LightProperty { Light = light });
        });

        // A quarter of the way through, the constant curves already give 1 for the float and the
        // light, while the gradient gives 0.25.
        Frames(1);
        Assert.Equal(1f, material.GetFloat(GlowId));
        Assert.Equal(1f, light.Intensity);
        Assert.Equal(0.25f, material.GetColor(TintId).R, 5);

        // The fourth frame reaches the end. Because endReset is on by default, the reset values
        // replace the last blended ones in that same frame.
        Frames(3);
        Assert.Equal(0f, material.GetFloat(GlowId));
        Assert.Equal(0f, light.Intensity);
        Assert.Equal(new Color(1f, 1f, 1f, 1f), material.GetColor(TintId));
        Assert.Equal(0, PlayerLoop.Current.Tweens.RunningCount);
    }

    /// <summary>
    /// The curves end at 0.5 and are sampled at 0.625, which is 0.125 past their end. Clamping
    /// holds 1; Loop restarts at 0.125 and gives 0.25; PingPong runs back to 0.375 and gives 0.75.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Default, WrapMode.ClampForever, 1f)]
    [InlineData(WrapMode.Clamp, WrapMode.ClampForever, 1f)]
    [InlineData(WrapMode.ClampForever, WrapMode.ClampForever, 1f)]
    [InlineData(WrapMode.Loop, WrapMode.ClampForever, 0.25f)]
    [InlineData(WrapMode.PingPong, WrapMode.ClampForever, 0.75f)]
    [InlineData(WrapMode.Default, WrapMode.Loop, 1f)] // the entry's mode replaces the curve's own
    public void Entry_wrap_mode_continues_a_short_curve_over_the_blend(WrapMode entryMode, WrapMode authoredMode, float expected)
    {
        var material = NewMaterial();
        var light = _obj.AddComponent<Light>();
        var curve = AnimationCurve.Linear(0f, 0f, 0.5f, 1f);
        curve.PostWrapMode = authoredMode;
        // The light gets a curve of its own so that each target shows the entry's wrap mode being
        // applied separately.
        var lightCurve = AnimationCurve.Linear(0f, 0f, 0.5f, 1f);
        lightCurve.PostWrapMode = authoredMode;
        var lightProperty = new LightProperty { Light = light };
        lightProperty.floatProperty.valueOverTime = lightCurve;
        lightProperty.floatProperty.postWrapMode = entryMode;
        Make(c =>
        {
            c.blendTime = 1f;
            c.lerpProperties.Add(new LerpProperty { targetMaterial = material, floatProperties = [Float(Glow, curve, entryMode)] });
            c.lightProperties.Add(lightProperty);
        });

        Frames(5, 0.125f); // blend value 0.625

        Assert.Equal(expected, material.GetFloat(GlowId), 4);
        Assert.Equal(expected, light.Intensity, 4);
        // The mode is written onto the authored curve object itself, so a curve shared by two
        // entries would also share its wrap mode.
        Assert.Equal(entryMode, curve.PostWrapMode);
    }

    /// <summary>
    /// Columns are the authored index, the number of materials, the index stored afterwards, and
    /// the material expected, where -1 means that the authored target stays. A negative index is
    /// raised to 0 before the range check, which is why the last row stores 0 although there is
    /// nothing to pick.
    /// </summary>
    [Theory]
    [InlineData(-1, 2, 0, 0)]
    [InlineData(1, 2, 1, 1)]
    [InlineData(2, 2, 2, -1)]  // not less than the number of instances: kept
    [InlineData(-1, 0, 0, -1)] // no materials: kept, the index still stored back as 0
    public void Renderer_material_is_chosen_when_enabled(int id, int materialCount, int storedId, int chosen)
    {
        using var log = new CapturingLogSink();
        var renderer = _obj.AddComponent<MeshRenderer>();
        var shared = Enumerable.Range(0, materialCount).Select(i => NewMaterial($"shared{i}")).ToArray();
        renderer.SharedMaterials = [.. shared];
        var authored = NewMaterial("authored");
        var entry = new LerpProperty { useRenderMaterial = true, renderMaterialID = id, targetMaterial = authored };
        var controller = _obj.AddComponent<PropertyController>();
        // The component is created on an active object, so it is disabled first and the entry
        // added while it is off. Enabling it then runs the selection with the entry in place.
        controller.Enabled = false;
        controller.lerpProperties.Add(entry);

        controller.Enabled = true;

        Assert.Equal(storedId, entry.renderMaterialID);
        Assert.Same(chosen < 0 ? authored : renderer.Materials[chosen], entry.targetMaterial);
        if (chosen >= 0) Assert.NotSame(shared[chosen], entry.targetMaterial); // the renderer's own copy
        // Without this check an exception in the enable step could go unnoticed, as the rows that
        // keep the authored material would still pass.
        Assert.Empty(log.Messages(LogLevel.Error)); // the player loop logs what an enable step throws
    }

    /// <summary>
    /// When the first entry has no further materials, those of the second entry are neither blended
    /// nor reset, even with isEffectAllMaterials on. The second entry also has a null target, which
    /// must not stop its further materials from being written.
    /// </summary>
    [Theory]
    [InlineData(false, 0.25f, 5f)]
    [InlineData(true, Sentinel, Sentinel)]
    public void First_entry_decides_whether_further_materials_are_written(bool firstListEmpty, float blended, float reset)
    {
        var firstFurther = NewMaterial("first further");
        var secondFurther = NewMaterial("second further");
        var controller = Make(c =>
        {
            c.blendTime = 1f;
            c.isEffectAllMaterials = true;
            c.lerpProperties.Add(firstListEmpty ? Target(NewMaterial()) : Target(NewMaterial(), firstFurther));
            c.lerpProperties.Add(Target(null, secondFurther));
        });

        Frames(1);
        Assert.Equal(blended, secondFurther.GetFloat(GlowId));
        controller.Enabled = false;
        Assert.Equal(reset, secondFurther.GetFloat(GlowId));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]  // the further materials are left alone
    public void Every_target_material_blends_and_resets_its_float_and_colour_properties(bool allMaterials)
    {
        var reset = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        // Two further materials are used so that stopping after the first of the list would be
        // noticed.
        var (target, further, last) = (NewMaterial("target"), NewMaterial("further"), NewMaterial("last"));
        var tint = BlackToWhite(Tint);
        tint.resetValue = reset;
        var controller = Make(c =>
        {
            c.blendTime = 1f;
            c.isEffectAllMaterials = allMaterials;
            var entry = Target(target, further, last);
            entry.colorProperties = [tint];
            c.lerpProperties.Add(entry);
        });

        Frames(1);
        foreach (var material in new[] { target, further, last })
        {
            bool written = allMaterials || material == target;
            Assert.Equal(written ? 0.25f : Sentinel, material.GetFloat(GlowId));
            // The unwritten case expects 0 and not the sentinel, because NewMaterial sets the
            // float but no colour.
            Assert.Equal(written ? 0.25f : 0f, material.GetColor(TintId).R, 5);
        }

        // Disabling in mid-blend applies the reset values to the same set of materials that the
        // blend wrote to.
        controller.Enabled = false;
        foreach (var material in new[] { target, further, last })
        {
            bool written = allMaterials || material == target;
            Assert.Equal(written ? 5f : Sentinel, material.GetFloat(GlowId));
            Assert.Equal(written ? reset : default, material.GetColor(TintId));
        }
    }

    [Fact]
    public void Loop_pauses_come_from_the_seeded_generator_and_never_reset()
    {
        const int seed = 7;
        var material = NewMaterial();
        // Two controllers share a seed and the third has the next one. They can share a material
        // because each writes a constant 1, so a reset value of 5 from any of them would show up
        // in the frame loop.
        var controllers = new[] { seed, seed, seed + 1 }.Select(s => Make(c =>
        {
            c.isLoop = true;
            c.blendTime = 0.5f;
            c.maxIntervalTime = 1f;
            c.randomSeed = s;
            c.lerpProperties.Add(new LerpProperty { targetMaterial = material, floatProperties = [Float(Glow, reset: 5f)] });
        })).ToArray();

        // A blend that ends at frame E schedules its pause; the delayed call runs at the first frame F whose time
        // reaches the due time, and the next blend starts at F + 1: the pause lies in ((F - E - 1) dt, (F - E) dt].
        var gaps = controllers.Select(_ => new List<int>()).ToArray();
        // Holds the frame in which the current blend ended, or -1 while it has not. The initial 0
        // is never used, since the first tween seen differs from null and sets the entry to -1.
        var endFrames = new int[controllers.Length];
        var lastTweens = new Tween?[controllers.Length];
        for (int frame = 0; frame < 400; frame++)
        {
            Frames(1, 0.05f);
            Assert.Equal(1f, material.GetFloat(GlowId));
            for (int i = 0; i < controllers.Length; i++)
            {
                var tween = controllers[i].Get<Tween>("_blendTween");
                // The end is recorded once, at the first frame where the same tween is no longer
                // active; the check for a negative value keeps later idle frames from moving it.
                if (tween == lastTweens[i] && !tween.IsActive && endFrames[i] < 0) endFrames[i] = frame;
                if (tween != lastTweens[i])
                {
                    // The replacement is seen one frame after the delayed call, hence the - 1. A
                    // blend ending at frame 9 and replaced at frame 14 gives a gap of 4, so its
                    // pause lies between 0.15 and 0.2 seconds. The first tween has no predecessor
                    // and records no gap.
                    if (lastTweens[i] is not null) gaps[i].Add(frame - endFrames[i] - 1);
                    endFrames[i] = -1;
                }
                lastTweens[i] = tween;
            }
        }

        // Replays the generator from the same seed, one draw per pause scaled by maxIntervalTime.
        // The comparison holds only as long as the controller draws nothing else from it.
        var random = new PseudoRandom(seed);
        var pauses = gaps[0].Select(_ => 1f * (float)random.NextDouble()).ToArray();
        // The 400 frames cover 20 seconds and a cycle lasts little more than 1.5 seconds at the
        // longest, so ten gaps are reached whatever the draws are. It also keeps the range check
        // below from passing on an empty list.
        Assert.True(gaps[0].Count >= 10);
        for (int i = 0; i < pauses.Length; i++)
            Assert.InRange(pauses[i], (gaps[0][i] - 1) * 0.05f - 1e-4f, gaps[0][i] * 0.05f + 1e-4f);
        Assert.Equal(gaps[0], gaps[1]);
        Assert.NotEqual(gaps[0], gaps[2]);
    }

    [Fact]
    public void One_shot_without_reset_keeps_the_end_values_and_starts_nothing_more()
    {
        var material = NewMaterial();
        var controller = Make(c =>
        {
            c.blendTime = 1f;
            c.endReset = false;
            c.lerpProperties.Add(Target(material));
        });

        Frames(4);
        var tween = controller.Get<Tween>("_blendTween");
        // Five more seconds exceed any pause the default interval allows, so a blend wrongly
        // scheduled would have replaced the tween by now.
        Frames(20);

        Assert.Equal(1f, material.GetFloat(GlowId));
        Assert.Same(tween, controller.Get<Tween>("_blendTween"));
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Disabling_mid_blend_resets_without_ending_and_enabling_blends_again_from_zero()
    {
        var material = NewMaterial();
        var controller = Make(c =>
        {
            c.isLoop = true;
            c.blendTime = 1f;
            c.lerpProperties.Add(Target(material));
        });
        Frames(2);
        Assert.Equal(0.5f, material.GetFloat(GlowId));

        controller.Enabled = false;
        Assert.Equal(5f, material.GetFloat(GlowId));
        Assert.Equal(0, PlayerLoop.Current.Tweens.RunningCount);
        // Two seconds are well past the half second that was left of the blend. Had it survived,
        // it would have reached its end, changed the material or scheduled a pause.
        Frames(8);
        Assert.False(controller.IsInvoking("ResetTween"));
        Assert.Equal(5f, material.GetFloat(GlowId));

        // The value 0.25 after one frame shows a fresh start; resuming from the middle would give
        // 0.75.
        controller.Enabled = true;
        Frames(1);
        Assert.Equal(0.25f, material.GetFloat(GlowId));
    }

    [Fact]
    public void A_pause_scheduled_before_disabling_can_start_a_further_blend_beside_the_running_one()
    {
        // Looks for a seed whose first draw lies between 0.4 and 0.8, which with the default
        // interval of 1 is the pause in seconds. It must outlast the disabling and the next frame,
        // yet end before the second blend does.
        int seed = 0;
        while (new PseudoRandom(seed).NextDouble() is < 0.4 or > 0.8) seed++;
        var material = NewMaterial();
        var controller = Make(c =>
        {
            c.isLoop = true;
            c.blendTime = 1f;
            c.randomSeed = seed;
            c.lerpProperties.Add(Target(material));
        });
        Frames(10, 0.1f);
        Assert.True(controller.IsInvoking("ResetTween"));

        // Disabling leaves the pending ResetTween call in place, and enabling starts a second
        // blend at once.
        controller.Enabled = false;
        controller.Enabled = true;
        Frames(1, 0.1f);
        var second = controller.Get<Tween>("_blendTween");
        // Nine frames, or 0.9 seconds, have now passed since enabling. The old pause has run out
        // and started a third blend, while the second still has 0.1 seconds to go.
        Frames(8, 0.1f);

        var third = controller.Get<Tween>("_blendTween");
        Assert.NotSame(second, third);
        Assert.True(second.IsActive && third.IsActive);
        Assert.Equal(2, PlayerLoop.Current.Tweens.RunningCount);
    }

    [Fact]
    public void Identifiers_are_resolved_when_created_and_again_by_the_creation_step()
    {
        var material = NewMaterial();
        var entry = Target(material);
        var controller = Make(c =>
        {
            c.blendTime = 1f;
            c.lerpProperties.Add(entry);
        });
        // The identifier was resolved when the controller was created, so a later change of name
        // has no effect and the blend still writes to _Glow.
        entry.floatProperties[0].propertyName = "_Other";
        Frames(1);
        Assert.Equal(0.25f, material.GetFloat(GlowId));

        // Create resolves the new name without restarting the blend: the next frame writes 0.5 to
        // _Other, while _Glow keeps the 0.25 written last.
        controller.Create();
        Frames(1);
        Assert.Equal(0.25f, material.GetFloat(GlowId));
        Assert.Equal(0.5f, material.GetFloat("_Other"));
    }
}
