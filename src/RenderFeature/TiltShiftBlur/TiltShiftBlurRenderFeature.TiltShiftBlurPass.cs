/*
 * Records the tilt-shift effect into a pooled command buffer, using the camera colour target
 * handed over through Setup. Execute looks up the volume settings and passes control to Render,
 * which sizes the buffers, runs the blur iterations and composites through a full-size temporary
 * texture. Setup must come before Execute, because Render both reads and overwrites the stored
 * target. GetOptimizedDownsampleRatio and BufferSize together decide how small the blur buffers
 * get.
 */
using System.Numerics;
using Engine;
using Engine.Pipeline;
using Engine.Rendering;

namespace RenderFeature;

public sealed partial class TiltShiftBlurRenderFeature
{
    /// <summary>
    /// Blurs a downsampled copy of the camera image in ping-pong iterations, then composites it over the
    /// sharp image by the focus band. Shader passes: 0 and 1 blur (by quality), 2 composites.
    /// </summary>
    public sealed class TiltShiftBlurPass : RenderPass
    {
        public static readonly int Params;
        public static readonly int BlurredTex;
        public static readonly int BufferRT1;
        public static readonly int BufferRT2;
        public static readonly int TempRT;

        public const string PROFILER_TAG = "TiltShiftBlur";
        const string SHADER_NAME = "Hidden/CustomPostEffect/TiltShiftBlur";
        /// <summary>
        /// Follows the two blur passes, whose indices are the values of TiltShiftBlurQualityLevel;
        /// reordering the shader's passes means changing both.
        /// </summary>
        const int COMPOSITE_PASS = 2;

        readonly Material? tiltShiftBlurMat;
        /// <summary>
        /// Refreshed by Execute for each camera, so Render and GetOptimizedDownsampleRatio work
        /// with the settings of the camera being drawn.
        /// </summary>
        TiltShiftBlur? tiltShiftBlur;
        internal RenderTargetIdentifier currentTarget;
        readonly bool isMobileDevice;

        static TiltShiftBlurPass()
        {
            Params = Shader.PropertyToID("_Params");
            BlurredTex = Shader.PropertyToID("_BlurredTex");
            BufferRT1 = Shader.PropertyToID("_BufferRT1");
            BufferRT2 = Shader.PropertyToID("_BufferRT2");
            TempRT = Shader.PropertyToID("_TempRT");
        }

        public TiltShiftBlurPass(RenderPassEvent evt)
        {
            RenderPassEvent = evt;
            var shader = Shader.Find(SHADER_NAME);
            // If the shader is not found the material stays null, and Execute then returns without
            // recording.
            if (shader.IsAlive()) tiltShiftBlurMat = new Material(shader!) { DontSave = true };
            // Worked out once, as the platform does not change while the pass lives; any one of
            // the three signs is enough, so OpenGL ES counts as mobile too.
            isMobileDevice = Application.IsMobilePlatform
                || Application.DeviceType == DeviceType.Handheld
                || SystemInfo.GraphicsDeviceType is GraphicsDeviceType.OpenGLES2 or GraphicsDeviceType.OpenGLES3;
        }

        public void Setup(ref RenderTargetIdentifier currentTarget) => this.currentTarget = currentTarget;

        public override void Execute(RenderContext context, ref RenderingData renderingData)
        {
            if (!tiltShiftBlurMat.IsAlive() || !renderingData.CameraData.PostProcessEnabled) return;
            tiltShiftBlur = renderingData.CameraData.VolumeStack?.GetComponent<TiltShiftBlur>();
            if (tiltShiftBlur is null) return;

            var cmd = CommandBufferPool.Get(PROFILER_TAG);
            Render(cmd, ref renderingData);
            context.ExecuteCommandBuffer(cmd);
            CommandBufferPool.Release(cmd);
        }

        /// <summary>Records the whole effect for one camera; records nothing while the blur radius is not positive.</summary>
        public void Render(CommandBuffer cmd, ref RenderingData renderingData)
        {
            var settings = tiltShiftBlur;
            var material = tiltShiftBlurMat;
            // Repeats part of Execute's check because Render is public and can be called directly,
            // and adds the radius test that turns the effect off.
            if (settings is null || !material.IsAlive() || settings.BlurRadius.Value <= 0f) return;

            cmd.BeginSample(PROFILER_TAG);
            float ratio = GetOptimizedDownsampleRatio();
            int width = renderingData.CameraData.PixelWidth;
            int height = renderingData.CameraData.PixelHeight;
            int bufferWidth = BufferSize(width, ratio);
            int bufferHeight = BufferSize(height, ratio);
            // The half-float format keeps HDR values above 1, which an 8-bit format would cut off.
            var format = renderingData.CameraData.IsHdrEnabled ? RenderTextureFormat.ARGBHalf : RenderTextureFormat.ARGB32;
            var source = currentTarget;
            var blurPass = (int)settings.QualityLevel.Value;
            // A single iteration needs only the first buffer.
            bool pingPong = settings.Iteration.Value != 1;

            cmd.GetTemporaryRT(BufferRT1, bufferWidth, bufferHeight, 0, FilterMode.Bilinear, format);
            if (pingPong) cmd.GetTemporaryRT(BufferRT2, bufferWidth, bufferHeight, 0, FilterMode.Bilinear, format);
            // Packed as x radius, y focus height, z strength and w ratio; the shader must read
            // them in this order. The ratio is the one after the mobile rule, so it matches the
            // real buffers.
            material!.SetVector(Params, new Vector4(settings.BlurRadius.Value, settings.FocusHeight.Value, settings.BlurStrength.Value, ratio));

            // The first iteration reads the sharp image, every later one the previous result.
            RenderTargetIdentifier from = source, to = BufferRT1, last = BufferRT1;
            // Three iterations go source to BufferRT1, BufferRT1 to BufferRT2, then BufferRT2 to
            // BufferRT1, leaving last at BufferRT1; two iterations end at BufferRT2.
            for (int done = 0; done < settings.Iteration.Value; done++)
            {
                cmd.Blit(from, to, material, blurPass);
                last = to;
                from = to;
                // Swapping targets keeps a draw from reading the texture it writes. After a single
                // iteration this names BufferRT2, which was not allocated, but the loop ends
                // before using it.
                to = to == BufferRT1 ? BufferRT2 : BufferRT1;
            }
            // The composite blit already has the sharp image as its source, so the blurred one
            // reaches the shader as a global texture.
            cmd.SetGlobalTexture(BlurredTex, last);

            // Full camera size, because it carries the finished image. Compositing goes through it
            // since source cannot be read and written in the same draw.
            cmd.GetTemporaryRT(TempRT, width, height, 0, FilterMode.Bilinear, format);
            cmd.Blit(source, TempRT, material, COMPOSITE_PASS);
            cmd.Blit(TempRT, source);

            cmd.ReleaseTemporaryRT(BufferRT1);
            // Uses the same condition as the allocation, so that only a buffer that was requested
            // is released.
            if (pingPong) cmd.ReleaseTemporaryRT(BufferRT2);
            cmd.ReleaseTemporaryRT(TempRT);
            cmd.EndSample(PROFILER_TAG);
        }

        /// <summary>The authored ratio, raised on mobile devices with little system or graphics memory.</summary>
        public float GetOptimizedDownsampleRatio()
        {
            // Without settings the ratio is 1, meaning full size.
            float ratio = tiltShiftBlur?.GetDownsampleRatio() ?? 1f;
            if (!isMobileDevice) return ratio;
            int systemMemory = Application.SystemMemorySizeMB;
            int graphicsMemory = SystemInfo.GraphicsMemorySize;
            // Either shortage alone is enough. The maximum only ever raises the ratio: an authored
            // 2 becomes 4, while 8 stays 8.
            if (systemMemory < 2048 || graphicsMemory < 1024) return MathF.Max(ratio, 4f);
            if (systemMemory >= 4096 && graphicsMemory >= 2048) return ratio;
            // Devices between the two limits land here: 3072 MB of system and 2048 MB of graphics
            // memory raise a ratio of 1 to 2 and leave 4 alone.
            return MathF.Max(ratio, 2f);
        }

        /// <summary>Pixels divided by the ratio, truncated, then made even and at least 2.</summary>
        internal static int BufferSize(int pixels, float ratio)
        {
            // With 1080 pixels, ratio 4 gives 270, already even, and ratio 8 gives 135, which
            // becomes 136.
            int size = (int)(pixels / ratio);
            // Zero is even and would slip past the next test, so small sizes are set to 1 first
            // and then rounded up to 2; 3 pixels at ratio 4 take this path.
            if (size < 2) size = 1;
            if (size % 2 == 1) size++;
            return size;
        }
    }
}
