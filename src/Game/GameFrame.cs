using Engine;
using Engine.Host;
using Engine.Pipeline;

namespace Game;

/// <summary>
/// One frame of the game: the player loop, every camera through the pipeline, the image to the window, then the UI and
/// the gizmos on top. Input for the next frame is polled when the frame is shown.
/// </summary>
public sealed class GameFrame(GameWindow window, RenderPipeline pipeline)
{
    readonly UiOverlay _overlay = new(window);
    readonly GizmoOverlay _gizmos = new(window);

    /// <summary>Advances the game by <paramref name="deltaSeconds"/>; with a path, writes the screenshot before the frame is shown.</summary>
    public void Run(float deltaSeconds, string? screenshotPath = null)
    {
        window.BeginFrame();
        PlayerLoop.Current.RunFrame(deltaSeconds);
        pipeline.Render();
        window.Present(pipeline.BackBufferFramebuffer);
        _overlay.Draw();
        _gizmos.Draw();
        if (screenshotPath is not null) window.SaveScreenshot(screenshotPath);
        window.EndFrame();
    }
}
