using System.Diagnostics;
using System.Numerics;
using Engine.Device;
using Raylib_cs;
using RaylibColor = Raylib_cs.Color;

namespace Engine.Host;

/// <summary>
/// A native window with an OpenGL 4.5 core context, its input and a 2D overlay. One frame:
/// <see cref="BeginFrame"/>; render through <see cref="Device"/> into an offscreen framebuffer;
/// <see cref="Present"/> it; overlay drawing (text, rectangles, lines); optionally <see cref="SaveScreenshot"/>;
/// <see cref="EndFrame"/>. Device drawing comes before overlay drawing within a frame. Only one window can be open at a time.
/// </summary>
public sealed unsafe class GameWindow : IInputSource, IDisposable
{
    bool _disposed;
    bool _deviceOwnsContext;
    long _frameStart;

    public GameWindow(int width, int height, string title, bool resizable = false)
    {
        if (Raylib.IsWindowReady()) throw new InvalidOperationException($"Cannot open window '{title}': a window is already open");
        if (OperatingSystem.IsLinux() && !X11Display.IsReachable())
            throw new WindowUnavailableException($"window '{title}': no X display at DISPLAY '{Environment.GetEnvironmentVariable("DISPLAY")}' (run under xvfb-run)");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(resizable ? ConfigFlags.ResizableWindow : 0);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady()) throw new WindowUnavailableException($"window '{title}' of {width} x {height}: no display or OpenGL context");
        Raylib.SetExitKey(KeyboardKey.Null);
        // Text drawn smaller than the built-in font's 10 pixels stays readable when its glyphs are filtered.
        Raylib.SetTextureFilter(Raylib.GetFontDefault().Texture, Raylib_cs.TextureFilter.Bilinear);
        try
        {
            Device = OpenGLDevice.FromCurrentGlxContext();
        }
        catch (NotSupportedException e)
        {
            Raylib.CloseWindow();
            throw new WindowUnavailableException($"window '{title}': {e.Message}", e);
        }
        Device.WindowSize = (Width, Height);
    }

    /// <summary>Pixels between lines of <see cref="DrawText"/> unless a call asks for others.</summary>
    public const int DefaultLineSpacing = 2;

    public OpenGLDevice Device { get; }

    public int Width => Raylib.GetRenderWidth();

    public int Height => Raylib.GetRenderHeight();

    /// <summary>True once the user asked to close the window.</summary>
    public bool ShouldClose => Raylib.WindowShouldClose();

    /// <summary>
    /// Wall-clock seconds from the previous <see cref="BeginFrame"/> to the latest one: what the last frame took,
    /// waiting included; 0 in the first frame, so that loading before the loop does not count as a frame.
    /// </summary>
    public float FrameTime { get; private set; }

    /// <summary>Frames per second the loop is held to; 0 or less runs unthrottled.</summary>
    public void SetTargetFrameRate(int framesPerSecond) => Raylib.SetTargetFPS(framesPerSecond);

    /// <summary>Starts a frame and hands the context to the device.</summary>
    public void BeginFrame()
    {
        long now = Stopwatch.GetTimestamp();
        FrameTime = _frameStart == 0 ? 0f : (float)Stopwatch.GetElapsedTime(_frameStart, now).TotalSeconds;
        _frameStart = now;
        Raylib.BeginDrawing();
        Rlgl.DrawRenderBatchActive();
        Device.WindowSize = (Width, Height);
        Device.ForgetState();
        _deviceOwnsContext = true;
    }

    /// <summary>
    /// Copies the device's final image to the window, scaled to its size, then gives the context back to the
    /// overlay drawing.
    /// </summary>
    public void Present(FramebufferHandle image)
    {
        Device.BlitFramebuffer(image, FramebufferHandle.Window, Engine.Device.TextureFilter.Bilinear);
        HandContextToOverlay();
    }

    /// <summary>
    /// Text at a pixel position from the top left, in the built-in font at any size; a line break moves down by the font size
    /// plus <paramref name="lineSpacing"/> pixels.
    /// </summary>
    public void DrawText(string text, Vector2 position, int fontSize, Color color, int lineSpacing = DefaultLineSpacing)
    {
        HandContextToOverlay();
        Utf8Text.With(text, (position, fontSize, color: Convert(color), lineSpacing), static (utf8, s) =>
        {
            Raylib.SetTextLineSpacing(s.lineSpacing);
            Raylib.DrawTextEx(Raylib.GetFontDefault(), utf8, new Vector2((int)s.position.X, (int)s.position.Y), s.fontSize, GlyphSpacing(s.fontSize), s.color);
            return 0;
        });
    }

    /// <summary>Width in pixels that <see cref="DrawText"/> gives the text.</summary>
    public int MeasureText(ReadOnlySpan<char> text, int fontSize) =>
        Utf8Text.With(text, fontSize, static (utf8, size) => (int)Raylib.MeasureTextEx(Raylib.GetFontDefault(), utf8, size, GlyphSpacing(size)).X);

    // As raylib's own text calls space glyphs, but without their 10-pixel floor on the size, so small windows get small text.
    static int GlyphSpacing(int fontSize) => Math.Max(1, fontSize / 10);

    public void DrawRectangle(RectF rect, Color color)
    {
        HandContextToOverlay();
        Raylib.DrawRectangleRec(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), Convert(color));
    }

    /// <summary>A line between pixel positions from the top left (gizmos are projected by the caller).</summary>
    public void DrawLine(Vector2 from, Vector2 to, Color color)
    {
        HandContextToOverlay();
        Raylib.DrawLineV(from, to, Convert(color));
    }

    /// <summary>The file extensions <see cref="SaveScreenshot"/> writes, in any letter case; each picks its image format.</summary>
    public static IReadOnlyList<string> ScreenshotExtensions { get; } = [".png", ".bmp", ".jpg", ".jpeg", ".qoi"];

    /// <summary>
    /// Writes what the window shows now, overlay included, in the format of the path's extension (one of
    /// <see cref="ScreenshotExtensions"/>), making its folder if missing; call before <see cref="EndFrame"/>.
    /// </summary>
    public void SaveScreenshot(string path)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (directory != null) Directory.CreateDirectory(directory);
        HandContextToOverlay();
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, path)) throw new IOException($"Could not write screenshot '{path}'");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Draws the overlay, shows the frame and polls input for the next one.</summary>
    public void EndFrame()
    {
        HandContextToOverlay();
        Raylib.EndDrawing();
    }

    public bool IsKeyDown(Key key) => Raylib.IsKeyDown((KeyboardKey)key);

    public bool IsKeyPressed(Key key) => Raylib.IsKeyPressed((KeyboardKey)key);

    public Vector2 MousePosition => Raylib.GetMousePosition();

    public Vector2 MouseDelta => Raylib.GetMouseDelta();

    public bool IsMouseButtonDown(MouseButton button) => Raylib.IsMouseButtonDown((Raylib_cs.MouseButton)button);

    public bool IsMouseButtonPressed(MouseButton button) => Raylib.IsMouseButtonPressed((Raylib_cs.MouseButton)button);

    public bool IsMouseButtonReleased(MouseButton button) => Raylib.IsMouseButtonReleased((Raylib_cs.MouseButton)button);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Device.Dispose();
        Raylib.CloseWindow();
    }

    void HandContextToOverlay()
    {
        if (!_deviceOwnsContext) return;
        _deviceOwnsContext = false;
        RaylibGlState.Restore(Device.Gl, Width, Height);
    }

    static RaylibColor Convert(Color color) => new(ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A));

    static byte ToByte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
