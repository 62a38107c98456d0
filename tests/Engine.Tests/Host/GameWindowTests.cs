/*
 * Draws frames in the shared 160 x 120 window, saves each as a PNG and probes single pixels of the
 * reloaded file. One test presents an offscreen image and draws the overlay over it; the other
 * draws the overlay while the device still points at an offscreen target. Both save before
 * EndFrame and delete the file afterwards.
 */
using System.Numerics;
using Engine.Device;
using Engine.Tests.Device;
using Raylib_cs;

namespace Engine.Tests.Host;

[Collection(OpenGLCollection.Name)]
public sealed class GameWindowTests(OpenGLWindowFixture fixture)
{
    [Fact]
    public void Screenshot_shows_the_presented_image_under_the_overlay()
    {
        var window = fixture.Window;
        // The process id keeps test runs in separate processes from writing the same file.
        var path = Path.Combine(Path.GetTempPath(), $"engine-window-{Environment.ProcessId}.png");
        var device = window.Device;
        using var image = new OffscreenTarget(device, 80, 60);
        window.BeginFrame();
        device.SetRenderTarget(image.Framebuffer);
        device.Clear(ClearFlags.All, new Color(0.2f, 0.4f, 0.8f, 1f));
        window.Present(image.Framebuffer);
        window.DrawRectangle(new RectF(0, 0, 40, 20), Color.White);
        // Half a pixel down, 119.5 is the centre of the bottom row, so the line falls on row 119,
        // which is probed below.
        window.DrawLine(new Vector2(0, 119.5f), new Vector2(160, 119.5f), Color.Green);
        window.DrawText("Engine", new Vector2(60, 50), 20, Color.Yellow);
        window.SaveScreenshot(path);
        window.EndFrame();

        var screenshot = Raylib.LoadImage(path);
        try
        {
            Assert.Equal((160, 120), (screenshot.Width, screenshot.Height));
            AssertColor(screenshot, 10, 5, 255, 255, 255);
            // Outside the rectangle the 80 x 60 image shows, stretched to the window: 0.2, 0.4 and
            // 0.8 times 255 are 51, 102 and 204.
            AssertColor(screenshot, 140, 30, 51, 102, 204);
            AssertColor(screenshot, 80, 119, 0, 255, 0);
        }
        finally
        {
            Raylib.UnloadImage(screenshot);
            File.Delete(path);
        }
    }

    [Fact]
    public void Overlay_drawing_takes_the_context_back_without_a_present()
    {
        var window = fixture.Window;
        var path = Path.Combine(Path.GetTempPath(), $"engine-overlay-{Environment.ProcessId}.png");
        using var offscreen = new OffscreenTarget(window.Device, 16, 16);

        window.BeginFrame();
        window.Device.SetRenderTarget(offscreen.Framebuffer);
        // If the overlay kept this target or this 4 x 4 viewport, the red rectangle would miss the
        // probes at the window's centre and near its far corner.
        window.Device.SetViewport(new Viewport(0, 0, 4, 4));
        window.Device.Clear(ClearFlags.All, Color.Black);
        window.DrawRectangle(new RectF(0, 0, 160, 120), Color.Red);
        window.SaveScreenshot(path);
        window.EndFrame();

        var screenshot = Raylib.LoadImage(path);
        try
        {
            AssertColor(screenshot, 80, 60, 255, 0, 0);
            AssertColor(screenshot, 150, 110, 255, 0, 0);
        }
        finally
        {
            Raylib.UnloadImage(screenshot);
            File.Delete(path);
        }
    }

    static void AssertColor(Image image, int x, int y, byte r, byte g, byte b)
    {
        var color = Raylib.GetImageColor(image, x, y);
        // One step of tolerance per channel absorbs rounding to 8 bits. Byte operands are
        // subtracted as int, so a negative difference does not wrap.
        Assert.True(System.Math.Abs(color.R - r) <= 1 && System.Math.Abs(color.G - g) <= 1 && System.Math.Abs(color.B - b) <= 1,
            $"screenshot pixel ({x}, {y}) from the top left is ({color.R}, {color.G}, {color.B}), expected ({r}, {g}, {b})");
    }
}
