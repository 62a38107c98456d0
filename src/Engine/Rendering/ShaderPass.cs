using Engine.Device;

namespace Engine.Rendering;

/// <summary>
/// One pass of a shader: GLSL 4.50 vertex and fragment code, tags, render state and the keywords it is compiled with.
/// Each combination of enabled keywords is compiled once, on first use, as its own program variant.
/// </summary>
public sealed class ShaderPass
{
    public const string LightModeTag = "LightMode";

    readonly Dictionary<string, string> _tags;
    readonly string[] _keywords;
    readonly Dictionary<ulong, ProgramHandle> _variants = [];
    IGraphicsDevice? _device;

    public ShaderPass(string name, string vertexSource, string fragmentSource, RenderState state,
        IReadOnlyDictionary<string, string>? tags = null, IReadOnlyList<string>? keywords = null)
    {
        Name = name;
        VertexSource = vertexSource;
        FragmentSource = fragmentSource;
        State = state;
        _tags = tags is null ? [] : new Dictionary<string, string>(tags);
        _keywords = keywords is null ? [] : [.. keywords];
        if (_keywords.Length > 64) throw new ArgumentException($"shader pass '{name}' declares {_keywords.Length} keywords; at most 64 are supported", nameof(keywords));
    }

    public string Name { get; }

    /// <summary>The shader that holds the pass; set when the shader is made.</summary>
    public Shader Shader { get; internal set; } = null!;

    public string VertexSource { get; }

    public string FragmentSource { get; }

    public RenderState State { get; }

    public IReadOnlyDictionary<string, string> Tags => _tags;

    /// <summary>The keywords this pass is compiled with, each on or off per variant.</summary>
    public IReadOnlyList<string> Keywords => _keywords;

    /// <summary>The pass's light-mode tag, "" when it has none.</summary>
    public string LightMode => _tags.TryGetValue(LightModeTag, out var mode) ? mode : "";

    /// <summary>The bit of each declared keyword enabled on the material or globally.</summary>
    public ulong VariantKey(ShaderKeywordSet material, ShaderKeywordSet global)
    {
        ulong key = 0;
        for (int i = 0; i < _keywords.Length; i++)
            if (material.IsEnabled(_keywords[i]) || global.IsEnabled(_keywords[i])) key |= 1UL << i;
        return key;
    }

    /// <summary>The program of a variant on <paramref name="device"/>, compiled on first use.</summary>
    public ProgramHandle GetProgram(IGraphicsDevice device, ulong variantKey)
    {
        if (_device != device)
        {
            _variants.Clear();
            _device = device;
        }
        if (_variants.TryGetValue(variantKey, out var program)) return program;
        var defines = Defines(variantKey);
        program = device.CreateProgram($"{Shader?.Name}/{Name}{(defines.Length > 0 ? " [" + string.Join(' ', EnabledKeywords(variantKey)) + "]" : "")}",
            Assemble(defines, VertexSource), Assemble(defines, FragmentSource));
        _variants.Add(variantKey, program);
        return program;
    }

    internal void ReleasePrograms()
    {
        if (_device is not null)
            foreach (var program in _variants.Values) _device.ReleaseProgram(program);
        _variants.Clear();
        _device = null;
    }

    IEnumerable<string> EnabledKeywords(ulong key)
    {
        for (int i = 0; i < _keywords.Length; i++)
            if ((key & (1UL << i)) != 0) yield return _keywords[i];
    }

    string Defines(ulong key)
    {
        var text = "";
        foreach (var keyword in EnabledKeywords(key)) text += $"#define {keyword} 1\n";
        return text;
    }

    static string Assemble(string defines, string source) => "#version 450 core\n" + defines + source;
}
