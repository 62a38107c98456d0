using Engine.Device;

namespace Engine.Rendering;

/// <summary>
/// One pass of a shader: GLSL 4.50 vertex and fragment code, tags, render state and the keywords it is compiled with.
/// Each combination of enabled keywords is compiled once, on first use, as its own program variant; a variant that fails
/// to compile or link is logged once and not compiled again.
/// </summary>
public sealed class ShaderPass
{
    public const string LightModeTag = "LightMode";

    readonly Dictionary<string, string> _tags;
    readonly string[] _keywords;
    readonly Dictionary<ulong, ProgramHandle> _variants = [];
    readonly HashSet<ulong> _failedVariants = [];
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

    /// <summary>
    /// The program of a variant on <paramref name="device"/>, compiled on first use; throws
    /// <see cref="ShaderCompilationException"/> each time a variant fails to compile or link.
    /// </summary>
    public ProgramHandle GetProgram(IGraphicsDevice device, ulong variantKey)
    {
        UseDevice(device);
        if (_variants.TryGetValue(variantKey, out var program)) return program;
        var defines = Defines(variantKey);
        program = device.CreateProgram($"{Shader?.Name}/{Name}{(defines.Length > 0 ? " [" + string.Join(' ', EnabledKeywords(variantKey)) + "]" : "")}",
            Assemble(defines, VertexSource), Assemble(defines, FragmentSource));
        _variants.Add(variantKey, program);
        return program;
    }

    /// <summary>
    /// The program of a variant on <paramref name="device"/>, compiled on first use; false for a variant that failed to
    /// compile or link, which is logged as an error the first time and not compiled again on that device.
    /// </summary>
    public bool TryGetProgram(IGraphicsDevice device, ulong variantKey, out ProgramHandle program)
    {
        UseDevice(device);
        if (_variants.TryGetValue(variantKey, out program)) return true;
        if (_failedVariants.Contains(variantKey)) return false;
        try
        {
            program = GetProgram(device, variantKey);
            return true;
        }
        catch (ShaderCompilationException e)
        {
            _failedVariants.Add(variantKey);
            var keywords = string.Join(' ', EnabledKeywords(variantKey));
            Log.Error($"shader '{Shader?.Name}' pass '{Name}' with {(keywords.Length > 0 ? "keywords " + keywords : "no keywords")} failed to build; its draws are skipped", e);
            return false;
        }
    }

    void UseDevice(IGraphicsDevice device)
    {
        if (_device == device) return;
        _variants.Clear();
        _failedVariants.Clear();
        _device = device;
    }

    internal void ReleasePrograms()
    {
        if (_device is not null)
            foreach (var program in _variants.Values) _device.ReleaseProgram(program);
        _variants.Clear();
        _failedVariants.Clear();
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
