using Engine.Rendering;

namespace Engine.Pipeline;

/// <summary>
/// How renderers are drawn: the shader pass of each material whose light-mode tag is one of up to four tags (in order of
/// preference), the sorting, and optionally one override material pass for every object.
/// </summary>
public record struct DrawingSettings
{
    public const int MaxShaderPasses = 4;
    string? _tag0, _tag1, _tag2, _tag3;

    public DrawingSettings(string shaderPassTag, SortingSettings sorting)
    {
        _tag0 = shaderPassTag;
        Sorting = sorting;
    }

    public SortingSettings Sorting { get; set; }

    public Material? OverrideMaterial { get; set; }

    public int OverrideMaterialPassIndex { get; set; }

    public void SetShaderPassName(int index, string tag)
    {
        switch (index)
        {
            case 0: _tag0 = tag; break;
            case 1: _tag1 = tag; break;
            case 2: _tag2 = tag; break;
            case 3: _tag3 = tag; break;
            default: throw new ArgumentOutOfRangeException(nameof(index), index, $"at most {MaxShaderPasses} shader pass tags");
        }
    }

    public readonly string? GetShaderPassName(int index) => index switch
    {
        0 => _tag0,
        1 => _tag1,
        2 => _tag2,
        3 => _tag3,
        _ => null,
    };

    /// <summary>Index of the pass of <paramref name="shader"/> that these settings draw, or -1.</summary>
    public readonly int FindPass(Shader shader)
    {
        for (int i = 0; i < MaxShaderPasses; i++)
        {
            var tag = GetShaderPassName(i);
            if (tag is null) continue;
            int pass = shader.FindPassByLightMode(tag);
            if (pass >= 0) return pass;
        }
        return -1;
    }
}
