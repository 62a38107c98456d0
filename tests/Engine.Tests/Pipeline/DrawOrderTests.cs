/*
 * Checks the order in which one camera draws its objects. Each test adds cubes in an order that
 * differs from the expected one, so that insertion order alone cannot pass. DrawnNames then
 * renders a frame and turns the draw log into names to compare.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Tests.Rendering;

namespace Engine.Tests.Pipeline;

public sealed class DrawOrderTests : IDisposable
{
    readonly PipelineScene _scene = new();
    readonly Camera _camera;

    // Made in this order, so that a's instance id is below b's.
    readonly Material _a = new(TestShaders.Unlit()) { Name = "a" };
    readonly Material _b = new(TestShaders.Unlit()) { Name = "b" };

    public DrawOrderTests() => _camera = _scene.AddCamera("camera", Vector3.Zero);

    public void Dispose() => _scene.Dispose();

    void Add(string name, Vector3 position, Material material)
    {
        var renderer = _scene.AddCube(name, position);
        renderer.SharedMaterial = material;
    }

    /// <summary>
    /// Takes over the shader and not the other material settings; the queue becomes part of the
    /// name.
    /// </summary>
    Material Queued(Material material, int queue) => new(material.Shader) { Name = material.Name + queue, RenderQueue = queue };

    string[] DrawnNames()
    {
        _scene.Frame();
        // The log gathers draws over frames, so a second call in the same test would list the
        // first frame's objects again.
        return [.. _scene.DrawsOf(_camera).Select(d => d.Renderer!.SceneObject.Name)];
    }

    [Fact]
    public void Opaque_objects_draw_by_queue_then_nearer_distance_band_then_material()
    {
        // The nearest cube, yet expected last: the queue is compared before the distance.
        Add("alpha test", new(0, 0, 5), Queued(_a, 2450));
        Add("far a", new(0, 0, 40), _a);
        Add("near b", new(0, 0, 10), _b);
        Add("near a", new(0, 0, 14), _a); // in near b's distance band (7.75 to 15.75): grouped by material before it

        Assert.Equal(["near a", "near b", "far a", "alpha test"], DrawnNames());
    }

    [Fact]
    public void Transparent_objects_draw_by_queue_then_back_to_front_then_material()
    {
        // Tuple elements are evaluated left to right, so a's copy is made first and keeps the
        // lower instance id.
        var (a, b) = (Queued(_a, 3000), Queued(_b, 3000));
        Add("overlay", new(0, 0, 50), Queued(_a, 3100));
        Add("near a", new(0, 0, 3), a);
        Add("level b", new(2, 0, 10), b);
        Add("far b", new(0, 0, 30), b);
        Add("level a", new(-2, 0, 10), a); // as far as level b: grouped by material before it

        Assert.Equal(["far b", "level a", "level b", "near a", "overlay"], DrawnNames());
    }
}
