using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A named set of passes. Shaders are registered by name when made (a later one of the same name replaces the earlier)
/// and found with <see cref="Find"/>. Global shader values and keywords live here too.
/// </summary>
public sealed class Shader : EngineObject
{
    static readonly Dictionary<string, Shader> s_registry = new(StringComparer.Ordinal);
    readonly ShaderPass[] _passes;

    public Shader(string name, IReadOnlyList<ShaderPass> passes, int renderQueue = Rendering.RenderQueue.Geometry) : base(name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (passes.Count == 0) throw new ArgumentException($"shader '{name}' has no passes", nameof(passes));
        _passes = [.. passes];
        foreach (var pass in _passes) pass.Shader = this;
        RenderQueue = renderQueue;
        lock (s_registry)
        {
            if (s_registry.TryGetValue(name, out var old) && old != this) old.DestroyNow();
            s_registry[name] = this;
        }
    }

    public IReadOnlyList<ShaderPass> Passes => _passes;

    public int PassCount => _passes.Length;

    /// <summary>The queue of materials made with this shader.</summary>
    public int RenderQueue { get; }

    /// <summary>The shader registered under <paramref name="name"/>, or null.</summary>
    public static Shader? Find(string name)
    {
        lock (s_registry) return s_registry.TryGetValue(name, out var shader) && shader.IsAlive() ? shader : null;
    }

    /// <summary>Parses shader source text (<paramref name="origin"/> names it in errors) and registers the shader.</summary>
    public static Shader FromSource(string source, string origin) => ShaderFileParser.Parse(source, origin).Register();

    /// <summary>Loads and registers a shader file.</summary>
    public static Shader Load(string path) => FromSource(File.ReadAllText(path), path);

    /// <summary>Loads every "*.shader" file under <paramref name="directory"/>, then registers them: when one fails, none is registered.</summary>
    public static void LoadDirectory(string directory)
    {
        if (!Directory.Exists(directory)) throw new DirectoryNotFoundException($"{directory}: folder not found");
        var parsed = Directory.EnumerateFiles(directory, "*.shader", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .Select(path => ShaderFileParser.Parse(File.ReadAllText(path), path)).ToList();
        foreach (var shader in parsed) shader.Register();
    }

    public static int PropertyToID(string name) => ShaderPropertyNames.ToId(name);

    /// <summary>Index of the first pass whose light-mode tag is <paramref name="lightMode"/>, or -1.</summary>
    public int FindPassByLightMode(string lightMode)
    {
        for (int i = 0; i < _passes.Length; i++)
            if (_passes[i].LightMode == lightMode) return i;
        return -1;
    }

    /// <summary>Index of the pass named <paramref name="passName"/>, or -1.</summary>
    public int FindPass(string passName)
    {
        for (int i = 0; i < _passes.Length; i++)
            if (_passes[i].Name == passName) return i;
        return -1;
    }

    // Global values, read by every draw after the material's own values.
    public static ShaderPropertySheet Globals => ShaderGlobals.Properties;
    public static ShaderKeywordSet GlobalKeywords => ShaderGlobals.Keywords;

    public static void SetGlobalFloat(int id, float value) => Globals.SetFloat(id, value);
    public static void SetGlobalFloat(string name, float value) => Globals.SetFloat(PropertyToID(name), value);
    public static void SetGlobalVector(int id, Vector4 value) => Globals.SetVector(id, value);
    public static void SetGlobalVector(string name, Vector4 value) => Globals.SetVector(PropertyToID(name), value);
    public static void SetGlobalColor(int id, Color value) => Globals.SetVector(id, value.ToVector4());
    public static void SetGlobalMatrix(int id, Matrix4x4 value) => Globals.SetMatrix(id, value);
    public static void SetGlobalMatrix(string name, Matrix4x4 value) => Globals.SetMatrix(PropertyToID(name), value);
    public static void SetGlobalMatrixArray(int id, ReadOnlySpan<Matrix4x4> values) => Globals.SetMatrixArray(id, values);
    public static void SetGlobalVectorArray(int id, ReadOnlySpan<Vector4> values) => Globals.SetVectorArray(id, values);
    public static void SetGlobalTexture(int id, Texture? value) => Globals.SetTexture(id, value);
    public static void SetGlobalTexture(string name, Texture? value) => Globals.SetTexture(PropertyToID(name), value);
    public static float GetGlobalFloat(int id) => Globals.GetFloat(id);
    public static float GetGlobalFloat(string name) => Globals.GetFloat(PropertyToID(name));
    public static Vector4 GetGlobalVector(int id) => Globals.GetVector(id);

    public static void EnableKeyword(string keyword) => GlobalKeywords.Enable(keyword);
    public static void DisableKeyword(string keyword) => GlobalKeywords.Disable(keyword);
    public static bool IsKeywordEnabled(string keyword) => GlobalKeywords.IsEnabled(keyword);

    private protected override void OnDestroying()
    {
        foreach (var pass in _passes) pass.ReleasePrograms();
        lock (s_registry)
            if (s_registry.TryGetValue(Name, out var registered) && registered == this) s_registry.Remove(Name);
    }
}
