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
    [Theory]
    [InlineData(ShadowType.Default)]
    [InlineData(ShadowType.PCF)]
    [InlineData(ShadowType.PCSS)]
    public void The_box_shadows_the_ground_away_from_the_sun_and_the_open_ground_stays_evenly_lit(ShadowType mode)
    {
        PlayerLoop.Reset();
        GraphicSettingsUI.OnGraphicLevelChanged = null;
        var lit = Shader.Load(Path.Combine(AppContext.BaseDirectory, "Content", "Shaders", "Lit.shader"));
        var feature = new CustomShadowFeature();
        feature.m_Settings.shadowType = mode;
        feature.m_Settings.pcfSampleCount = 16;
        var settings = new RenderPipelineSettings { ShadowCascadeCount = 2, MaxShadowDistance = 30f };
        settings.Renderer.AddFeature(feature);
        using var pipeline = new RenderPipeline(settings, fixture.Window.Device);

        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 12f, 0.5f);
        camera.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0f, MathF.PI / 2f, 0f);
        camera.ClearFlags = CameraClearFlags.SolidColor;
        RenderSettings.AmbientLight = new Color(0.1f, 0.1f, 0.1f, 1f);
        var sun = new SceneObject("sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Shadows = LightShadows.Soft;
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0f, 1.0f, 0f);
        var ground = ShadowScene.AddRenderer("ground", PrimitiveType.Plane, Vector3.Zero, new Material(lit) { Color = new Color(0.8f, 0.8f, 0.8f, 1f) });
        var box = ShadowScene.AddRenderer("box", PrimitiveType.Cube, new Vector3(0f, 1.5f, 0f), new Material(lit) { Color = new Color(0.9f, 0.2f, 0.2f, 1f) });
        box.Transform.LocalScale = new Vector3(1f, 3f, 1f);

        var rgba = fixture.RenderFrame(pipeline, $"shadow-{mode}.png");

        int Green(Vector3 world)
        {
            var p = camera.WorldToScreenPoint(world);
            return rgba[((int)p.Y * Width + (int)p.X) * 4 + 1];
        }
        // The sun shines towards +Z and down: the box's top edge throws its shadow to z of about 1.9.
        int shadowed = Green(new Vector3(0f, 0f, 1.2f));
        int[] open = [Green(new Vector3(0f, 0f, -2f)), Green(new Vector3(2.5f, 0f, 1.2f)), Green(new Vector3(-2.5f, 0f, 1.2f)),
            Green(new Vector3(-3f, 0f, -3f)), Green(new Vector3(0f, 0f, 3.5f))];
        Assert.True(open.Min() > 120, $"open ground {string.Join(", ", open)}");
        Assert.True(open.Max() - open.Min() <= 6, $"open ground uneven (acne?): {string.Join(", ", open)}");
        Assert.True(shadowed < open.Min() * 0.5, $"shadowed ground {shadowed} against open {open.Min()}");
        Assert.True(Green(new Vector3(0f, 0f, 0.6f)) < open.Min() * 0.5, "no gap between the box's foot and its shadow");
        Assert.NotNull(ground);
    }

    [Fact]
    public void A_shadow_map_reads_as_depths_through_a_plain_sampler_and_as_comparisons_through_a_shadow_sampler()
    {
        const string vertex = """
            #version 450
            void main() { gl_Position = vec4(vec2((gl_VertexID << 1) & 2, gl_VertexID & 2) * 2.0 - 1.0, 0.0, 1.0); }
            """;
        const string fragment = """
            #version 450
            uniform sampler2D _Depths;
            uniform sampler2DShadow _Compared;
            out vec4 color;
            void main() { color = vec4(texture(_Depths, vec2(0.5)).r, texture(_Compared, vec3(0.5, 0.5, 0.25)), 0.0, 1.0); }
            """;
        var device = fixture.Window.Device;
        var map = device.CreateTexture(new TextureDescriptor(8, 8, TextureFormat.Depth32, DepthCompare: true));
        var mapTarget = device.CreateFramebuffer(TextureHandle.None, map);
        var color = device.CreateTexture(new TextureDescriptor(4, 4));
        var target = device.CreateFramebuffer(color, TextureHandle.None);
        var program = device.CreateProgram("Test/ShadowMapReads", vertex, fragment);

        device.SetRenderTarget(mapTarget);
        device.Clear(ClearFlags.Depth, Color.Black, depth: 0.5f);
        device.SetRenderTarget(target);
        device.SetTexture(program, "_Depths", map);
        device.SetTexture(program, "_Compared", map);
        device.DrawFullScreen(program, RenderState.FullScreen);
        var rgba = new byte[4];
        device.ReadPixels(target, new Viewport(1, 1, 1, 1), rgba);

        Assert.InRange(rgba[0], 126, 129);
        Assert.Equal(255, rgba[1]);
        device.ReleaseProgram(program);
        device.ReleaseFramebuffer(target);
        device.ReleaseFramebuffer(mapTarget);
        device.ReleaseTexture(color);
        device.ReleaseTexture(map);
    }
}
