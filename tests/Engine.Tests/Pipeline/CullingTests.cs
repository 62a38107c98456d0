/*
 * Checks what the pipeline selects for a camera: the renderers it draws and the light it treats as
 * the main one. The renderer tests place cubes, run a frame and compare the scene's draw log with
 * the cubes expected. Light data is not in that log, so the light test adds a feature that copies
 * it out while the frame is being set up.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Pipeline;

public sealed class CullingTests
{
    [Fact]
    public void Culling_matrix_replaces_the_frustum_for_culling_only()
    {
        using var scene = new PipelineScene();
        var camera = scene.AddCamera("Main", Vector3.Zero);
        var ahead = scene.AddCube("Ahead", new Vector3(0, 0, 10));
        var behind = scene.AddCube("Behind", new Vector3(0, 0, -10));

        scene.Frame();
        Assert.Equal([ahead], scene.DrawsOf(camera).Select(d => d.Renderer));

        // A box around the camera, 20 units each way: the object behind is inside it, the one far ahead is not.
        scene.Pipeline.Context.ClearLogs();
        var far = scene.AddCube("Far", new Vector3(0, 0, 50));
        // System.Numerics transforms row vectors, so the world-to-camera matrix comes first and
        // the box projection second.
        camera.CullingMatrix = camera.WorldToCameraMatrix * ClipSpace.Orthographic(-20, 20, -20, 20, -20, 20);
        scene.Frame();

        // ClearLogs emptied the draw log after the first frame. Without that, the earlier draw of
        // the cube ahead would satisfy the check below even if this frame had culled it.
        var drawn = scene.DrawsOf(camera).Select(d => d.Renderer).ToList();
        Assert.Contains(behind, drawn);
        Assert.Contains(ahead, drawn);
        Assert.DoesNotContain(far, drawn);
    }

    [Fact]
    public void Camera_draws_only_the_layers_of_its_mask_and_enabled_renderers()
    {
        using var scene = new PipelineScene();
        // The mask 1 << 3 has only bit 3 set, so layer 3 passes and layer 4 does not.
        var camera = scene.AddCamera("Main", Vector3.Zero, cullingMask: 1 << 3);
        var onLayer = scene.AddCube("On", new Vector3(0, 0, 10), layer: 3);
        scene.AddCube("Off", new Vector3(0, 0, 10), layer: 4);
        var disabled = scene.AddCube("Disabled", new Vector3(0, 0, 10), layer: 3);
        disabled.Enabled = false;

        scene.Frame();

        Assert.Equal([onLayer], scene.DrawsOf(camera).Select(d => d.Renderer));
    }

    [Fact]
    public void Main_light_is_the_brightest_directional_light_the_first_on_a_tie()
    {
        using var scene = new PipelineScene();
        var camera = scene.AddCamera("Main", Vector3.Zero);
        Light AddLight(LightType type, float intensity)
        {
            var light = new SceneObject($"{type} {intensity}").AddComponent<Light>();
            light.Type = type;
            light.Intensity = intensity;
            return light;
        }

        var capture = new LightCapture();
        scene.Settings.Renderer.AddFeature(capture);
        scene.Frame();
        // With no light in the scene there is no main light, and the index is -1.
        Assert.Equal(-1, capture.MainLightIndex);

        AddLight(LightType.Point, 5f);
        var first = AddLight(LightType.Directional, 2f);
        AddLight(LightType.Directional, 2f);
        AddLight(LightType.Directional, 1f);
        scene.Frame();

        // The index refers to the visible light list, so it is resolved through that list. The
        // point light of intensity 5 does not compete, and of the two directional lights at 2 the
        // earlier one wins.
        Assert.Same(first, capture.Lights[capture.MainLightIndex].Light);
        Assert.Equal(4, capture.Lights.Count);
    }

    /// <summary>
    /// Queues no pass; it uses the AddRenderPasses call only to read the light data.
    /// </summary>
    sealed class LightCapture : Engine.Pipeline.RenderFeature
    {
        public int MainLightIndex;
        public List<Engine.Pipeline.VisibleLight> Lights = [];

        public override void Create() { }

        public override void AddRenderPasses(Engine.Pipeline.PipelineRenderer renderer, ref Engine.Pipeline.RenderingData data)
        {
            MainLightIndex = data.LightData.MainLightIndex;
            // A new list is built, so later changes to the pipeline's list cannot alter what the
            // test reads.
            Lights = [.. data.LightData.VisibleLights];
        }
    }
}
