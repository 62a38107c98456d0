using System.Numerics;
using Engine.Rendering;

namespace Engine.Pipeline;

/// <summary>
/// The pipeline's shadow routines for passes that render a light's shadow map: atlas tiling, directional cascade
/// matrices, bias, the shadow-caster constants, slice drawing, the temporary shadow texture and the distance fade.
/// </summary>
public static class ShadowUtils
{
    /// <summary>Read by shadow-caster passes: x depth bias along the light, y normal bias (world units, negative pushes away).</summary>
    public static readonly int ShadowBiasId = Shader.PropertyToID("_ShadowBias");

    /// <summary>Read by shadow-caster passes: the direction towards the light.</summary>
    public static readonly int LightDirectionId = Shader.PropertyToID("_LightDirection");

    /// <summary>The filter widening of the bias for soft shadows, in texels.</summary>
    const float SoftShadowKernelRadius = 2.5f;

    const string ShadowTextureName = "Shadowmap";

    /// <summary>The largest square tile size at which <paramref name="tileCount"/> tiles fit into the atlas.</summary>
    public static int GetMaxTileResolutionInAtlas(int atlasWidth, int atlasHeight, int tileCount) =>
        DirectionalCascades.MaxTileResolution(atlasWidth, atlasHeight, tileCount);

    /// <summary>
    /// Fits cascade <paramref name="cascadeIndex"/> of the directional light <paramref name="lightIndex"/> to the culling
    /// camera: its culling sphere and its slice (tile, view, projection, shadow transform). False when the light index,
    /// the cascade, its split or its tile is not usable.
    /// </summary>
    public static bool ExtractDirectionalLightMatrix(CullResults cullResults, in ShadowData shadowData, int lightIndex, int cascadeIndex,
        int shadowmapWidth, int shadowmapHeight, int shadowResolution, float shadowNearPlane,
        out Vector4 cascadeSplitDistance, out ShadowSliceData shadowSliceData)
    {
        cascadeSplitDistance = default;
        shadowSliceData = default;
        ArgumentNullException.ThrowIfNull(cullResults);
        var lights = cullResults.VisibleLights;
        if ((uint)lightIndex >= (uint)lights.Count || shadowResolution <= 0 || cullResults.Camera is not { } camera) return false;
        if (!DirectionalCascades.TrySplit(camera.NearClipPlane, shadowData.MaxShadowDistance, shadowData.MainLightShadowCascadesSplit,
                shadowData.MainLightShadowCascadesCount, cascadeIndex, out float from, out float to))
            return false;
        var (offsetX, offsetY) = DirectionalCascades.TileOffset(cascadeIndex, shadowResolution, shadowmapWidth);
        if (offsetX + shadowResolution > shadowmapWidth || offsetY + shadowResolution > shadowmapHeight) return false;

        Matrix4x4.Invert(camera.WorldToCameraMatrix, out var cameraToWorld);
        var sphere = DirectionalCascades.FrustumSliceSphere(cameraToWorld, camera.ProjectionMatrix, from, to);
        var rotation = Quaternion.CreateFromRotationMatrix(lights[lightIndex].LocalToWorldMatrix);
        float reach = CasterReach(cullResults, lightIndex, sphere, rotation);
        sphere = DirectionalCascades.FitLight(sphere, rotation, shadowResolution, reach, shadowNearPlane, out var view, out var projection);
        if (!float.IsFinite(sphere.X + sphere.Y + sphere.Z + sphere.W) || sphere.W <= 0f) return false;

        cascadeSplitDistance = sphere;
        shadowSliceData = new ShadowSliceData
        {
            ViewMatrix = view,
            ProjectionMatrix = projection,
            ShadowTransform = DirectionalCascades.ShadowTransform(view, projection, offsetX, offsetY, shadowResolution, shadowmapWidth, shadowmapHeight),
            OffsetX = offsetX,
            OffsetY = offsetY,
            Resolution = shadowResolution,
            SplitData = new ShadowSplitData { CullingSphere = sphere },
        };
        return true;
    }

    /// <summary>How far towards the light from the sphere's centre the light's shadow casters reach.</summary>
    static float CasterReach(CullResults cullResults, int lightIndex, Vector4 sphere, Quaternion rotation)
    {
        if (!cullResults.GetShadowCasterBounds(lightIndex, out var bounds)) return 0f;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var centre = new Vector3(sphere.X, sphere.Y, sphere.Z);
        // The corner of the box nearest the light along its direction.
        var extents = bounds.Extents;
        float nearest = Vector3.Dot(bounds.Center - centre, forward)
            - (extents.X * MathF.Abs(forward.X) + extents.Y * MathF.Abs(forward.Y) + extents.Z * MathF.Abs(forward.Z));
        return MathF.Max(0f, -nearest);
    }

    /// <summary>
    /// Depth and normal bias for a slice, in world units: the light's <see cref="Light.ShadowBias"/> and
    /// <see cref="Light.ShadowNormalBias"/> are counted in texels of the slice, widened for soft shadows.
    /// </summary>
    public static Vector4 GetShadowBias(in VisibleLight shadowLight, int shadowLightIndex, in ShadowData shadowData,
        Matrix4x4 lightProjectionMatrix, float shadowResolution)
    {
        if (shadowLightIndex < 0 || shadowResolution <= 0f || lightProjectionMatrix.M11 == 0f) return Vector4.Zero;
        // An orthographic projection maps 2 / M11 world units onto the tile.
        float texelSize = 2f / lightProjectionMatrix.M11 / shadowResolution;
        var light = shadowLight.Light;
        float depthBias = -light.ShadowBias * texelSize;
        float normalBias = -light.ShadowNormalBias * texelSize;
        if (light.Shadows == LightShadows.Soft && shadowData.SupportsSoftShadows)
        {
            depthBias *= SoftShadowKernelRadius;
            normalBias *= SoftShadowKernelRadius;
        }
        return new Vector4(depthBias, normalBias, 0f, 0f);
    }

    /// <summary>Records the values shadow-caster passes read: the bias and the direction towards the light.</summary>
    public static void SetupShadowCasterConstantBuffer(CommandBuffer cmd, in VisibleLight shadowLight, Vector4 shadowBias)
    {
        ArgumentNullException.ThrowIfNull(cmd);
        var m = shadowLight.LocalToWorldMatrix;
        var toLight = -Vector3.Normalize(new Vector3(m.M31, m.M32, m.M33));
        cmd.SetGlobalVector(ShadowBiasId, shadowBias);
        cmd.SetGlobalVector(LightDirectionId, new Vector4(toLight, 0f));
    }

    /// <summary>
    /// Draws the light's shadow casters into the slice's tile of the bound target: records the tile's viewport and the
    /// light's view and projection, runs what <paramref name="cmd"/> holds, draws the casters with their "ShadowCaster"
    /// pass, then records the camera's view and projection again for the passes after it.
    /// </summary>
    public static void RenderShadowSlice(CommandBuffer cmd, RenderContext context, in ShadowSliceData shadowSliceData,
        in ShadowDrawingSettings settings, Matrix4x4 projection, Matrix4x4 view)
    {
        ArgumentNullException.ThrowIfNull(cmd);
        ArgumentNullException.ThrowIfNull(context);
        cmd.SetViewport(new RectF(shadowSliceData.OffsetX, shadowSliceData.OffsetY, shadowSliceData.Resolution, shadowSliceData.Resolution));
        cmd.SetViewProjectionMatrices(view, projection);
        context.ExecuteCommandBuffer(cmd);
        cmd.Clear();
        context.DrawShadows(settings);
        var camera = settings.CullResults.Camera;
        cmd.SetViewProjectionMatrices(camera.WorldToCameraMatrix, camera.ProjectionMatrix);
    }

    /// <summary>A depth-only shadow map sampled with comparison, from the render pipeline's pool of temporary targets.</summary>
    public static RenderTexture GetTemporaryShadowTexture(int width, int height, int bits)
    {
        var descriptor = new RenderTextureDescriptor(width, height, RenderTextureFormat.Shadowmap, bits);
        return RenderTargetPool.GetTemporary(descriptor, FilterMode.Bilinear, ShadowTextureName);
    }

    /// <summary>
    /// The scale and bias that fade shadows out linearly over the last part of the shadow distance, applied to the
    /// squared distance to the camera: fade = saturate(distance² × scale + bias).
    /// </summary>
    public static void GetShadowFadeScaleAndBias(float maxShadowDistanceSq, float border, out float scale, out float bias)
    {
        if (border < 0.0001f)
        {
            // No border: a steep step at the shadow distance.
            const float multiplier = 1000f;
            scale = multiplier;
            bias = -maxShadowDistanceSq * multiplier;
            return;
        }
        float keep = 1f - border;
        float fadeStartSq = keep * keep * maxShadowDistanceSq;
        scale = 1f / (maxShadowDistanceSq - fadeStartSq);
        bias = -fadeStartSq / (maxShadowDistanceSq - fadeStartSq);
    }
}
