/*
 * Walks the renderers and then the queued indirect draws, and submits a depth draw for each one
 * whose box can throw a shadow into a single cascade. Draw builds a CasterVolume from the light's
 * axes and the split's culling sphere, and both loops filter against it before they look up a pass
 * and bind a program. No viewport or view and projection is set here, so these must be in place
 * before Draw runs, as ShadowUtils.RenderShadowSlice does by executing its command buffer first.
 */
using System.Numerics;
using Engine.Device;
using Engine.Rendering;

namespace Engine.Pipeline;

/// <summary>
/// Draws a light's shadow casters with their "ShadowCaster" pass: enabled mesh renderers that cast shadows and this
/// frame's queued indirect draws that cast shadows, on the camera's layers, whose shadow can fall into the split's
/// culling sphere. Allocates nothing.
/// </summary>
sealed class ShadowCasterDrawer(IGraphicsDevice device, ShaderBinder binder)
{
    public const string ShadowCasterTag = "ShadowCaster";

    // Casters just outside the sphere still fill the tile's guard band.
    const float SphereMargin = 1.1f;

    public void Draw(in ShadowDrawingSettings settings, List<DrawnObject>? log)
    {
        var cull = settings.CullResults;
        var lights = cull.VisibleLights;
        // The unsigned cast turns a negative index into a huge value, so one comparison rejects
        // both ends of the range and nothing is drawn.
        if ((uint)settings.LightIndex >= (uint)lights.Count) return;
        var camera = cull.Camera;
        var volume = new CasterVolume(lights[settings.LightIndex].LocalToWorldMatrix, settings.SplitData.CullingSphere);

        var renderers = Renderer.AllRenderers;
        for (int r = 0; r < renderers.Count; r++)
        {
            if (renderers[r] is not MeshRenderer renderer || renderer.ShadowCastingMode == ShadowCastingMode.Off) continue;
            if (!renderer.IsActiveAndEnabled || (camera.CullingMask & (1 << renderer.Layer)) == 0 || !renderer.Mesh.IsAlive()) continue;
            if (!volume.Reaches(renderer.Bounds)) continue;
            var mesh = renderer.Mesh!;
            var materials = renderer.SharedMaterials;
            // Submeshes pair with materials by index and the shorter list wins: with 3 submeshes
            // and 2 materials, only submeshes 0 and 1 cast.
            int count = Math.Min(mesh.SubMeshCount, materials.Length);
            var objectToWorld = renderer.Transform.LocalToWorldMatrix;
            for (int s = 0; s < count; s++)
            {
                var material = materials[s];
                if (!material.IsAlive()) continue;
                int passIndex = material!.Shader.FindPassByLightMode(ShadowCasterTag);
                if (passIndex < 0) continue;
                var pass = material.Shader.Passes[passIndex];
                if (!binder.TryProgram(material, pass, out var program)) continue;
                binder.Bind(program, material, objectToWorld);
                var sub = mesh.GetSubMesh(s);
                device.Draw(new DrawIndexed(program, mesh.GetVertexArray(device), sub.IndexCount, sub.IndexStart, sub.BaseVertex) { State = pass.State });
                // Logged only after the draw is issued, so casters skipped above never appear in
                // the log.
                log?.Add(new DrawnObject(camera, renderer, null, material, passIndex));
            }
        }

        var draws = Graphics.QueuedIndirectDraws;
        for (int i = 0; i < draws.Count; i++)
        {
            var draw = draws[i];
            if (draw.CastShadows == ShadowCastingMode.Off || !CullResults.DrawsFor(draw, camera) || !volume.Reaches(draw.Bounds)) continue;
            if (!draw.Mesh.IsAlive() || !draw.Material.IsAlive() || !draw.Arguments.IsValid) continue;
            int passIndex = draw.Material.Shader.FindPassByLightMode(ShadowCasterTag);
            if (passIndex < 0) continue;
            var pass = draw.Material.Shader.Passes[passIndex];
            if (!binder.TryProgram(draw.Material, pass, out var program)) continue;
            // An indirect draw gets the identity as its object matrix, while its Bounds are tested
            // in world space like a renderer's.
            binder.Bind(program, draw.Material, Matrix4x4.Identity, draw.Properties);
            device.DrawIndirect(new DrawIndexedIndirect(program, draw.Mesh.GetVertexArray(device), draw.Arguments.GetHandle(device), draw.ArgumentsOffset)
            {
                State = pass.State,
            });
            log?.Add(new DrawnObject(camera, null, draw, draw.Material, passIndex));
        }
    }

    /// <summary>The sphere swept away from the light: a box can shadow it when it overlaps the sphere's square across the light and does not lie wholly beyond it.</summary>
    readonly struct CasterVolume
    {
        readonly Vector3 _right, _up, _forward, _centre;
        readonly float _radius;

        public CasterVolume(in Matrix4x4 lightToWorld, Vector4 sphere)
        {
            // The rows of the matrix are the light's axes in world space; normalizing strips any
            // scale, which would otherwise distort the distances compared in Reaches.
            _right = Vector3.Normalize(new Vector3(lightToWorld.M11, lightToWorld.M12, lightToWorld.M13));
            _up = Vector3.Normalize(new Vector3(lightToWorld.M21, lightToWorld.M22, lightToWorld.M23));
            _forward = Vector3.Normalize(new Vector3(lightToWorld.M31, lightToWorld.M32, lightToWorld.M33));
            _centre = new Vector3(sphere.X, sphere.Y, sphere.Z);
            _radius = sphere.W * SphereMargin;
        }

        public bool Reaches(in Bounds bounds)
        {
            // The first two tests are symmetric across the light, but the last is one-sided. With
            // a radius of 11, a box 500 units towards the light passes, while one whose nearest
            // point lies 12 units beyond the centre fails.
            var d = bounds.Center - _centre;
            var e = bounds.Extents;
            return MathF.Abs(Vector3.Dot(d, _right)) <= _radius + Reach(e, _right)
                && MathF.Abs(Vector3.Dot(d, _up)) <= _radius + Reach(e, _up)
                && Vector3.Dot(d, _forward) - Reach(e, _forward) <= _radius;
        }

        /// <summary>
        /// Half the box's length when projected on a unit axis: extents (1, 2, 3) on axis (0, 0.6,
        /// 0.8) give 1.2 + 2.4 = 3.6.
        /// </summary>
        static float Reach(Vector3 extents, Vector3 axis) =>
            extents.X * MathF.Abs(axis.X) + extents.Y * MathF.Abs(axis.Y) + extents.Z * MathF.Abs(axis.Z);
    }
}
