/*
 * Renders on the OpenGL device and judges shadows from the pixels read back. RenderScene builds a
 * scene anew, draws one frame and returns a function from a ground point to its green value. The
 * scene tests sample that at OpenGround and behind the box, and compare the values with each other
 * or with a render at zero shadow strength. The other tests leave the scene out and drive the
 * device through a ShadowMapProbe, to check the shader's tile clamping and the sampler modes
 * alone.
 */
using System.Numerics;
using Engine;
using Engine.Device;
using static RenderFeature.Tests.OpenGLWindowFixture;
using Engine.Pipeline;
using Engine.Rendering;
using ShadowType = RenderFeature.CustomShadowFeature.ShadowType;

namespace RenderFeature.Tests.Shadow;

/// <summary>Runs under Xvfb: a tall box on lit ground under a slanted sun, seen from straight above, on the OpenGL device.</summary>
[Collection(OpenGLCollection.Name)]
public sealed class OpenGLShadowTests(OpenGLWindowFixture fixture)
{
    /// <summary>
    /// Renders the scene with the feature's settings edited by <paramref name="configure"/>; returns the green channel at
    /// world points on the ground.
    /// </summary>
    Func<Vector3, int> RenderScene(string name, int cascades, Action<CustomShadowFeature.CustomShadowSettings> configure, float strength = 1f)
    {
        // The player loop and the picker's delegate are static and outlive a render, so both are
        // cleared before a new scene is built. The filter test needs this within a single run, as
        // it renders two scenes.
        PlayerLoop.Reset();
        GraphicSettingsUI.OnGraphicLevelChanged = null;
        var lit = Shader.Load(Path.Combine(AppContext.BaseDirectory, "Content", "Shaders", "Lit.shader"));
        var feature = new CustomShadowFeature();
        // Set before configure runs, so 16 is only the starting value; a case such as "PCF 0.01
        // x64" replaces it.
        feature.m_Settings.pcfSampleCount = 16;
        configure(feature.m_Settings);
        var settings = new RenderPipelineSettings { ShadowCascadeCount = cascades, MaxShadowDistance = 30f };
        settings.Renderer.AddFeature(feature);
        using var pipeline = new RenderPipeline(settings, fixture.Window.Device);

        var camera = new SceneObject("camera").AddComponent<Camera>();
        // The camera sits at z = 0.5, level with the box's +Z face, so the box's top does not hide
        // the ground just behind its foot, where the shadow starts.
        camera.Transform.Position = new Vector3(0f, 12f, 0.5f);
        camera.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0f, MathF.PI / 2f, 0f);
        camera.ClearFlags = CameraClearFlags.SolidColor;
        RenderSettings.AmbientLight = new Color(0.1f, 0.1f, 0.1f, 1f);
        var sun = new SceneObject("sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Shadows = LightShadows.Soft;
        sun.ShadowStrength = strength;
        // A pitch of 1 radian makes the light travel along (0, -0.84, 0.54), so the top of the
        // box, 3 units up, is thrown 3 x 0.54 / 0.84, or about 1.9, towards +Z.
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0f, 1.0f, 0f);
        ShadowScene.AddRenderer("ground", PrimitiveType.Plane, Vector3.Zero, new Material(lit) { Color = new Color(0.8f, 0.8f, 0.8f, 1f) });
        var box = ShadowScene.AddRenderer("box", PrimitiveType.Cube, new Vector3(0f, 1.5f, 0f), new Material(lit) { Color = new Color(0.9f, 0.2f, 0.2f, 1f) });
        box.Transform.LocalScale = new Vector3(1f, 3f, 1f);

        var rgba = fixture.RenderFrame(pipeline, $"shadow-{name}.png");
        return world =>
        {
            // The screen point is truncated to a pixel, and the + 1 picks green out of its four
            // bytes: (10.7, 2.3) reads byte (2 * Width + 10) * 4 + 1. Points must lie within the
            // frame, as nothing here checks the index.
            var p = camera.WorldToScreenPoint(world);
            return rgba[((int)p.Y * Width + (int)p.X) * 4 + 1];
        };
    }

    // Open ground, well away from the box and its shadow (which the sun throws towards +Z, to z of about 1.9).
    static readonly Vector3[] OpenGround =
        [new(0f, 0f, -2f), new(2.5f, 0f, 1.2f), new(-2.5f, 0f, 1.2f), new(-3f, 0f, -3f), new(0f, 0f, 3.5f), new(3.5f, 0f, -3.5f)];

    [Theory]
    [InlineData(ShadowType.Default)]
    [InlineData(ShadowType.PCF)]
    [InlineData(ShadowType.PCSS)]
    public void The_box_shadows_the_ground_away_from_the_sun_and_the_open_ground_stays_evenly_lit(ShadowType mode)
    {
        var green = RenderScene($"{mode}", 2, s => s.shadowType = mode);

        int[] open = OpenGround.Select(green).ToArray();
        Assert.True(open.Min() > 120, $"open ground {string.Join(", ", open)}");
        // Self-shadowing would darken some points and not others, so a spread above 6 of 255
        // levels fails even when the darkest point passes the brightness check.
        Assert.True(open.Max() - open.Min() <= 6, $"open ground uneven (acne?): {string.Join(", ", open)}");
        // Relative to the darkest open point: if that is 130, the shadowed point must stay below
        // 65.
        Assert.True(green(new Vector3(0f, 0f, 1.2f)) < open.Min() * 0.5, $"shadowed ground {green(new Vector3(0f, 0f, 1.2f))} against open {open.Min()}");
        // Only 0.1 behind the box's face: a bias that pushes the casters too far would detach the
        // shadow from the foot and leave this point lit.
        Assert.True(green(new Vector3(0f, 0f, 0.6f)) < open.Min() * 0.5, "no gap between the box's foot and its shadow");
    }

    /// <summary>
    /// The name is a key that Configure switches on, and the number is the cascade count.
    /// </summary>
    public static TheoryData<string, int> Filters => new()
    {
        { "PCF 0.0001", 1 }, { "PCF 0.0001", 4 }, { "PCF 0.01", 1 }, { "PCF 0.01", 2 }, { "PCF 0.01", 4 },
        { "PCF 0.01 x1", 2 }, { "PCF 0.01 x64", 2 },
        { "PCSS small", 2 }, { "PCSS large", 1 }, { "PCSS large", 2 }, { "PCSS large", 4 }, { "PCSS near 0", 2 }, { "PCSS x1", 2 },
    };

    /// <summary>
    /// A name that matches no case sets only the shadow type and silently keeps the other values,
    /// so a new row in Filters needs its own case here.
    /// </summary>
    static void Configure(string filter, CustomShadowFeature.CustomShadowSettings s)
    {
        s.shadowType = filter.StartsWith("PCF", StringComparison.Ordinal) ? ShadowType.PCF : ShadowType.PCSS;
        switch (filter)
        {
            case "PCF 0.0001": s.pcfSampleSeprateSize = 0.0001f; break;
            case "PCF 0.01": s.pcfSampleSeprateSize = 0.01f; break;
            case "PCF 0.01 x1": (s.pcfSampleSeprateSize, s.pcfSampleCount) = (0.01f, 1); break;
            case "PCF 0.01 x64": (s.pcfSampleSeprateSize, s.pcfSampleCount) = (0.01f, 64); break;
            // Light size and frustum width at the bottom of their editor ranges and the near plane
            // at its top; the next case takes the first two to the top.
            case "PCSS small": (s.pcssLightSize, s.pcssLightFrustumWidth, s.pcssNearPlane) = (0f, 0f, 8f); break;
            case "PCSS large": (s.pcssLightSize, s.pcssLightFrustumWidth, s.pcssNearPlane, s.pcssBlockSearchCount) = (0.01f, 20f, 1f, 64); break;
            case "PCSS near 0": (s.pcssLightSize, s.pcssLightFrustumWidth, s.pcssNearPlane) = (0.01f, 20f, 0f); break;
            case "PCSS x1": (s.pcssLightSize, s.pcssLightFrustumWidth, s.pcssBlockSearchCount, s.pcfSampleCount) = (0.01f, 20f, 1, 1); break;
        }
    }

    [Theory]
    [MemberData(nameof(Filters))]
    public void Lit_ground_keeps_its_brightness_at_the_ends_of_the_filter_ranges_with_every_cascade_count(string filter, int cascades)
    {
        // Same filter and cascade count but zero shadow strength, so the two renders differ only
        // in how much the shadow darkens.
        var unshadowed = RenderScene($"unshadowed-{cascades}", cascades, s => Configure(filter, s), strength: 0f);
        int[] reference = OpenGround.Select(unshadowed).ToArray();
        var green = RenderScene($"{filter}-{cascades}", cascades, s => Configure(filter, s));

        int[] open = OpenGround.Select(green).ToArray();
        // Compared point by point, since lighting may differ between points. Two percent is
        // allowed for: a reference of 200 accepts 196 and above.
        for (int i = 0; i < open.Length; i++)
            Assert.True(open[i] >= reference[i] * 0.98f, $"open ground {string.Join(", ", open)} against unshadowed {string.Join(", ", reference)}");
        // Guards against passing for the wrong reason: a filter that lost the shadow altogether
        // would also leave the open ground bright.
        Assert.True(green(new Vector3(0f, 0f, 1.2f)) < reference.Min() * 0.5, $"shadowed ground {green(new Vector3(0f, 0f, 1.2f))}");
    }

    /// <summary>
    /// The receiving code alone, on a 64 x 32 atlas whose right tile is all blockers (depth 0) and whose left tile is
    /// empty: a receiver on the left tile's last texel before its right edge, with a filter reaching several texels across it.
    /// </summary>
    [Theory]
    [InlineData("_PCF", 0f, 0.5f, 250)]
    [InlineData("_PCF", 0f, 1f, 0)]
    [InlineData("_PCSS", 0f, 0.5f, 250)]
    [InlineData("_PCSS", 0f, 1f, 0)]
    public void Filter_taps_stay_inside_the_cascade_tile_that_the_bounds_give(string filter, float tileMinU, float tileMaxU, int minimumLight)
    {
        // GLSL wants #version first, and the defines must precede the shared code that tests them.
        // The cascade keyword is left out, and only the first matrix and the first tile bounds
        // below are filled in.
        string fragment = $"#version 450\n#define _MAIN_LIGHT_SHADOWS\n#define {filter}\n"
            + File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", "Shaders", "MainLightShadows.glsl"))
            + "out vec4 color;\nvoid main() { color = vec4(MainLightShadow(vec3(0.0), vec3(0.0))); }\n";
        using var probe = new ShadowMapProbe(fixture.Window.Device, 64, 32, "Test/TileTaps", fragment);
        var (device, program) = (probe.Device, probe.Program);

        device.SetRenderTarget(probe.MapTarget);
        // The whole map is cleared to the far depth first; the second clear then overwrites only
        // the right half, which the viewport selects. In the other order the blockers would be
        // wiped out.
        device.Clear(ClearFlags.Depth, Color.Black, depth: 1f);
        device.SetViewport(new Viewport(32, 0, 32, 32));
        device.Clear(ClearFlags.Depth, Color.Black, depth: 0f);
        device.SetTexture(program, "_MainLightShadowmapTexture", probe.Map);
        // Every receiver pixel is the world origin, mapped on the centre of the last texel left of the tiles' seam, at half depth.
        device.SetUniform(program, "_MainLightWorldToShadow", [Matrix4x4.CreateTranslation(0.5f - 0.5f / 64f, 0.5f, 0.5f), default, default, default, default]);
        // Full strength in X, while a distance factor of 0 and an offset of -10 in Z and W keep
        // the fade clamped at zero.
        device.SetUniform(program, "_MainLightShadowParams", new Vector4(1f, 0f, 0f, -10f));
        device.SetUniform(program, "_MainLightShadowmapSize", new Vector4(1f / 64f, 1f / 32f, 64f, 32f));
        // A right bound of 0.5 confines the taps to the empty tile; a bound of 1 opens the whole
        // atlas to them.
        device.SetUniform(program, "_MainLightShadowTileBounds", [new Vector4(tileMinU, 0f, tileMaxU, 1f), default, default, default]);
        device.SetUniform(program, "_PCFSampleCount", 32f);
        device.SetUniform(program, "_PCFSampleSeprateSize", 0.1f);
        device.SetUniform(program, "_PCSSLightSize", 0.01f);
        device.SetUniform(program, "_PCSSLightFrustumWidth", 20f);
        device.SetUniform(program, "_PCSSNearPlane", 0.1f);
        device.SetUniform(program, "_PCSSBlockSearchCount", 32f);
        var rgba = probe.Draw();

        // The rows with a minimum of 0 are the control: with the bounds opened, the same filter
        // must pick up blockers and darken the average. Without them, a filter too narrow to reach
        // the seam would pass the other rows unnoticed.
        if (minimumLight > 0) Assert.All(rgba, b => Assert.True(b >= minimumLight, $"light {b} inside the tile"));
        else Assert.True(rgba.Average(b => b) < 230, "the check does not see taps across the seam");
    }

    [Fact]
    public void A_shadow_map_reads_as_depths_through_a_plain_sampler_and_as_comparisons_through_a_shadow_sampler()
    {
        const string fragment = """
            #version 450
            uniform sampler2D _Depths;
            uniform sampler2DShadow _Compared;
            out vec4 color;
            void main() { color = vec4(texture(_Depths, vec2(0.5)).r, texture(_Compared, vec3(0.5, 0.5, 0.25)), 0.0, 1.0); }
            """;
        using var probe = new ShadowMapProbe(fixture.Window.Device, 8, 8, "Test/ShadowMapReads", fragment);
        var device = probe.Device;

        device.SetRenderTarget(probe.MapTarget);
        device.Clear(ClearFlags.Depth, Color.Black, depth: 0.5f);
        // One map is bound to both samplers in a single draw. It is created with depth comparison
        // on, so the plain sampler yields a depth only if the device reads it without comparison.
        device.SetTexture(probe.Program, "_Depths", probe.Map);
        device.SetTexture(probe.Program, "_Compared", probe.Map);
        var rgba = probe.Draw();

        // The stored depth 0.5 becomes 0.5 x 255 = 127.5, hence the small range. The comparison of
        // 0.25 against 0.5 passes in full, which gives 255.
        Assert.InRange(rgba[0], 126, 129);
        Assert.Equal(255, rgba[1]);
    }
}
