/*
 * Draws the main light's shadow casters, cascade by cascade, into one temporary atlas and
 * publishes the values lit shaders need to sample it. Setup has to succeed first: it stores the
 * atlas size, the fade inputs and the cascade slices in fields that the later steps read.
 * Configure then obtains the atlas and selects the filter keyword, Execute records the casters and
 * receiver values, and OnFinishCameraStackRendering gives the atlas back. These fields describe
 * one camera at a time, so the next Setup overwrites them.
 */
using System.Numerics;
using Engine;
using Engine.Device;
using Engine.Pipeline;
using Engine.Rendering;

namespace RenderFeature;

public sealed partial class CustomShadowFeature
{
    /// <summary>
    /// Renders the main light's cascades into one shadow atlas and sends the receiver values, receiver keywords and
    /// the filter mode's keywords and parameters. Allocates nothing per frame: its arrays are made once and reused.
    /// </summary>
    public sealed partial class CustomShadowPass : RenderPass
    {
        /// <summary>
        /// Sizes the per-cascade arrays. Setup writes one slice and one sphere per cascade, so the
        /// pipeline's cascade count must not exceed this.
        /// </summary>
        const int k_MaxCascades = 4;
        const int k_ShadowmapBufferBits = 16;
        const string m_ProfilerTag = "Render Custom Main Light Shadowmap";

        const string PCFKeyword = "_PCF";
        const string PCSSKeyword = "_PCSS";
        /// <summary>
        /// This class only ever switches this keyword and the next two off, so that they cannot
        /// stay active beside the PCF or PCSS filter.
        /// </summary>
        const string ESMKeyword = "_ESM";
        const string VSMKeyword = "_VSM";
        const string EVSMKeyword = "_EVSM";
        const string MainLightShadowsKeyword = "_MAIN_LIGHT_SHADOWS";
        const string MainLightShadowsCascadeKeyword = "_MAIN_LIGHT_SHADOWS_CASCADE";
        const string SoftShadowsKeyword = "_SHADOWS_SOFT";

        float m_MaxShadowDistanceSq;
        float m_CascadeBorder;
        int m_ShadowmapWidth;
        /// <summary>
        /// Half the pipeline's configured height when there are two cascades; see Setup.
        /// </summary>
        int m_ShadowmapHeight;
        int m_ShadowCasterCascadesCount;
        readonly CustomShadowSettings m_Settings;
        readonly int m_MainLightShadowmapID;
        /// <summary>
        /// Set by Configure and null again once the camera stack has finished, so receiver
        /// constants can be sent only between the two.
        /// </summary>
        RenderTexture? m_MainLightShadowmapTexture;
        /// <summary>
        /// One entry per cascade plus a last one for positions beyond them all.
        /// </summary>
        readonly Matrix4x4[] m_MainLightShadowMatrices;
        readonly ShadowSliceData[] m_CascadeSlices;
        /// <summary>
        /// One sphere per cascade, used both to cull its casters and to let receivers choose a
        /// cascade; W is the radius.
        /// </summary>
        readonly Vector4[] m_CascadeSplitDistances;
        readonly Vector4[] m_CascadeTileBounds;

        public CustomShadowPass(CustomShadowSettings settings)
        {
            // The settings object is kept by reference, so a filter type or sample count changed
            // later takes effect without building a new pass.
            m_Settings = settings;
            RenderPassEvent = settings.evt;
            m_MainLightShadowMatrices = new Matrix4x4[k_MaxCascades + 1];
            m_CascadeSlices = new ShadowSliceData[k_MaxCascades];
            m_CascadeSplitDistances = new Vector4[k_MaxCascades];
            m_CascadeTileBounds = new Vector4[k_MaxCascades];

            MainLightShadowConstantBuffer._WorldToShadow = Shader.PropertyToID("_MainLightWorldToShadow");
            MainLightShadowConstantBuffer._ShadowParams = Shader.PropertyToID("_MainLightShadowParams");
            MainLightShadowConstantBuffer._CascadeShadowSplitSpheres0 = Shader.PropertyToID("_CascadeShadowSplitSpheres0");
            MainLightShadowConstantBuffer._CascadeShadowSplitSpheres1 = Shader.PropertyToID("_CascadeShadowSplitSpheres1");
            MainLightShadowConstantBuffer._CascadeShadowSplitSpheres2 = Shader.PropertyToID("_CascadeShadowSplitSpheres2");
            MainLightShadowConstantBuffer._CascadeShadowSplitSpheres3 = Shader.PropertyToID("_CascadeShadowSplitSpheres3");
            MainLightShadowConstantBuffer._CascadeShadowSplitSphereRadii = Shader.PropertyToID("_CascadeShadowSplitSphereRadii");
            MainLightShadowConstantBuffer._ShadowOffset0 = Shader.PropertyToID("_MainLightShadowOffset0");
            MainLightShadowConstantBuffer._ShadowOffset1 = Shader.PropertyToID("_MainLightShadowOffset1");
            MainLightShadowConstantBuffer._ShadowmapSize = Shader.PropertyToID("_MainLightShadowmapSize");
            MainLightShadowConstantBuffer._ShadowTileBounds = Shader.PropertyToID("_MainLightShadowTileBounds");
            m_MainLightShadowmapID = Shader.PropertyToID("_MainLightShadowmapTexture");

            CustomShadowUniform.PCFSampleCountID = Shader.PropertyToID("_PCFSampleCount");
            CustomShadowUniform.PCFSizeID = Shader.PropertyToID("_PCFSampleSeprateSize");
            CustomShadowUniform.PCSSLightSizeID = Shader.PropertyToID("_PCSSLightSize");
            CustomShadowUniform.PCSSLightFrustumWidthID = Shader.PropertyToID("_PCSSLightFrustumWidth");
            CustomShadowUniform.PCSSNearPlaneID = Shader.PropertyToID("_PCSSNearPlane");
            CustomShadowUniform.PCSSBlockSearchCountID = Shader.PropertyToID("_PCSSBlockSearchCount");
        }

        /// <summary>Whether the pass can run for this camera; fits the cascades when it can.</summary>
        public bool Setup(ref RenderingData renderingData)
        {
            // An index of -1 means that the camera has no main light, so VisibleLights must not be
            // indexed with it.
            int shadowLightIndex = renderingData.LightData.MainLightIndex;
            if (shadowLightIndex == -1) return false;

            var shadowLight = renderingData.LightData.VisibleLights[shadowLightIndex];
            var light = shadowLight.Light;
            if (light.Shadows == LightShadows.None) return false;
            if (shadowLight.LightType != LightType.Directional) Log.Warning("Only directional lights are supported as main light.");
            // Only the result matters here, not the bounds: without caster bounds for this light
            // there is nothing to fit cascades to.
            if (!renderingData.CullResults.GetShadowCasterBounds(shadowLightIndex, out _)) return false;

            ref var shadowData = ref renderingData.ShadowData;
            int cascadesCount = shadowData.MainLightShadowCascadesCount;
            m_ShadowCasterCascadesCount = cascadesCount;
            // The tile size is taken from the full configured height, before the halving below.
            int shadowResolution = ShadowUtils.GetMaxTileResolutionInAtlas(shadowData.MainLightShadowmapWidth,
                shadowData.MainLightShadowmapHeight, cascadesCount);
            m_ShadowmapWidth = shadowData.MainLightShadowmapWidth;
            // Two cascades need a single row of tiles, so half the height is enough: a configured
            // 2048 by 2048 becomes 2048 by 1024, which fits two tiles of 1024 side by side.
            m_ShadowmapHeight = cascadesCount == 2 ? shadowData.MainLightShadowmapHeight >> 1 : shadowData.MainLightShadowmapHeight;
            float maxShadowDistance = renderingData.CameraData.MaxShadowDistance;
            m_MaxShadowDistanceSq = maxShadowDistance * maxShadowDistance;
            m_CascadeBorder = shadowData.MainLightShadowCascadeBorder;
            // Without cascades the pass still runs: it draws no slice, and the receiver matrices
            // all become the no-shadow one.
            if (cascadesCount < 1) return true;

            for (int cascadeIndex = 0; cascadeIndex < cascadesCount; cascadeIndex++)
            {
                // Fits one cascade and stores its sphere and slice at the same index, which is how
                // the drawing loop and the receiver constants find them again.
                bool success = ShadowUtils.ExtractDirectionalLightMatrix(renderingData.CullResults, shadowData, shadowLightIndex,
                    cascadeIndex, m_ShadowmapWidth, m_ShadowmapHeight, shadowResolution, light.ShadowNearPlane,
                    out m_CascadeSplitDistances[cascadeIndex], out m_CascadeSlices[cascadeIndex]);
                // One failed cascade rejects the whole pass. The fields are then partly
                // overwritten, which does no harm as long as the caller does not queue the pass,
                // as AddRenderPasses ensures.
                if (!success) return false;
            }
            return true;
        }

        public override void Configure(CommandBuffer cmd, RenderTextureDescriptor cameraTextureDescriptor)
        {
            // Uses the size stored by Setup, so the atlas matches the slice offsets computed
            // there. Each texture obtained here is handed back in OnFinishCameraStackRendering.
            m_MainLightShadowmapTexture = ShadowUtils.GetTemporaryShadowTexture(m_ShadowmapWidth, m_ShadowmapHeight, k_ShadowmapBufferBits);
            ConfigureTarget(RenderTargetIdentifier.Of(m_MainLightShadowmapTexture));
            ConfigureClear(ClearFlags.All, Color.Black);
            // Default and NoShadow both take the last branch, which leaves no filter keyword on.
            switch (m_Settings.shadowType)
            {
                case ShadowType.PCSS: OnlyEnableKeyword(cmd, PCSSKeyword); break;
                case ShadowType.PCF: OnlyEnableKeyword(cmd, PCFKeyword); break;
                default: DisableAllKeyword(cmd); break;
            }
        }

        public override void Execute(RenderContext context, ref RenderingData renderingData) =>
            RenderMainLightExponentialShadowmap(context, ref renderingData.CullResults, ref renderingData.LightData, ref renderingData.ShadowData);

        /// <summary>
        /// The atlas is released here and not at the end of Execute, because lit shaders sample it
        /// in draws that follow this pass.
        /// </summary>
        public override void OnFinishCameraStackRendering(CommandBuffer cmd)
        {
            ArgumentNullException.ThrowIfNull(cmd);
            if (m_MainLightShadowmapTexture.IsAlive())
            {
                RenderTargetPool.ReleaseTemporary(m_MainLightShadowmapTexture!);
                // Clearing the field makes a repeated call do nothing, so the same texture is not
                // returned to the pool twice.
                m_MainLightShadowmapTexture = null;
            }
        }

        void DisableAllKeyword(CommandBuffer cmd)
        {
            cmd.DisableShaderKeyword(PCFKeyword);
            cmd.DisableShaderKeyword(PCSSKeyword);
            cmd.DisableShaderKeyword(ESMKeyword);
            cmd.DisableShaderKeyword(VSMKeyword);
            cmd.DisableShaderKeyword(EVSMKeyword);
        }

        /// <summary>
        /// Switches everything off before switching one on, so changing from PCF to PCSS cannot
        /// leave both keywords active.
        /// </summary>
        void OnlyEnableKeyword(CommandBuffer cmd, string keyword)
        {
            DisableAllKeyword(cmd);
            cmd.EnableShaderKeyword(keyword);
        }

        void RenderMainLightExponentialShadowmap(RenderContext context, ref CullResults cullResults, ref LightData lightData, ref ShadowData shadowData)
        {
            // NoShadow leaves before any caster or receiver value is recorded. Configure has
            // already obtained the atlas by then, and it is still released when the camera stack
            // finishes.
            if (m_Settings.shadowType == ShadowType.NoShadow) return;
            int shadowLightIndex = lightData.MainLightIndex;
            if (shadowLightIndex == -1) return;

            var shadowLight = lightData.VisibleLights[shadowLightIndex];
            var cmd = CommandBufferPool.Get(m_ProfilerTag);
            // One settings value serves all cascades; only its culling sphere changes from slice
            // to slice.
            var settings = new ShadowDrawingSettings(cullResults, shadowLightIndex);
            for (int cascadeIndex = 0; cascadeIndex < m_ShadowCasterCascadesCount; cascadeIndex++)
            {
                ref var slice = ref m_CascadeSlices[cascadeIndex];
                // Has to be set before the slice is drawn, since it limits the casters to those
                // that matter for this cascade.
                settings.SplitData.CullingSphere = m_CascadeSplitDistances[cascadeIndex];
                // The bias depends on the slice's projection and resolution, so it is worked out
                // again for each cascade and recorded ahead of that cascade's draws.
                var shadowBias = ShadowUtils.GetShadowBias(shadowLight, shadowLightIndex, shadowData, slice.ProjectionMatrix, slice.Resolution);
                ShadowUtils.SetupShadowCasterConstantBuffer(cmd, shadowLight, shadowBias);
                ShadowUtils.RenderShadowSlice(cmd, context, slice, settings, slice.ProjectionMatrix, slice.ViewMatrix);
            }

            // Sends only the parameters of the selected filter; the other filter's globals keep
            // their last values, which its disabled keyword leaves unused.
            switch (m_Settings.shadowType)
            {
                case ShadowType.PCSS:
                    cmd.SetGlobalFloat(CustomShadowUniform.PCSSLightSizeID, m_Settings.pcssLightSize);
                    cmd.SetGlobalFloat(CustomShadowUniform.PCSSLightFrustumWidthID, m_Settings.pcssLightFrustumWidth);
                    cmd.SetGlobalFloat(CustomShadowUniform.PCSSNearPlaneID, m_Settings.pcssNearPlane);
                    cmd.SetGlobalFloat(CustomShadowUniform.PCSSBlockSearchCountID, m_Settings.pcssBlockSearchCount);
                    break;
                case ShadowType.PCF:
                    cmd.SetGlobalFloat(CustomShadowUniform.PCFSizeID, m_Settings.pcfSampleSeprateSize);
                    break;
            }
            // Stands outside the switch, so the sample count is also sent for PCSS and Default.
            cmd.SetGlobalFloat(CustomShadowUniform.PCFSampleCountID, m_Settings.pcfSampleCount);

            var lightShadows = shadowLight.Light.Shadows;
            // Soft shadows need both the light's own setting and the pipeline's support; either
            // one missing gives hard shadows.
            bool softShadows = lightShadows == LightShadows.Soft && shadowData.SupportsSoftShadows;
            cmd.SetKeyword(MainLightShadowsKeyword, lightShadows != LightShadows.None);
            // Uses the same condition as the split spheres in the receiver constants: a single
            // cascade leaves nothing to choose between.
            cmd.SetKeyword(MainLightShadowsCascadeKeyword, shadowData.MainLightShadowCascadesCount > 1);
            cmd.SetKeyword(SoftShadowsKeyword, softShadows);
            SetupMainLightShadowReceiverConstants(cmd, shadowLight, ref shadowData);

            context.ExecuteCommandBuffer(cmd);
            // The buffer goes back to the pool only after the context has been given its commands,
            // because the pool may hand it out again.
            CommandBufferPool.Release(cmd);
        }

        /// <summary>
        /// Turns the slices stored by Setup into the globals that receivers read. It records into
        /// the caller's buffer after the casters, so the values take effect once the atlas is
        /// drawn.
        /// </summary>
        void SetupMainLightShadowReceiverConstants(CommandBuffer cmd, in VisibleLight shadowLight, ref ShadowData shadowData)
        {
            int cascadeCount = m_ShadowCasterCascadesCount;
            var light = shadowLight.Light;
            bool softShadows = light.Shadows == LightShadows.Soft && shadowData.SupportsSoftShadows;
            for (int i = 0; i < cascadeCount; i++) m_MainLightShadowMatrices[i] = m_CascadeSlices[i].ShadowTransform;

            // Beyond the last cascade the receiver's shadow coordinate lands outside the map: no shadow.
            var noOpShadowMatrix = new Matrix4x4 { M33 = SystemInfo.UsesReversedZBuffer ? 1f : 0f };
            // The bound is inclusive because the array is one longer than the maximum cascade
            // count. With two cascades, entries 2, 3 and 4 are filled, which also replaces
            // matrices left by a camera that had more cascades.
            for (int i = cascadeCount; i <= k_MaxCascades; i++) m_MainLightShadowMatrices[i] = noOpShadowMatrix;

            float invShadowAtlasWidth = 1f / m_ShadowmapWidth;
            float invShadowAtlasHeight = 1f / m_ShadowmapHeight;
            // Half a texel in texture coordinates: a width of 2048 gives 0.5 / 2048, about
            // 0.000244.
            float invHalfShadowAtlasWidth = 0.5f * invShadowAtlasWidth;
            float invHalfShadowAtlasHeight = 0.5f * invShadowAtlasHeight;

            cmd.SetGlobalTexture(m_MainLightShadowmapID, RenderTargetIdentifier.Of(m_MainLightShadowmapTexture!));
            // Derives the fade towards the maximum shadow distance; the distance goes in squared,
            // as Setup stored it.
            ShadowUtils.GetShadowFadeScaleAndBias(m_MaxShadowDistanceSq, m_CascadeBorder, out float shadowFadeScale, out float shadowFadeBias);
            cmd.SetGlobalMatrixArray(MainLightShadowConstantBuffer._WorldToShadow, m_MainLightShadowMatrices);
            // Packed as X strength, Y soft-shadow flag, Z fade scale and W fade bias; the shaders
            // have to unpack it in this order.
            cmd.SetGlobalVector(MainLightShadowConstantBuffer._ShadowParams,
                new Vector4(light.ShadowStrength, softShadows ? 1f : 0f, shadowFadeScale, shadowFadeBias));

            if (m_ShadowCasterCascadesCount > 1)
            {
                cmd.SetGlobalVector(MainLightShadowConstantBuffer._CascadeShadowSplitSpheres0, m_CascadeSplitDistances[0]);
                cmd.SetGlobalVector(MainLightShadowConstantBuffer._CascadeShadowSplitSpheres1, m_CascadeSplitDistances[1]);
                cmd.SetGlobalVector(MainLightShadowConstantBuffer._CascadeShadowSplitSpheres2, m_CascadeSplitDistances[2]);
                cmd.SetGlobalVector(MainLightShadowConstantBuffer._CascadeShadowSplitSpheres3, m_CascadeSplitDistances[3]);
                // Squared radii can be compared with a squared distance, which spares the shader a
                // square root: a radius of 10 is sent as 100.
                cmd.SetGlobalVector(MainLightShadowConstantBuffer._CascadeShadowSplitSphereRadii, new Vector4(
                    m_CascadeSplitDistances[0].W * m_CascadeSplitDistances[0].W,
                    m_CascadeSplitDistances[1].W * m_CascadeSplitDistances[1].W,
                    m_CascadeSplitDistances[2].W * m_CascadeSplitDistances[2].W,
                    m_CascadeSplitDistances[3].W * m_CascadeSplitDistances[3].W));
            }

            if (shadowData.SupportsSoftShadows)
            {
                // The two offsets lie half a texel down, one to the left and one to the right. For
                // an atlas of 2048 by 1024 they are about (-0.000244, -0.000488) and (0.000244,
                // -0.000488).
                cmd.SetGlobalVector(MainLightShadowConstantBuffer._ShadowOffset0, new Vector4(-invHalfShadowAtlasWidth, -invHalfShadowAtlasHeight, 0f, 0f));
                cmd.SetGlobalVector(MainLightShadowConstantBuffer._ShadowOffset1, new Vector4(invHalfShadowAtlasWidth, -invHalfShadowAtlasHeight, 0f, 0f));
            }

            // The PCF and PCSS filters measure their radii in texels and keep their taps inside the cascade's tile,
            // whatever the soft-shadow support.
            cmd.SetGlobalVector(MainLightShadowConstantBuffer._ShadowmapSize, new Vector4(invShadowAtlasWidth, invShadowAtlasHeight, m_ShadowmapWidth, m_ShadowmapHeight));
            for (int i = 0; i < cascadeCount; i++)
            {
                ref var slice = ref m_CascadeSlices[i];
                // X and Y are the tile's lower corner and Z and W its upper one, as fractions of
                // the atlas. In an atlas of 2048 by 1024, a tile of 1024 at offset (1024, 0) gives
                // (0.5, 0, 1, 1).
                m_CascadeTileBounds[i] = new Vector4(slice.OffsetX * invShadowAtlasWidth, slice.OffsetY * invShadowAtlasHeight,
                    (slice.OffsetX + slice.Resolution) * invShadowAtlasWidth, (slice.OffsetY + slice.Resolution) * invShadowAtlasHeight);
            }
            // Sends only the entries filled above; the span is a view of the array, so slicing it
            // allocates nothing.
            cmd.SetGlobalVectorArray(MainLightShadowConstantBuffer._ShadowTileBounds, m_CascadeTileBounds.AsSpan(0, cascadeCount));
        }
    }
}
