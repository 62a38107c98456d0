/*
 * Renders small scenes through PipelineFrame and checks the culling matrix that
 * CurvedWorldCamFeature puts on a camera: a wide orthographic box in place of the view frustum.
 * Box builds the expected matrix from the camera's own view matrix. The matrix set during one
 * frame changes culling only from the next, so the last test renders two.
 */
using System.Numerics;
using Engine;
using Engine.Pipeline;
using Engine.Rendering;

namespace RenderFeature.Tests.CurvedWorldCam;

public sealed class CurvedWorldCamFeatureTests
{
    static Matrix4x4 Box(Camera camera) =>
        camera.WorldToCameraMatrix * ClipSpace.Orthographic(-150f, 150f, -150f, 150f, 0.001f, 150f);

    /// <summary>
    /// Layer 5 has the UI name unless the row clears it. With no such layer, a lookup result of -1
    /// would give 1 &lt;&lt; -1, which C# evaluates as 1 &lt;&lt; 31, and that is the mask the
    /// sixth row expects to go without a box.
    /// </summary>
    [Theory]
    [InlineData(true, 1 << 5, false)]
    [InlineData(true, (1 << 5) | 1, true)]
    [InlineData(true, 0, true)]
    [InlineData(true, -1, true)]
    [InlineData(true, 1, true)]
    [InlineData(false, 1 << 31, false)]
    [InlineData(false, 1 << 5, true)]
    public void Every_camera_but_one_that_draws_the_UI_layer_alone_gets_the_box(bool uiNamed, int cullingMask, bool boxed)
    {
        using var frame = new PipelineFrame(new CurvedWorldCamFeature());
        if (!uiNamed) Layers.SetLayerName(5, "");
        var camera = PipelineFrame.AddCamera(position: new Vector3(3f, 4f, -5f));
        camera.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.2f, 0f);
        camera.CullingMask = cullingMask;

        frame.Frame();

        Assert.Equal(boxed, camera.HasCustomCullingMatrix);
        if (boxed) Assert.Equal(Box(camera), camera.CullingMatrix);
        // Checked in the rows without a box too: the pass is queued even for a UI camera, and only
        // the matrix differs.
        var pass = frame.Passes[0];
        Assert.Equal(RenderPassEvent.BeforeRendering, pass.RenderPassEvent);
        Assert.Equal("RenderPass", pass.GetType().Name);
    }

    [Fact]
    public void Nothing_is_queued_while_a_scene_is_edited()
    {
        using var frame = new PipelineFrame(320, 180, playing: false, new CurvedWorldCamFeature());
        var camera = PipelineFrame.AddCamera();

        frame.Frame();

        Assert.False(camera.HasCustomCullingMatrix);
        Assert.DoesNotContain(frame.Passes, p => p.GetType().DeclaringType == typeof(CurvedWorldCamFeature));
    }

    [Fact]
    public void From_the_next_frame_on_the_box_replaces_the_view_frustum_in_culling()
    {
        using var frame = new PipelineFrame(new CurvedWorldCamFeature());
        var camera = PipelineFrame.AddCamera();
        camera.FarClipPlane = 1000f;
        var material = new Material(PipelineFrame.FindShader("Standard/Unlit"));
        PipelineFrame.AddObject("ahead", new Vector3(0f, 0f, 20f), material);
        PipelineFrame.AddObject("far", new Vector3(0f, 0f, 160f), material);
        // The box reaches 150 to each side and so holds x 100, which the view frustum misses at
        // this depth. "far" is the reverse: inside the far plane of 1000 but past the box's depth
        // of 150.
        PipelineFrame.AddObject("aside", new Vector3(100f, 0f, 50f), material);
        string[] Drawn() => frame.Context.DrawLog.Select(d => d.Renderer!.Name).Order().ToArray();

        frame.Frame();
        Assert.Equal(["ahead", "far"], Drawn());

        frame.Frame();
        Assert.Equal(["ahead", "aside"], Drawn());
    }
}
