using Engine;
using Engine.Device;

namespace RenderFeature.Tests.Shadow;

/// <summary>
/// On the OpenGL device: a depth map that samples as a shadow map, and one full-screen program that draws into a 4 x 4
/// colour target. Releases both when disposed.
/// </summary>
sealed class ShadowMapProbe : IDisposable
{
    const string FullScreenVertex = """
        #version 450
        void main() { gl_Position = vec4(vec2((gl_VertexID << 1) & 2, gl_VertexID & 2) * 2.0 - 1.0, 0.0, 1.0); }
        """;

    readonly TextureHandle _color;
    readonly FramebufferHandle _target;

    public ShadowMapProbe(IGraphicsDevice device, int mapWidth, int mapHeight, string name, string fragment)
    {
        Device = device;
        Map = device.CreateTexture(new TextureDescriptor(mapWidth, mapHeight, TextureFormat.Depth32, DepthCompare: true));
        MapTarget = device.CreateFramebuffer(TextureHandle.None, Map);
        _color = device.CreateTexture(new TextureDescriptor(4, 4));
        _target = device.CreateFramebuffer(_color, TextureHandle.None);
        Program = device.CreateProgram(name, FullScreenVertex, fragment);
    }

    public IGraphicsDevice Device { get; }
    public TextureHandle Map { get; }
    public FramebufferHandle MapTarget { get; }
    public ProgramHandle Program { get; }

    /// <summary>Draws the program over the colour target; returns its RGBA bytes, rows from the bottom.</summary>
    public byte[] Draw()
    {
        Device.SetRenderTarget(_target);
        Device.DrawFullScreen(Program, RenderState.FullScreen);
        var rgba = new byte[4 * 4 * 4];
        Device.ReadPixels(_target, new Viewport(0, 0, 4, 4), rgba);
        return rgba;
    }

    public void Dispose()
    {
        Device.ReleaseProgram(Program);
        Device.ReleaseFramebuffer(_target);
        Device.ReleaseFramebuffer(MapTarget);
        Device.ReleaseTexture(_color);
        Device.ReleaseTexture(Map);
    }
}
