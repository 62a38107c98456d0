/*
 * Renders one frame through the real pipeline and compares the picture with the indirect draw
 * arguments, to show that a handler culls by its override camera and not by the camera that draws.
 * Four red cubes stand along X on a black background; the culling camera's view holds two of them,
 * while the main camera would show all four. Pixels at the cubes' centres and the instance count
 * in the argument buffer must agree on two.
 */
using System.Numerics;
using BRG;
using Engine;
using Engine.Pipeline;
using Engine.Rendering;
using static RenderFeature.Tests.OpenGLWindowFixture;

namespace RenderFeature.Tests.BRG;

/// <summary>Runs under Xvfb: the instanced shader on the OpenGL device, through the pipeline.</summary>
[Collection(OpenGLCollection.Name)]
public sealed class OpenGLCullingTests(OpenGLWindowFixture fixture)
{
    [Fact]
    public void A_culling_handler_draws_only_the_instances_its_camera_sees()
    {
        PlayerLoop.Reset();
        using var pipeline = new RenderPipeline(new RenderPipelineSettings(), fixture.Window.Device);
        RenderSettings.AmbientLight = Color.White;

        // The main camera sees all four instances; the culling camera looks along -X and sees the two at x < 0.
        var main = new SceneObject("main").AddComponent<Camera>();
        main.IsMainCamera = true;
        main.Transform.Position = new Vector3(0, 0, -30);
        main.ClearFlags = CameraClearFlags.SolidColor;
        main.BackgroundColor = Color.Black;
        var culling = new SceneObject("culling").AddComponent<Camera>();
        // Disabled, so it renders nothing itself and only lends its view for culling.
        culling.Enabled = false;
        // A turn of -90 degrees about Y takes the forward axis from +Z to -X.
        culling.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2);

        float[] xs = [-10, -5, 5, 10];
        var material = new Material(InstancedShader.Load()) { Color = Color.Red };
        // One group: the mesh, material, prefab and count arrays have an element per group, while
        // positions, scales and rotations have one per instance, four here.
        var data = new BRG_Data
        {
            serializedData = new BRG_Data.SerializedData
            {
                meshes = [Mesh.GetPrimitive(PrimitiveType.Cube)],
                materials = [material],
                prefabs = [null],
                instanceCounts = [xs.Length],
                positions = xs.Select(x => new Vector3(x, 0, 0)).ToArray(),
                scales = xs.Select(_ => new Vector3(2)).ToArray(),
                rotations = xs.Select(_ => Quaternion.Identity).ToArray(),
            },
        };
        var handler = new SceneObject("handler").AddComponent<BRG_Handler>();
        handler.brgData = data;
        handler.enableFrustumCulling = true;
        handler.useCameraOverride = true;
        handler.cameraOverride = culling;
        // Registers the handler only after its asset and camera fields are set.
        handler.ForceReinitialize();

        var rgba = fixture.RenderFrame(pipeline, "brg-culling.png");

        byte RedAt(float worldX)
        {
            // Z of -1 is the cube face turned to the main camera, as the scale of 2 makes each
            // cube reach from -1 to 1.
            var screen = main.WorldToScreenPoint(new Vector3(worldX, 0, -1));
            // Four bytes a pixel, red first, in rows of Width pixels.
            return rgba[((int)screen.Y * Width + (int)screen.X) * 4];
        }
        Assert.Equal([true, true, false, false], xs.Select(x => RedAt(x) > 128).ToArray());
        var args = new uint[5];
        BRG_RenderManager.Instance!.ArgsBuffer(0)!.GetData<uint>(args);
        // Element 1 of the indirect arguments is the instance count, so the hidden cubes were
        // never submitted.
        Assert.Equal(2u, args[1]);
    }
}
