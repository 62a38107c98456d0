using Silk.NET.OpenGL;

namespace Engine.Host;

/// <summary>
/// The GL state the window library's 2D batch counts on, which our device's drawing changes:
/// the window's framebuffer, no vertex array or program, the full-window viewport, no depth test,
/// alpha blending, back-face culling of counter-clockwise fronts, clip depth from −1 to 1, texture unit 0.
/// </summary>
static class RaylibGlState
{
    public static void Restore(GL gl, int width, int height)
    {
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
        gl.BindVertexArray(0);
        gl.UseProgram(0);
        gl.BindBuffer(BufferTargetARB.ArrayBuffer, 0);
        gl.Viewport(0, 0, (uint)width, (uint)height);
        gl.Disable(EnableCap.DepthTest);
        gl.DepthMask(true);
        gl.Disable(EnableCap.ScissorTest);
        gl.Enable(EnableCap.Blend);
        gl.BlendEquation(BlendEquationModeEXT.FuncAdd);
        gl.BlendFunc(BlendingFactor.SrcAlpha, BlendingFactor.OneMinusSrcAlpha);
        gl.Enable(EnableCap.CullFace);
        gl.CullFace(TriangleFace.Back);
        gl.FrontFace(FrontFaceDirection.Ccw);
        gl.ClipControl(ClipControlOrigin.LowerLeft, ClipControlDepth.NegativeOneToOne);
        gl.ActiveTexture(TextureUnit.Texture0);
    }
}
