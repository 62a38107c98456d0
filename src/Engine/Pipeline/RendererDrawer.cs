/*
 * Turns a camera's cull results into device draws along two paths. DrawRenderers collects matching
 * submeshes into a reused list, sorts it and draws it; DrawQueuedIndirect draws matching queued
 * draws in queue order, without sorting or filtering settings. Both choose the pass by the drawing
 * settings, then get the program and bind its values through the shared ShaderBinder before
 * drawing.
 */
using System.Numerics;
using Engine.Device;
using Engine.Rendering;

namespace Engine.Pipeline;

/// <summary>Filters, sorts and draws culled renderers and queued indirect draws. Reuses its lists: allocates nothing per frame.</summary>
sealed class RendererDrawer(IGraphicsDevice device, ShaderBinder binder)
{
    readonly record struct Item(MeshRenderer Renderer, Mesh Mesh, int SubMesh, Material Material, int Pass, int Queue, float Distance, int MaterialId);

    readonly struct ItemOrder(SortingCriteria criteria) : IComparer<Item>
    {
        /// <summary>
        /// Criteria apply in a fixed order: queue, distance, then material. Back to front wins if
        /// both distance flags are set, and a result of 0 leaves collection order to the stable
        /// sort.
        /// </summary>
        public int Compare(Item a, Item b)
        {
            if ((criteria & SortingCriteria.RenderQueue) != 0 && a.Queue != b.Queue) return a.Queue.CompareTo(b.Queue);
            if ((criteria & SortingCriteria.BackToFront) != 0)
            {
                int far = b.Distance.CompareTo(a.Distance);
                if (far != 0) return far;
            }
            else if ((criteria & SortingCriteria.QuantizedFrontToBack) != 0)
            {
                int near = Quantize(a.Distance).CompareTo(Quantize(b.Distance));
                if (near != 0) return near;
            }
            if ((criteria & SortingCriteria.OptimizeStateChanges) != 0 && a.MaterialId != b.MaterialId) return a.MaterialId.CompareTo(b.MaterialId);
            return 0;
        }

        /// <summary>
        /// Groups distances into bands that widen with depth, so material order can decide within a
        /// band: 10 gives log2(41), band 5, as does 15, while 16 gives log2(65), band 6.
        /// </summary>
        static int Quantize(float distance) => (int)MathF.Log2(1f + distance * 4f);
    }

    readonly List<Item> _items = [];

    public List<DrawnObject>? Log { get; set; }

    public void DrawRenderers(CullResults cull, in DrawingSettings drawing, in FilteringSettings filtering)
    {
        var camera = cull.Camera;
        var eye = camera.Transform.Position;
        _items.Clear();
        var renderers = cull.VisibleRenderers;
        for (int r = 0; r < renderers.Count; r++)
        {
            if (renderers[r] is not MeshRenderer renderer || !renderer.Mesh.IsAlive()) continue;
            if (renderer.ShadowCastingMode == ShadowCastingMode.ShadowsOnly) continue;
            // Layer 3 tests bit 8 of the layer mask; for rendering layers, one shared bit is
            // enough.
            if ((filtering.LayerMask & (1 << renderer.Layer)) == 0 || (renderer.RenderingLayerMask & filtering.RenderingLayerMask) == 0) continue;
            var mesh = renderer.Mesh!;
            var materials = renderer.SharedMaterials;
            // Submeshes and materials pair by index, so a mesh with three submeshes and two
            // materials draws only the first two.
            int count = Math.Min(mesh.SubMeshCount, materials.Length);
            float distance = Vector3.Distance(renderer.Bounds.Center, eye);
            for (int s = 0; s < count; s++)
            {
                var material = materials[s];
                if (!material.IsAlive() || !filtering.RenderQueueRange.Contains(material!.RenderQueue)) continue;
                // The pass tags choose the objects; an override material then draws them in place of their own.
                int ownPass = drawing.FindPass(material.Shader);
                if (ownPass < 0) continue;
                var drawn = drawing.OverrideMaterial.IsAlive() ? drawing.OverrideMaterial! : material;
                // The override's pass index comes from the settings and may not exist in that
                // material, hence the range check below.
                int pass = drawn == material ? ownPass : drawing.OverrideMaterialPassIndex;
                if (pass < 0 || pass >= drawn.PassCount) continue;
                // The queue is that of the object's own material even under an override, so the
                // override does not change queue order; the material id is that of the material
                // drawn.
                _items.Add(new Item(renderer, mesh, s, drawn, pass, material.RenderQueue, distance, drawn.InstanceId));
            }
        }
        StableSort.Sort(_items, new ItemOrder(drawing.Sorting.Criteria));

        foreach (var item in _items)
        {
            var pass = item.Material.Shader.Passes[item.Pass];
            // A variant that failed to build skips this draw only, and nothing is logged for it
            // here.
            if (!binder.TryProgram(item.Material, pass, out var program)) continue;
            binder.Bind(program, item.Material, item.Renderer.Transform.LocalToWorldMatrix);
            var sub = item.Mesh.GetSubMesh(item.SubMesh);
            device.Draw(new DrawIndexed(program, item.Mesh.GetVertexArray(device), sub.IndexCount, sub.IndexStart, sub.BaseVertex) { State = pass.State });
            Log?.Add(new DrawnObject(camera, item.Renderer, null, item.Material, item.Pass));
        }
    }

    /// <summary>The queued indirect draws of this frame that belong to the camera and lie in its culling volume.</summary>
    public void DrawQueuedIndirect(CullResults cull, in DrawingSettings drawing)
    {
        var draws = Graphics.QueuedIndirectDraws;
        for (int i = 0; i < draws.Count; i++)
        {
            var draw = draws[i];
            // The queue is shared by the frame's cameras, so each draw is matched to this camera
            // and its bounds tested here.
            if (!CullResults.DrawsFor(draw, cull.Camera) || !cull.IsVisible(draw.Bounds)) continue;
            if (!draw.Mesh.IsAlive() || !draw.Material.IsAlive() || !draw.Arguments.IsValid) continue;
            int ownPass = drawing.FindPass(draw.Material.Shader);
            if (ownPass < 0) continue;
            var material = drawing.OverrideMaterial.IsAlive() ? drawing.OverrideMaterial! : draw.Material;
            int passIndex = material == draw.Material ? ownPass : drawing.OverrideMaterialPassIndex;
            if (passIndex < 0 || passIndex >= material.PassCount) continue;
            var pass = material.Shader.Passes[passIndex];
            if (!binder.TryProgram(material, pass, out var program)) continue;
            // The object matrix is identity, and the draw's own properties are applied after the
            // material's, so they win where names match.
            binder.Bind(program, material, Matrix4x4.Identity, draw.Properties);
            device.DrawIndirect(new DrawIndexedIndirect(program, draw.Mesh.GetVertexArray(device), draw.Arguments.GetHandle(device), draw.ArgumentsOffset)
            {
                State = pass.State,
            });
            Log?.Add(new DrawnObject(cull.Camera, null, draw, material, passIndex));
        }
    }
}
