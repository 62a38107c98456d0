/*
 * Checks the outline's thickness pixel by pixel on a real OpenGL device. The test adds the outline
 * feature to a pipeline, draws a black square on blue with a red outline, and reads the frame back
 * through the shared window fixture. Local functions turn pixels into characters, so that one row
 * and one column through the square can be compared with an expected string. The camera maps one
 * unit to one pixel, which makes the expected positions exact.
 */
using System.Numerics;
using Engine;
using Engine.Pipeline;
using Engine.Rendering;
using static RenderFeature.Tests.OpenGLWindowFixture;

namespace RenderFeature.Tests.PixelPerfectOutline;

/// <summary>Runs under Xvfb: the outline and mask shaders on the OpenGL device, around a square seen head-on.</summary>
[Collection(OpenGLCollection.Name)]
public sealed class OpenGLOutlineTests(OpenGLWindowFixture fixture)
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]  // the largest the shader's fixed list of taps serves
    [InlineData(3)]
    public void The_outline_is_exactly_as_many_pixels_thick_as_set_around_the_masked_square(int thickness)
    {
        PlayerLoop.Reset();
        Shader.LoadDirectory(Path.Combine(AppContext.BaseDirectory, "Content", "Shaders"));
        var feature = new PixelPerfectOutlineRenderFeature();
        var s = feature.settings;
        s.outlineShader = Shader.Find("Hidden/PixelPerfectOutline/Outline");
        // A mask of -1 has every bit set, so neither the layer nor the rendering layer filters out
        // the square.
        s.maskShader = Shader.Find("Hidden/PixelPerfectOutline/Mask");
        (s.outlineColor, s.outlineThickness, s.layerMask, s.renderingLayerMask) = (new Color(1f, 0f, 0f, 1f), thickness, -1, -1);
        var settings = new RenderPipelineSettings();
        settings.Renderer.AddFeature(feature);
        using var pipeline = new RenderPipeline(settings, fixture.Window.Device);
        // One world unit a pixel: a 40-unit square covers columns 140 to 179 and rows 70 to 109.
        var camera = PipelineFrame.AddCamera(position: new Vector3(0f, 0f, -10f));
        (camera.Orthographic, camera.OrthographicSize) = (true, Height / 2f);
        (camera.ClearFlags, camera.BackgroundColor) = (CameraClearFlags.SolidColor, new Color(0f, 0f, 1f, 1f));
        // A black base colour keeps the lit square dark enough for the '#' range.
        var square = PipelineFrame.AddObject("square", Vector3.Zero, new Material(Shader.Find("Standard/Lit")!) { Color = new Color(0f, 0f, 0f, 1f) });
        square.Transform.LocalScale = new Vector3(40f, 40f, 1f);

        var rgba = fixture.RenderFrame(pipeline, $"outline-{thickness}.png");

        char Pixel(int x, int y)
        {
            int i = (y * Width + x) * 4;
            // The colour ranges do not overlap, and a colour outside them throws, so a blurred or
            // half-blended outline edge fails the test and is not rounded to a neighbour.
            return (rgba[i], rgba[i + 1], rgba[i + 2]) switch
            {
                ( > 200, < 50, < 50) => 'o',
                ( < 50, < 50, > 200) => '.',
                ( < 60, < 60, < 60) => '#',
                var other => throw new Xunit.Sdk.XunitException($"pixel ({x}, {y}) is {other}"),
            };
        }
        // The upper bound is exclusive, here and in Column.
        string Row(int y, int from, int to) => new(Enumerable.Range(from, to - from).Select(x => Pixel(x, y)).ToArray());
        string Column(int x, int from, int to) => new(Enumerable.Range(from, to - from).Select(y => Pixel(x, y)).ToArray());
        string ring = new('o', thickness);
        // Two background pixels on either side catch an outline that is too thick. At thickness 3
        // the string has 2 + 3 + 40 + 3 + 2 = 50 characters and covers columns 135 to 184.
        string expected = $"..{ring}{new string('#', 40)}{ring}..";

        // Row 90 and column 160 cross the square near its middle, so the corners of the outline
        // are not checked.
        Assert.Equal(expected, Row(90, 138 - thickness, 182 + thickness));
        Assert.Equal(expected, Column(160, 68 - thickness, 112 + thickness));
    }
}
