using System.Numerics;
using Engine.Rendering;

namespace Engine.Pipeline.PostProcessing;

/// <summary>
/// Bloom in the post-processing stage, from the camera's blended <see cref="Bloom"/> as it stands after the passes
/// before post-processing ran: a bright pass at half size, a blur chain that halves the size at each level, the levels
/// scattered back up, and the result blended additively onto the camera's colour, which needs no copy of it.
/// </summary>
public sealed class BloomEffect : IPostProcessEffect
{
    public const string ShaderName = "Hidden/Pipeline/Bloom";
    internal const int PrefilterPass = 0, BlurHorizontalPass = 1, BlurVerticalPass = 2, UpsamplePass = 3, CompositePass = 4;
    const int MaxLevels = 8;
    const string BufferSample = "Bloom";

    static readonly int s_params = Shader.PropertyToID("_BloomParams");
    static readonly int s_tint = Shader.PropertyToID("_BloomTint");
    static readonly int s_lowMip = Shader.PropertyToID("_BloomLowMip");
    static readonly int[] s_down = LevelIds("_BloomMipDown");
    static readonly int[] s_up = LevelIds("_BloomMipUp");

    Material? _material;

    /// <summary>The bloom material, made once its shader is loaded; null until then.</summary>
    internal Material? Material => _material.IsAlive() ? _material : _material = MakeMaterial();

    public bool IsActive(in RenderingData renderingData) =>
        renderingData.CameraData.VolumeStack.GetComponent<Bloom>().IsActive() && Material is not null;

    public void Render(CommandBuffer cmd, ref RenderingData renderingData)
    {
        // Per-frame path: level ids are made once; only commands are recorded.
        var material = Material;
        if (material is null) return;
        var bloom = renderingData.CameraData.VolumeStack.GetComponent<Bloom>();
        float threshold = bloom.Threshold.Value;
        material.SetVector(s_params, new Vector4(threshold, threshold * 0.5f, bloom.Scatter.Value, bloom.Intensity.Value));
        material.SetColor(s_tint, bloom.Tint.Value);

        var camera = renderingData.CameraData.CameraTargetDescriptor;
        int width = Math.Max(1, camera.Width / 2), height = Math.Max(1, camera.Height / 2);
        int levels = LevelCount(width, height);
        var colorTarget = renderingData.CameraData.ColorTarget;

        cmd.BeginSample(BufferSample);
        cmd.GetTemporaryRT(s_down[0], Level(width, height, 0));
        cmd.Blit(colorTarget, s_down[0], material, PrefilterPass);
        for (int i = 1; i < levels; i++)
        {
            var size = Level(width, height, i);
            cmd.GetTemporaryRT(s_up[i], size);
            cmd.GetTemporaryRT(s_down[i], size);
            cmd.Blit(s_down[i - 1], s_up[i], material, BlurHorizontalPass);
            cmd.Blit(s_up[i], s_down[i], material, BlurVerticalPass);
        }

        int result = s_down[0];
        if (levels > 1)
        {
            cmd.GetTemporaryRT(s_up[0], Level(width, height, 0));
            for (int i = levels - 2; i >= 0; i--)
            {
                cmd.SetGlobalTexture(s_lowMip, i == levels - 2 ? s_down[i + 1] : s_up[i + 1]);
                cmd.Blit(s_down[i], s_up[i], material, UpsamplePass);
            }
            result = s_up[0];
        }

        cmd.Blit(result, colorTarget, material, CompositePass);

        cmd.ReleaseTemporaryRT(s_down[0]);
        if (levels > 1) cmd.ReleaseTemporaryRT(s_up[0]);
        for (int i = 1; i < levels; i++)
        {
            cmd.ReleaseTemporaryRT(s_up[i]);
            cmd.ReleaseTemporaryRT(s_down[i]);
        }
        cmd.EndSample(BufferSample);
    }

    /// <summary>Levels from half size down, halving each time, while both sides stay at least 2 pixels.</summary>
    internal static int LevelCount(int width, int height)
    {
        int levels = 1;
        while (levels < MaxLevels && (width >> levels) >= 2 && (height >> levels) >= 2) levels++;
        return levels;
    }

    static RenderTextureDescriptor Level(int width, int height, int level) =>
        new(Math.Max(1, width >> level), Math.Max(1, height >> level), RenderTextureFormat.ARGBHalf);

    static Material? MakeMaterial() =>
        Shader.Find(ShaderName) is { } shader ? new Material(shader) { Name = "Bloom", DontSave = true } : null;

    static int[] LevelIds(string prefix)
    {
        var ids = new int[MaxLevels];
        for (int i = 0; i < MaxLevels; i++) ids[i] = Shader.PropertyToID(prefix + i);
        return ids;
    }
}
