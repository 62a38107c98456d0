using System.Numerics;
using Engine.Rendering;

namespace Engine.Pipeline;

/// <summary>
/// What one camera sees: renderers and lights inside its culling volume (its view frustum, or its culling matrix when set)
/// and on layers of its culling mask. Reused from camera to camera.
/// </summary>
public sealed class CullResults
{
    readonly List<Renderer> _renderers = [];
    readonly List<VisibleLight> _lights = [];
    readonly Plane[] _planes = new Plane[6];

    public Camera Camera { get; private set; } = null!;

    public IReadOnlyList<Renderer> VisibleRenderers => _renderers;

    public IReadOnlyList<VisibleLight> VisibleLights => _lights;

    /// <summary>The six culling planes: left, right, bottom, top, near, far, pointing inwards.</summary>
    public ReadOnlySpan<Plane> CullingPlanes => _planes;

    public bool IsVisible(in Bounds bounds) => GeometryUtility.TestPlanesAabb(_planes, bounds);

    /// <summary>
    /// True when light <paramref name="lightIndex"/> has shadow casters to draw: enabled renderers that cast shadows on the
    /// camera's layers (and queued indirect draws that cast shadows), within the light's range unless it is directional.
    /// <paramref name="bounds"/> holds them all.
    /// </summary>
    public bool GetShadowCasterBounds(int lightIndex, out Bounds bounds)
    {
        bounds = default;
        if ((uint)lightIndex >= (uint)_lights.Count) return false;
        var light = _lights[lightIndex];
        bool directional = light.LightType == LightType.Directional;
        var reach = new Bounds(light.LocalToWorldMatrix.Translation, new Vector3(light.Range));
        bool found = false;
        var renderers = Renderer.AllRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (renderer.ShadowCastingMode == ShadowCastingMode.Off || !IsDrawable(renderer, Camera.CullingMask)) continue;
            var b = renderer.Bounds;
            if (!directional && !reach.Intersects(b)) continue;
            Add(ref bounds, ref found, b);
        }
        var draws = Graphics.QueuedIndirectDraws;
        for (int i = 0; i < draws.Count; i++)
        {
            var draw = draws[i];
            if (draw.CastShadows == ShadowCastingMode.Off || !DrawsFor(draw, Camera)) continue;
            if (!directional && !reach.Intersects(draw.Bounds)) continue;
            Add(ref bounds, ref found, draw.Bounds);
        }
        return found;
    }

    /// <summary>Whether a queued indirect draw belongs to <paramref name="camera"/>: its camera or none, and a layer in the mask.</summary>
    public static bool DrawsFor(in IndirectDraw draw, Camera camera) =>
        (draw.Camera is null || draw.Camera == camera) && (camera.CullingMask & (1 << draw.Layer)) != 0;

    static bool IsDrawable(Renderer renderer, int cullingMask) =>
        renderer.IsActiveAndEnabled && (cullingMask & (1 << renderer.Layer)) != 0 && (renderer is not MeshRenderer { Mesh: var mesh } || mesh.IsAlive());

    static void Add(ref Bounds bounds, ref bool found, in Bounds b)
    {
        if (found) bounds.Encapsulate(b);
        else bounds = b;
        found = true;
    }

    internal void Cull(Camera camera)
    {
        // Per-frame path: fills reused lists, allocates nothing.
        Camera = camera;
        _renderers.Clear();
        _lights.Clear();
        GeometryUtility.CalculateFrustumPlanes(camera.CullingMatrix, _planes);

        var renderers = Renderer.AllRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (!IsDrawable(renderer, camera.CullingMask) || !IsVisible(renderer.Bounds)) continue;
            _renderers.Add(renderer);
        }

        var lights = Light.AllLights;
        for (int i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            if (!light.IsActiveAndEnabled) continue;
            var placement = Matrix4x4.CreateFromQuaternion(light.Transform.Rotation) * Matrix4x4.CreateTranslation(light.Transform.Position);
            if (light.Type != LightType.Directional && !IsVisible(new Bounds(placement.Translation, new Vector3(light.Range)))) continue;
            _lights.Add(new VisibleLight(light, light.Type, light.FinalColor, placement, light.Range, light.SpotAngle));
        }
    }

    /// <summary>The brightest directional light, the first on a tie; -1 when there is none.</summary>
    internal int FindMainLight()
    {
        int main = -1;
        float brightest = float.NegativeInfinity;
        for (int i = 0; i < _lights.Count; i++)
        {
            if (_lights[i].LightType != LightType.Directional) continue;
            float intensity = _lights[i].Light.Intensity;
            if (intensity > brightest)
            {
                brightest = intensity;
                main = i;
            }
        }
        return main;
    }
}
