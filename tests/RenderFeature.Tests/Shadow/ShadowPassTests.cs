/*
 * Drives the shadow pass through whole frames of a ShadowScene and checks what it records instead
 * of the resulting picture. A typical test changes the light, the settings or, through the edit
 * feature, the camera's rendering data, then calls Frame and inspects the returned commands, the
 * draw log, the shader globals and arrays held by the pass. Small helpers turn commands into text
 * or vectors for comparison. Filter keywords and the render target are looked up in
 * PassStepsBuffer, apart from the commands that Frame returns. Two cascades are in use unless a
 * test sets another count.
 */
using System.Numerics;
using Engine;
using Engine.Device;
using Engine.Pipeline;
using Engine.Rendering;
using ShadowType = RenderFeature.CustomShadowFeature.ShadowType;

namespace RenderFeature.Tests.Shadow;

public sealed class ShadowPassTests
{
    static readonly string[] FilterKeywords = ["_PCF", "_PCSS", "_ESM", "_VSM", "_EVSM"];

    static int Id(string name) => Shader.PropertyToID(name);

    /// <summary>
    /// An empty array means that the global has never been set, which is how tests see that the
    /// pass sent nothing. ToArray takes a copy, so a later frame cannot change a result already
    /// read.
    /// </summary>
    static Matrix4x4[] WorldToShadow() => Shader.Globals.TryGet(Id("_MainLightWorldToShadow"), out var v) ? v.MatrixArray.ToArray() : [];

    /// <summary>
    /// Writes each switch as + or - and the keyword, in recorded order, so a comparison also
    /// catches a keyword enabled before it is disabled.
    /// </summary>
    static List<string> Keywords(IEnumerable<RenderCommand> commands) => commands
        .Where(c => c.Kind is RenderCommandKind.EnableKeyword or RenderCommandKind.DisableKeyword)
        .Select(c => $"{(c.Kind == RenderCommandKind.EnableKeyword ? "+" : "-")}{c.Name}")
        .ToList();

    /// <summary>
    /// The prefix _PC takes in both the _PCF and the _PCSS values and leaves out other floats. The
    /// order is the order of sending.
    /// </summary>
    static List<string> Floats(IEnumerable<RenderCommand> commands) => commands
        .Where(c => c.Kind == RenderCommandKind.SetGlobalFloat && c.PropertyName.StartsWith("_PC", StringComparison.Ordinal))
        .Select(c => $"{c.PropertyName}={c.Float}")
        .ToList();

    /// <summary>
    /// The last write wins. When nothing matches, the pattern on Kind turns the default command
    /// into null, so a vector that was not sent differs from one sent as zero.
    /// </summary>
    static Vector4? SentVector(List<RenderCommand> commands, string name) =>
        commands.LastOrDefault(c => c.Kind == RenderCommandKind.SetGlobalVector && c.PropertyName == name) is { Kind: RenderCommandKind.SetGlobalVector } c
            ? c.Vector : null;

    [Fact]
    public void Without_a_main_light_the_pass_is_not_queued_and_the_globals_stay()
    {
        using var scene = new ShadowScene();
        scene.Sun.Type = LightType.Point;
        // Switched on beforehand so that the test can tell a pass that leaves the globals alone
        // from one that resets them.
        Shader.EnableKeyword("_MAIN_LIGHT_SHADOWS");

        var commands = scene.Frame();

        Assert.False(scene.Queued);
        Assert.Empty(commands);
        Assert.True(Shader.IsKeywordEnabled("_MAIN_LIGHT_SHADOWS"));
        Assert.Empty(WorldToShadow());
    }

    [Theory]
    [InlineData("shadow mode none")]
    [InlineData("no shadow casters")]
    public void A_light_without_shadows_to_draw_is_skipped_silently(string reason)
    {
        using var scene = new ShadowScene();
        using var log = new CapturingLogSink();
        // The ground and the cube both have to stop casting, since a single remaining caster would
        // give the light a shadow to draw.
        if (reason == "shadow mode none") scene.Sun.Shadows = LightShadows.None;
        else scene.Ground.ShadowCastingMode = scene.Cube.ShadowCastingMode = ShadowCastingMode.Off;

        Assert.Empty(scene.Frame());
        Assert.False(scene.Queued);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_main_light_that_is_not_directional_is_warned_about_for_every_camera_and_still_rendered()
    {
        using var scene = new ShadowScene();
        scene.AddCamera("second camera");
        var lamp = new SceneObject("lamp").AddComponent<Light>();
        lamp.Type = LightType.Spot;
        lamp.Range = 50f;
        lamp.Shadows = LightShadows.Hard;
        lamp.Transform.Position = new Vector3(0f, 4f, 0f);
        // The edit runs before the shadow feature, once for each camera. The lamp is looked up by
        // reference because its place among the visible lights is not fixed.
        scene.Edit.Edit = (ref RenderingData data) =>
        {
            var lights = data.LightData.VisibleLights;
            data.LightData.MainLightIndex = lights.Select((l, i) => (l, i)).First(p => p.l.Light == lamp).i;
        };
        using var log = new CapturingLogSink();

        scene.Frame();

        Assert.Equal(["Only directional lights are supported as main light.", "Only directional lights are supported as main light."],
            log.Messages(LogLevel.Warning));
        // One matrix array for each of the two cameras shows that the warning does not cut the
        // pass short.
        Assert.Equal(2, scene.Pipeline.Context.CommandLog.Count(c => c.BufferName == ShadowScene.ShadowBuffer && c.Command.Kind == RenderCommandKind.SetGlobalMatrixArray));
    }

    [Fact]
    public void A_cascade_that_cannot_be_fitted_stops_the_set_up_after_the_earlier_ones()
    {
        using var scene = new ShadowScene();
        scene.Edit.Edit = (ref RenderingData data) =>
        {
            data.ShadowData.MainLightShadowCascadesCount = 3;
            // The second cascade would run from 0.3 back to 0.2 of the shadow distance, a range
            // that cannot be fitted, while the first, from 0 to 0.3, is fine.
            data.ShadowData.MainLightShadowCascadesSplit = new Vector3(0.3f, 0.2f, 1f);
        };

        Assert.Empty(scene.Frame());

        Assert.False(scene.Queued);
        var spheres = scene.Pass.Get<Vector4[]>("m_CascadeSplitDistances");
        // X, Y and Z of an entry are the sphere's centre and W is its radius. The first was filled
        // before the failure; the third stays zero although its own range is valid, as the set-up
        // stops at the second.
        Assert.True(spheres[0].W > 0f);
        Assert.Equal(Vector4.Zero, spheres[1]);
        Assert.Equal(Vector4.Zero, spheres[2]);
    }

    /// <summary>
    /// Two cascades lie side by side, so the atlas needs half the height. Three take the same 2 x 2
    /// layout as four and leave one tile empty.
    /// </summary>
    [Theory]
    [InlineData(1, 2048, 2048, 2048)]
    [InlineData(2, 2048, 1024, 1024)]
    [InlineData(3, 2048, 2048, 1024)]
    [InlineData(4, 2048, 2048, 1024)]
    public void The_atlas_holds_one_tile_per_cascade(int cascades, int width, int height, int tile)
    {
        using var scene = new ShadowScene();
        scene.Settings.ShadowCascadeCount = cascades;

        scene.Frame();

        var map = Shader.Globals.GetTexture(Id("_MainLightShadowmapTexture"));
        Assert.NotNull(map);
        Assert.Equal((width, height), (map!.Width, map.Height));
        var slices = scene.Pass.Get<ShadowSliceData[]>("m_CascadeSlices");
        var offsets = Enumerable.Range(0, cascades).Select(c => (slices[c].OffsetX, slices[c].OffsetY, slices[c].Resolution));
        // Tiles fill rows from the left. With tiles of 1024 there are 2048 / 1024 = 2 to a row, so
        // cascade 3 lies at (3 % 2, 3 / 2) x 1024 = (1024, 1024).
        Assert.Equal(Enumerable.Range(0, cascades).Select(c => (c % (2048 / tile) * tile, c / (2048 / tile) * tile, tile)), offsets);
        // The map has gone back to the pool by the end of the frame, although the shader global
        // still names it.
        Assert.Equal(0, scene.Pipeline.TargetPool.InUseCount);
        // The filters clamp their taps to these: each cascade's own tile in atlas UV.
        var bounds = Shader.Globals.TryGet(Id("_MainLightShadowTileBounds"), out var sent) ? sent.VectorArray.ToArray() : [];
        // Each entry is (min U, min V, max U, max V), with one entry per cascade in use. The
        // second of two cascades in a 2048 x 1024 atlas gives (0.5, 0, 1, 1).
        Assert.Equal(Enumerable.Range(0, cascades).Select(c => new Vector4((float)slices[c].OffsetX / width, (float)slices[c].OffsetY / height,
            (float)(slices[c].OffsetX + tile) / width, (float)(slices[c].OffsetY + tile) / height)), bounds);
    }

    [Fact]
    public void One_cascade_sends_no_split_spheres_and_fills_the_other_matrices_with_the_no_op()
    {
        using var scene = new ShadowScene();
        scene.Settings.ShadowCascadeCount = 1;

        var commands = scene.Frame();

        Assert.DoesNotContain(commands, c => c.PropertyName.StartsWith("_CascadeShadowSplitSphere", StringComparison.Ordinal));
        Assert.Contains("-_MAIN_LIGHT_SHADOWS_CASCADE", Keywords(commands));
        var matrices = WorldToShadow();
        // The array has a fixed length of five: up to four cascades and one last entry that stays
        // the no-op even when all four are in use.
        Assert.Equal(5, matrices.Length);
        Assert.NotEqual(default, matrices[0]);
        Assert.All(matrices[1..], m => Assert.Equal(default, m));
    }

    [Fact]
    public void Two_cascades_send_four_spheres_and_their_squared_radii()
    {
        using var scene = new ShadowScene();

        var commands = scene.Frame();

        var spheres = scene.Pass.Get<Vector4[]>("m_CascadeSplitDistances");
        Assert.Equal(spheres[0], SentVector(commands, "_CascadeShadowSplitSpheres0"));
        Assert.Equal(spheres[1], SentVector(commands, "_CascadeShadowSplitSpheres1"));
        // Unused spheres are sent as zero vectors and not skipped; a skipped one would come back
        // as null here and fail.
        Assert.Equal(Vector4.Zero, SentVector(commands, "_CascadeShadowSplitSpheres3"));
        Assert.Equal(new Vector4(spheres[0].W * spheres[0].W, spheres[1].W * spheres[1].W, 0f, 0f), SentVector(commands, "_CascadeShadowSplitSphereRadii"));
        Assert.Contains("+_MAIN_LIGHT_SHADOWS_CASCADE", Keywords(commands));
        Assert.All(WorldToShadow()[2..], m => Assert.Equal(default, m));
    }

    [Fact]
    public void Four_cascades_send_every_sphere_and_radius()
    {
        using var scene = new ShadowScene();
        scene.Settings.ShadowCascadeCount = 4;

        var commands = scene.Frame();

        var spheres = scene.Pass.Get<Vector4[]>("m_CascadeSplitDistances");
        Assert.All(spheres, s => Assert.True(s.W > 0f));
        Assert.Equal(spheres, Enumerable.Range(0, 4).Select(i => SentVector(commands, $"_CascadeShadowSplitSpheres{i}")!.Value));
        Assert.Equal(new Vector4(spheres[0].W * spheres[0].W, spheres[1].W * spheres[1].W, spheres[2].W * spheres[2].W, spheres[3].W * spheres[3].W),
            SentVector(commands, "_CascadeShadowSplitSphereRadii"));
        var matrices = WorldToShadow();
        // Four distinct values show that no cascade was given another one's matrix.
        Assert.Equal(4, matrices[..4].Distinct().Count());
        Assert.Equal(default, matrices[4]);
    }

    [Fact]
    public void With_reversed_depth_the_no_op_matrix_has_a_single_one()
    {
        using var scene = new ShadowScene(reversedDepth: true);

        scene.Frame();

        // M33 is the third row and column, so this matrix passes z through and turns everything
        // else into zero. With normal depth the same entries are all zero.
        Assert.All(WorldToShadow()[2..], m => Assert.Equal(new Matrix4x4 { M33 = 1f }, m));
    }

    /// <summary>
    /// Each row holds the mode, the filter keyword switches and the floats, both in recorded order.
    /// All five keywords are switched off before the chosen one goes on, so no earlier mode
    /// lingers. The numbers are the settings' defaults and must change with them.
    /// </summary>
    public static TheoryData<ShadowType, string[], string[]> Modes => new()
    {
        { ShadowType.NoShadow, ["-_PCF", "-_PCSS", "-_ESM", "-_VSM", "-_EVSM"], [] },
        { ShadowType.Default, ["-_PCF", "-_PCSS", "-_ESM", "-_VSM", "-_EVSM"], ["_PCFSampleCount=64"] },
        { ShadowType.PCF, ["-_PCF", "-_PCSS", "-_ESM", "-_VSM", "-_EVSM", "+_PCF"], ["_PCFSampleSeprateSize=0.001", "_PCFSampleCount=64"] },
        { ShadowType.PCSS, ["-_PCF", "-_PCSS", "-_ESM", "-_VSM", "-_EVSM", "+_PCSS"],
            ["_PCSSLightSize=0.005", "_PCSSLightFrustumWidth=10", "_PCSSNearPlane=1", "_PCSSBlockSearchCount=36", "_PCFSampleCount=64"] },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void Each_filter_mode_switches_its_keywords_and_sends_its_floats(ShadowType mode, string[] filterKeywords, string[] floats)
    {
        using var scene = new ShadowScene();
        scene.Feature.m_Settings.shadowType = mode;

        var commands = scene.Frame();

        // The filter keywords are recorded in another buffer than the floats, so NoShadow can
        // still switch them off while the list returned by Frame stays empty.
        var steps = scene.Commands(ShadowScene.PassStepsBuffer);
        Assert.Equal(filterKeywords, Keywords(steps).Where(k => FilterKeywords.Contains(k[1..])));
        Assert.Equal(floats, Floats(commands));
        // This holds for NoShadow too: the target is still set and cleared, and only the casters
        // and the light's globals are left out.
        var target = steps.Single(c => c.Kind == RenderCommandKind.SetRenderTarget && c.Target.Kind == RenderTargetKind.Texture);
        Assert.Equal((ClearFlags.All, new Color(0f, 0f, 0f, 1f)), (target.ClearFlags, target.ClearColor));
        Assert.Equal(0, scene.Pipeline.TargetPool.InUseCount);
        if (mode == ShadowType.NoShadow)
        {
            Assert.Empty(commands);
            Assert.Empty(WorldToShadow());
            Assert.DoesNotContain(scene.Pipeline.Context.DrawLog, d => d.Material.Shader.Passes[d.PassIndex].LightMode == "ShadowCaster");
        }
        else
        {
            Assert.Equal(["+_MAIN_LIGHT_SHADOWS", "+_MAIN_LIGHT_SHADOWS_CASCADE", "+_SHADOWS_SOFT"], Keywords(commands));
            // Both casters, once per cascade, with their shadow-caster pass.
            var casters = scene.Pipeline.Context.DrawLog.Where(d => d.Material.Shader.Passes[d.PassIndex].LightMode == "ShadowCaster").ToList();
            // Two casters in two cascades make four draws, of which the cube has two.
            Assert.Equal(4, casters.Count);
            Assert.Equal(2, casters.Count(d => d.Renderer == scene.Cube));
        }
    }

    [Fact]
    public void Casters_are_those_whose_shadow_can_reach_a_cascade_also_out_of_view_and_queued_indirect_draws()
    {
        using var scene = new ShadowScene();
        var material = scene.Cube.SharedMaterial!;
        MeshRenderer Cube(string name, Vector3 position, ShadowCastingMode mode)
        {
            var renderer = ShadowScene.AddRenderer(name, PrimitiveType.Cube, position, material);
            renderer.ShadowCastingMode = mode;
            return renderer;
        }
        // Behind and above the camera, towards the sun: out of view, yet its shadow falls in front of the camera.
        var sunward = -Vector3.Transform(Vector3.UnitZ, scene.Sun.Transform.Rotation);
        var overhead = Cube("overhead", new Vector3(0f, 0f, 4f) + sunward * 20f, ShadowCastingMode.On);
        var faraway = Cube("far away", new Vector3(300f, 0f, 0f), ShadowCastingMode.On);
        var shadowOnly = Cube("shadow only", new Vector3(1f, 0.5f, 0f), ShadowCastingMode.ShadowsOnly);
        var args = new GraphicsBuffer(GraphicsBuffer.Target.IndirectArguments, 1, IndirectDrawArguments.Size);
        var mesh = Mesh.GetPrimitive(PrimitiveType.Sphere);
        var bounds = new Bounds(new Vector3(0f, 1f, 3f), Vector3.One);

        // The frame is stepped by hand so that the indirect draws are queued between the player
        // loop and the render. The logs are cleared just before rendering, so they describe this
        // render alone.
        PlayerLoop.Current.RunFrame(1f / 60f);
        Graphics.DrawMeshInstancedIndirect(mesh, 0, material, bounds, args);
        // The same draw with shadow casting off; it must not appear among the casters.
        Graphics.DrawMeshInstancedIndirect(mesh, 0, material, bounds, args, castShadows: ShadowCastingMode.Off);
        scene.Pipeline.Context.ClearLogs();
        scene.Pipeline.Render();

        var draws = scene.Pipeline.Context.DrawLog;
        var casters = draws.Where(d => d.Material.Shader.Passes[d.PassIndex].LightMode == "ShadowCaster").ToList();
        Assert.Contains(casters, d => d.Renderer == overhead);
        // The overhead cube is outside the camera's view, so it may appear in shadow-caster passes
        // and nowhere else.
        Assert.DoesNotContain(draws, d => d.Renderer == overhead && d.Material.Shader.Passes[d.PassIndex].LightMode != "ShadowCaster");
        Assert.DoesNotContain(casters, d => d.Renderer == faraway);
        Assert.Contains(casters, d => d.Renderer == shadowOnly);
        // The queued draw is logged again for each cascade; Distinct folds the repeats, so Single
        // proves that just one of the two queued draws casts.
        var indirect = Assert.Single(casters.Where(d => d.IndirectDraw is not null).Select(d => d.IndirectDraw!.Value).Distinct());
        Assert.Equal(ShadowCastingMode.On, indirect.CastShadows);
        args.Release();
        // Each cascade's depth range reaches back towards the sun far enough to hold the overhead caster.
        var box = overhead.Bounds;
        foreach (var slice in scene.Pass.Get<ShadowSliceData[]>("m_CascadeSlices")[..2])
            for (int corner = 0; corner < 8; corner++)
            {
                // The three bits of the counter choose the signs: corner 5, binary 101, gives (1,
                // -1, 1).
                var point = box.Center + box.Extents * new Vector3((corner & 1) * 2 - 1, (corner & 2) - 1, (corner & 4) / 2 - 1);
                // Row vectors are multiplied from the left, so the view matrix comes before the
                // projection. After the division by W, a depth from -1 to 1 lies inside the
                // cascade's range.
                var clip = Vector4.Transform(new Vector4(point, 1f), slice.ViewMatrix * slice.ProjectionMatrix);
                Assert.InRange(clip.Z / clip.W, -1f, 1f);
            }
    }

    static int CasterDraws(ShadowScene scene, MeshRenderer renderer) =>
        scene.Pipeline.Context.DrawLog.Count(d => d.Renderer == renderer && d.Material.Shader.Passes[d.PassIndex].LightMode == "ShadowCaster");

    /// <summary>
    /// The rows come in pairs, 5 cm inside and 5 cm outside the limit, so a small shift of the
    /// limit in either direction fails one of them. The uneven scales make the result depend on the
    /// box's real extent along the axis.
    /// </summary>
    public static TheoryData<string, float, float, float, float> CasterProbes => new()
    {
        // axis of the light, how far the box's near side lies beyond the reach of the cascade (metres), box scale
        { "right", -0.05f, 1f, 1f, 1f }, { "right", 0.05f, 1f, 1f, 1f },
        { "up", -0.05f, 0.3f, 0.5f, 3f }, { "up", 0.05f, 0.3f, 0.5f, 3f },
        { "forward", -0.05f, 0.3f, 0.5f, 3f }, { "forward", 0.05f, 0.3f, 0.5f, 3f },
        { "-right", -0.05f, 3f, 0.4f, 0.6f }, { "-right", 0.05f, 3f, 0.4f, 0.6f },
    };

    [Theory]
    [MemberData(nameof(CasterProbes))]
    public void A_caster_is_drawn_into_the_cascade_when_its_box_reaches_the_sphere_swept_away_from_the_light(
        string axis, float beyond, float sx, float sy, float sz)
    {
        using var scene = new ShadowScene();
        // With a single cascade the probe is drawn once or not at all, so the count is a plain yes
        // or no.
        scene.Settings.ShadowCascadeCount = 1;
        // This first frame is rendered only to learn the cascade's sphere; the probe is then
        // placed relative to it and the second frame is judged.
        scene.Frame();
        var sphere = scene.Pass.Get<Vector4[]>("m_CascadeSplitDistances")[0];
        var rotation = scene.Sun.Transform.Rotation;
        var direction = axis switch
        {
            "right" => Vector3.Transform(Vector3.UnitX, rotation),
            "-right" => -Vector3.Transform(Vector3.UnitX, rotation),
            "up" => Vector3.Transform(Vector3.UnitY, rotation),
            _ => Vector3.Transform(Vector3.UnitZ, rotation),
        };
        // Casters a little outside the sphere still fill the tile's guard band: the reach is 1.1 radii.
        var extents = new Vector3(sx, sy, sz) / 2f;
        // Half the width of the unrotated box along the axis: each half extent counts by how far
        // the axis leans towards it. Half extents of 0.5 along (0, 0.6, 0.8) give 0.3 + 0.4 = 0.7.
        float halfWidth = extents.X * MathF.Abs(direction.X) + extents.Y * MathF.Abs(direction.Y) + extents.Z * MathF.Abs(direction.Z);
        var probe = ShadowScene.AddRenderer("probe", PrimitiveType.Cube,
            new Vector3(sphere.X, sphere.Y, sphere.Z) + direction * (sphere.W * 1.1f + halfWidth + beyond), scene.Cube.SharedMaterial!);
        probe.Transform.LocalScale = new Vector3(sx, sy, sz);

        scene.Frame();

        Assert.Equal(beyond < 0f ? 1 : 0, CasterDraws(scene, probe));
    }

    /// <summary>
    /// The factor 2.5 applies only when the light asks for soft shadows and the pipeline supports
    /// them; either one missing leaves the bias at one texel's worth.
    /// </summary>
    [Theory]
    [InlineData(LightShadows.Soft, true, 2.5f)]
    [InlineData(LightShadows.Soft, false, 1f)]
    [InlineData(LightShadows.Hard, true, 1f)]
    public void Each_cascade_pushes_its_casters_away_from_the_light_by_the_light_biases_in_its_own_texels(LightShadows mode, bool supported, float widening)
    {
        using var scene = new ShadowScene();
        scene.Sun.Shadows = mode;
        (scene.Sun.ShadowBias, scene.Sun.ShadowNormalBias) = (0.7f, 1.3f);
        scene.Settings.SupportsSoftShadows = supported;

        var commands = scene.Frame();

        var slices = scene.Pass.Get<ShadowSliceData[]>("m_CascadeSlices");
        // One vector is sent per cascade, in cascade order, so the index into this list matches
        // the index into the slices.
        var biases = commands.Where(c => c.Kind == RenderCommandKind.SetGlobalVector && c.PropertyName == "_ShadowBias").Select(c => c.Vector).ToList();
        Assert.Equal(2, biases.Count);
        var toLight = -Vector3.Transform(Vector3.UnitZ, scene.Sun.Transform.Rotation);
        for (int c = 0; c < 2; c++)
        {
            // One texel of the tile, in world units, from how far apart the shadow transform puts two points across the light.
            var across = Vector3.Transform(Vector3.UnitX, scene.Sun.Transform.Rotation);
            // W is 0, so the translation drops out and only the scale from metres to atlas U
            // remains.
            float uvPerMetre = MathF.Abs(Vector4.Transform(new Vector4(across, 0f), slices[c].ShadowTransform).X);
            // The atlas is 2048 wide. At 0.05 U per metre, a metre covers 102.4 texels, which
            // makes a texel just under 1 cm.
            float texel = 1f / (uvPerMetre * 2048f);
            // For a texel of 0.01 and a widening of 2.5, the depth bias is -0.7 x 0.01 x 2.5 =
            // -0.0175. The minus sign pushes away from the light, as _LightDirection points
            // towards it.
            Assert.Equal(-0.7f * texel * widening, biases[c].X, 4);
            Assert.Equal(-1.3f * texel * widening, biases[c].Y, 4);
        }
        // Both tiles have the same resolution, so the larger bias can only come from the second
        // cascade covering more ground per texel.
        Assert.True(slices[1].Resolution == slices[0].Resolution && biases[1].X < biases[0].X, "the wider cascade has the larger texels");
        var direction = SentVector(commands, "_LightDirection")!.Value;
        Assert.Equal(0f, Vector3.Distance(toLight, new Vector3(direction.X, direction.Y, direction.Z)), 4);
    }

    [Theory]
    [InlineData(2048, 1024)]
    [InlineData(1024, 2048)]
    public void Two_cascades_of_a_map_that_is_not_square_leave_no_room_for_the_second_tile_and_draw_nothing(int width, int height)
    {
        // The tile is fitted to the whole map, the atlas to half its height: the second tile would lie outside it.
        using var scene = new ShadowScene();
        scene.Settings.MainLightShadowmapWidth = width;
        scene.Settings.MainLightShadowmapHeight = height;

        Assert.Empty(scene.Frame());

        Assert.False(scene.Queued);
        Assert.Equal(0, CasterDraws(scene, scene.Cube));
        // The counter-check: four cascades fit the same map, so what is refused is the two-cascade
        // layout and not the uneven size as such.
        scene.Settings.ShadowCascadeCount = 4;
        scene.Frame();
        Assert.True(scene.Queued);
        Assert.Equal(4, CasterDraws(scene, scene.Cube));
    }

    [Theory]
    [InlineData(LightShadows.Soft, true, true)]
    [InlineData(LightShadows.Hard, true, false)]
    [InlineData(LightShadows.Soft, false, false)]
    public void Soft_shadows_need_a_soft_light_and_support_while_the_texel_offsets_follow_the_support_alone(LightShadows light, bool supported, bool soft)
    {
        using var scene = new ShadowScene();
        scene.Sun.Shadows = light;
        scene.Settings.SupportsSoftShadows = supported;

        var commands = scene.Frame();

        Assert.Contains(soft ? "+_SHADOWS_SOFT" : "-_SHADOWS_SOFT", Keywords(commands));
        // X is the shadow strength and Y is the soft flag, which needs both the light and the
        // support.
        Assert.Equal(new Vector2(0.8f, soft ? 1f : 0f), new Vector2(SentVector(commands, "_MainLightShadowParams")!.Value.X, SentVector(commands, "_MainLightShadowParams")!.Value.Y));
        // Half a texel of the 2048 x 1024 atlas: 1 / 4096 across and 1 / 2048 up. Null means not
        // sent, which depends on the support alone, so a hard light still gets the offsets.
        Assert.Equal(supported ? new Vector4(-1f / 4096, -1f / 2048, 0f, 0f) : null, SentVector(commands, "_MainLightShadowOffset0"));
        Assert.Equal(supported ? new Vector4(1f / 4096, -1f / 2048, 0f, 0f) : null, SentVector(commands, "_MainLightShadowOffset1"));
        // The PCF and PCSS filters measure in texels with or without soft-shadow support.
        Assert.Equal(new Vector4(1f / 2048, 1f / 1024, 2048, 1024), SentVector(commands, "_MainLightShadowmapSize"));
    }

    [Fact]
    public void The_shadow_type_set_between_frames_takes_effect_at_the_next_frame_on_the_same_stage()
    {
        using var scene = new ShadowScene();
        scene.Frame();

        // The stage is checked at the end as well, because changing the type must leave the pass
        // where it was in the frame.
        scene.Feature.SetShadowType(ShadowType.PCSS);
        var commands = scene.Frame();

        Assert.Contains("+_PCSS", Keywords(scene.Commands(ShadowScene.PassStepsBuffer)));
        Assert.Contains("_PCSSBlockSearchCount=36", Floats(commands));
        Assert.Equal(RenderPassEvent.BeforeRenderingShadows, scene.Pass.RenderPassEvent);
    }

    [Fact]
    public void The_fade_reaches_full_at_the_shadow_distance_over_the_cascade_border()
    {
        using var scene = new ShadowScene();
        scene.Settings.MaxShadowDistance = 40f;
        scene.Settings.CascadeBorder = 0.2f;

        var shadowParams = SentVector(scene.Frame(), "_MainLightShadowParams")!.Value;

        // The fade is linear in the squared distance. It starts at 40 x (1 - 0.2) = 32, so at 36
        // it is about (1296 - 1024) / (1600 - 1024) = 0.47, inside the range checked below.
        float Fade(float distance) => Math.Clamp(distance * distance * shadowParams.Z + shadowParams.W, 0f, 1f);
        Assert.Equal(0f, Fade(32f), 3);
        Assert.Equal(1f, Fade(40f), 3);
        Assert.InRange(Fade(36f), 0.3f, 0.7f);
    }

    [Fact]
    public void Frame_clean_up_needs_a_command_buffer_and_tolerates_a_released_target()
    {
        using var scene = new ShadowScene();
        scene.Frame();

        var error = Assert.Throws<ArgumentNullException>(() => scene.Pass.OnFinishCameraStackRendering(null!));
        Assert.Equal("cmd", error.ParamName);
        // The frame has already returned its target to the pool, so this second clean-up finds
        // nothing to release and must leave the count at zero.
        scene.Pass.OnFinishCameraStackRendering(new CommandBuffer());
        Assert.Equal(0, scene.Pipeline.TargetPool.InUseCount);
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        using var scene = new ShadowScene();
        // Both logs grow with every call and would be counted as allocations of the frame, so they
        // are switched off.
        scene.Pipeline.Context.LogsCommands = false;
        scene.Device.RecordsCalls = false;
        // Of the filter modes, this one sends the most values per frame.
        scene.Feature.m_Settings.shadowType = ShadowType.PCSS;
        // The first frames may still allocate while buffers, pools and caches fill up, so they run
        // before the measurement starts.
        for (int i = 0; i < 10; i++) scene.Pipeline.Render();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) scene.Pipeline.Render();
        // The counter covers this thread alone, and the total over 20 frames must be exactly zero,
        // so even one small allocation in a single frame fails.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
