/*
 * Draws a vignette around world points by copying the camera image to a temporary texture and
 * blitting it back through a material. Setup must run before Execute, as it stores the target, the
 * points, the camera and the mask values that Execute reads. Execute projects the points when it
 * runs, so they follow the camera's current view.
 */
using System.Numerics;
using Engine.Pipeline;
using Engine.Rendering;

namespace RenderFeature;

public sealed partial class CustomVignetteFeature
{
    /// <summary>
    /// Copies the camera image, maps the world points to the view (0 to 1 across) and draws the copy back through the
    /// vignette shader's pass 0.
    /// </summary>
    public sealed class CustomVignettePass : RenderPass
    {
        public const string PROFILER_TAG = "CustomVignette";
        public const int MaxCoordinates = 10;

        readonly Material _material;
        RenderTargetIdentifier _source;
        readonly int _temporaryColorTexture;
        List<Vector3>? _worldCoordinates;
        Camera? _camera;
        float _intensity;
        float _maskSize;
        float _maskSmooth;
        // Shared by every camera and frame; entries past the current point count keep their earlier values.
        readonly Vector4[] _screenCoords;

        public CustomVignettePass(Shader shader)
        {
            _screenCoords = new Vector4[MaxCoordinates];
            _material = new Material(shader) { DontSave = true };
            _temporaryColorTexture = Shader.PropertyToID("_TemporaryColorTexture");
        }

        /// <summary>
        /// Keeps the caller's list itself, not a copy, so points changed before Execute runs are
        /// still picked up.
        /// </summary>
        public void Setup(RenderTargetIdentifier source, List<Vector3> worldCoordinates, Camera camera,
            float intensity, float maskSize, float maskSmooth)
        {
            _source = source;
            _worldCoordinates = worldCoordinates;
            _camera = camera;
            _intensity = intensity;
            _maskSize = maskSize;
            _maskSmooth = maskSmooth;
        }

        public override void Execute(RenderContext context, ref RenderingData renderingData)
        {
            if (_camera is null || _worldCoordinates is null) return;
            var cmd = CommandBufferPool.Get(PROFILER_TAG);
            // The copy holds colour only, so it needs no depth buffer.
            var descriptor = renderingData.CameraData.CameraTargetDescriptor with { DepthBufferBits = 0 };
            cmd.GetTemporaryRT(_temporaryColorTexture, descriptor);
            // The copy is needed because the final blit writes to the source and cannot also read
            // from it.
            cmd.Blit(_source, _temporaryColorTexture);

            int width = _camera.PixelWidth, height = _camera.PixelHeight;
            int count = 0;
            // Stops at whichever ends first, the list or the array: 12 points give a count of 10.
            for (; count < _worldCoordinates.Count && count < _screenCoords.Length; count++)
            {
                var screen = _camera.WorldToScreenPoint(_worldCoordinates[count]);
                // Pixels become fractions of the view: X 960 at a width of 1920 gives 0.5.
                _screenCoords[count] = new Vector4(screen.X / width, screen.Y / height, 0f, 0f);
            }

            _material.SetFloat("_Intensity", _intensity);
            // Tells the shader how many leading entries are current, since the whole array is
            // sent.
            _material.SetFloat("_CoordinateCount", count);
            _material.SetFloat("_MaskSize", _maskSize);
            _material.SetFloat("_MaskSmooth", _maskSmooth);
            // The cast avoids integer division, which would turn 1920 / 1080 into 1 instead of
            // about 1.78.
            _material.SetFloat("_AspectRatio", (float)width / height);
            _material.SetVectorArray("_Coordinates", _screenCoords);

            cmd.Blit(_temporaryColorTexture, _source, _material, 0);
            cmd.ReleaseTemporaryRT(_temporaryColorTexture);
            context.ExecuteCommandBuffer(cmd);
            CommandBufferPool.Release(cmd);
        }
    }
}
