using Engine.Device;
using Engine.Host;
using Engine.Pipeline;

namespace RenderFeature.Tests;

/// <summary>One window under Xvfb, and so one OpenGL context, shared by every test of the OpenGL collection.</summary>
public sealed class OpenGLWindowFixture : IDisposable
{
    public const int Width = 320;
    public const int Height = 180;

    public OpenGLWindowFixture() => Window = new GameWindow(Width, Height, "Render feature tests");

    public GameWindow Window { get; }

    /// <summary>Renders one frame through <paramref name="pipeline"/> and returns the back buffer's RGBA bytes, rows from the bottom.</summary>
    public byte[] RenderFrame(RenderPipeline pipeline, string screenshotName)
    {
        Window.BeginFrame();
        Engine.PlayerLoop.Current.RunFrame(1f / 60f);
        pipeline.Render();
        var rgba = new byte[Width * Height * 4];
        Window.Device.ReadPixels(pipeline.BackBufferFramebuffer, new Viewport(0, 0, Width, Height), rgba);
        Window.Present(pipeline.BackBufferFramebuffer);
        Window.SaveScreenshot(Path.Combine(AppContext.BaseDirectory, "screenshots", screenshotName));
        Window.EndFrame();
        return rgba;
    }

    public void Dispose() => Window.Dispose();
}
