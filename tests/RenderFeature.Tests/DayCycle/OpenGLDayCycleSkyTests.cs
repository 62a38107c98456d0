/*
 * Renders the day cycle sky once on a real OpenGL device and counts stars in the pixels read back.
 * The test sets up a sky material, a camera and a directional light, then hands a pipeline on the
 * shared window's device to the fixture, which returns the frame as RGBA bytes. Pixels that stand
 * out from their surroundings count as stars: none may appear at size 0, and at least 20 must at
 * size 3.
 */
using System.Numerics;
using Engine;
using Engine.Pipeline;
using Engine.Rendering;
using static RenderFeature.Tests.OpenGLWindowFixture;

namespace RenderFeature.Tests.DayCycle;

/// <summary>Runs under Xvfb: the "Skybox/DayCycle" sky at dusk, looking up, on the OpenGL device.</summary>
[Collection(OpenGLCollection.Name)]
public sealed class OpenGLDayCycleSkyTests(OpenGLWindowFixture fixture)
{
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(3f, 20)]
    public void Stars_show_at_dusk_only_with_a_size_above_zero(float starSize, int minimumStars)
    {
        PlayerLoop.Reset();
        Shader.LoadDirectory(Path.Combine(AppContext.BaseDirectory, "Content", "Shaders"));
        var sky = new Material(PipelineFrame.FindShader("Skybox/DayCycle"));
        sky.SetColor("_SkyColor", new Color(0.22f, 0.45f, 0.85f, 1f));
        sky.SetColor("_NightSkyColor", new Color(0.01f, 0.015f, 0.05f, 1f));
        sky.SetColor("_GroundColor", new Color(0.3f, 0.28f, 0.26f, 1f));
        sky.SetFloat("_SunSize", 4f);
        sky.SetFloat("_MoonPhaseX", 1f);
        // The star size is the only sky input that differs between the two cases, so a difference
        // in the count comes from it.
        sky.SetFloat("_StarSize", starSize);
        RenderSettings.Skybox = sky;
        using var pipeline = new RenderPipeline(new RenderPipelineSettings(), fixture.Window.Device);
        var camera = PipelineFrame.AddCamera();
        camera.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.4f, -1.0f, 0f);
        camera.ClearFlags = CameraClearFlags.Skybox;
        // A low, dim, reddish sun behind the camera: most of the night shows.
        var sun = new SceneObject("sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Color = new Color(0.35f, 0.16f, 0.08f, 1f);
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI, 0.1f, 0f);

        var rgba = fixture.RenderFrame(pipeline, $"daycycle-sky-stars-{starSize}.png");

        // Four bytes a pixel, row after row; the sum of red, green and blue runs from 0 to 765 and
        // alpha is ignored.
        int Brightness(int x, int y) => rgba[(y * Width + x) * 4] + rgba[(y * Width + x) * 4 + 1] + rgba[(y * Width + x) * 4 + 2];
        // A star is a pixel well above the sky's smooth gradient around it.
        int stars = 0;
        // The two-pixel border keeps the neighbour reads inside the image. An even slope cancels
        // out, since the four neighbours average to the centre; a pixel of 60 among neighbours of
        // 30 exceeds them by 30 and counts.
        for (int y = 2; y < Height - 2; y++)
            for (int x = 2; x < Width - 2; x++)
                if (Brightness(x, y) - (Brightness(x - 2, y) + Brightness(x + 2, y) + Brightness(x, y - 2) + Brightness(x, y + 2)) / 4 > 24) stars++;
        if (minimumStars == 0) Assert.Equal(0, stars);
        else Assert.True(stars >= minimumStars, $"{stars} star pixels");
        RenderSettings.Skybox = null;
    }
}
