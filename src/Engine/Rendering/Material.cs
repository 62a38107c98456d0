/*
 * Pairs a shader with the state its draws use: values in one ShaderPropertySheet keyed by integer
 * identifier, a keyword set and an optional queue override. The typed setters and getters forward
 * to that sheet; overloads taking a name first turn it into an identifier with Shader.PropertyToID
 * and then follow the same path. A MaterialPropertyBlock holds a sheet of the same type, so one
 * draw can override values without touching the material. The shader itself supplies the pass
 * count and the default queue.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>A shader with property values by identifier, enabled keywords and a render queue.</summary>
public sealed class Material : EngineObject
{
    static readonly int s_colorId = Shader.PropertyToID("_Color");
    static readonly int s_mainTexId = Shader.PropertyToID("_MainTex");
    int _renderQueue = -1;

    /// <summary>
    /// The base call runs before the body, so the null-tolerant name lets a null shader reach the
    /// check below and raise ArgumentNullException instead of failing on shader.Name.
    /// </summary>
    public Material(Shader shader) : base(shader?.Name ?? "")
    {
        ArgumentNullException.ThrowIfNull(shader);
        Shader = shader;
        // Gives "_Color" a value from the start, so Color reads white until something else is set.
        Properties.SetVector(s_colorId, Color.White.ToVector4());
    }

    /// <summary>A copy of <paramref name="source"/>: shader, values, keywords, queue and name.</summary>
    public Material(Material source) : base(source?.Name ?? "")
    {
        ArgumentNullException.ThrowIfNull(source);
        Shader = source.Shader;
        Properties.CopyFrom(source.Properties);
        Keywords.CopyFrom(source.Keywords);
        // Copies the raw field, not the resolved RenderQueue: a source that defers to its shader
        // yields a copy that still defers. DontSave is not carried over and starts false.
        _renderQueue = source._renderQueue;
    }

    /// <summary>
    /// Assigning another shader leaves values, keywords and a queue override in place; PassCount,
    /// and a queue that was never set, follow the new shader at once.
    /// </summary>
    public Shader Shader { get; set; }

    public ShaderPropertySheet Properties { get; } = new();

    public ShaderKeywordSet Keywords { get; } = new();

    /// <summary>Not saved with a scene or asset: made at run time.</summary>
    public bool DontSave { get; set; }

    /// <summary>The material's queue; the shader's when never set (or set to -1).</summary>
    public int RenderQueue
    {
        // Any negative value defers, not just -1, while 0 is a real override: with -1 stored and a
        // shader queue of 2000 this reads 2000, and after setting 0 it reads 0.
        get => _renderQueue >= 0 ? _renderQueue : Shader.RenderQueue;
        set => _renderQueue = value;
    }

    public int PassCount => Shader.PassCount;

    /// <summary>The main colour, "_Color".</summary>
    public Color Color
    {
        get => GetColor(s_colorId);
        set => SetColor(s_colorId, value);
    }

    /// <summary>The main texture, "_MainTex".</summary>
    public Texture? MainTexture
    {
        get => GetTexture(s_mainTexId);
        set => SetTexture(s_mainTexId, value);
    }

    /// <summary>
    /// Asks the material's own sheet, not what the shader declares.
    /// </summary>
    public bool HasProperty(int id) => Properties.Has(id);
    public bool HasProperty(string name) => Properties.Has(Shader.PropertyToID(name));

    public void SetFloat(int id, float value) => Properties.SetFloat(id, value);
    public void SetFloat(string name, float value) => SetFloat(Shader.PropertyToID(name), value);
    public float GetFloat(int id) => Properties.GetFloat(id);
    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));

    public void SetInt(int id, int value) => Properties.SetInt(id, value);
    public void SetInt(string name, int value) => SetInt(Shader.PropertyToID(name), value);
    public int GetInt(int id) => Properties.GetInt(id);
    public int GetInt(string name) => GetInt(Shader.PropertyToID(name));

    public void SetVector(int id, Vector4 value) => Properties.SetVector(id, value);
    public void SetVector(string name, Vector4 value) => SetVector(Shader.PropertyToID(name), value);
    public Vector4 GetVector(int id) => Properties.GetVector(id);
    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToID(name));

    /// <summary>
    /// Colours have no storage of their own: they are written as vectors, so SetVector with the
    /// same identifier replaces a colour and GetColor converts whatever vector is there.
    /// </summary>
    public void SetColor(int id, Color value) => Properties.SetVector(id, value.ToVector4());
    public void SetColor(string name, Color value) => SetColor(Shader.PropertyToID(name), value);
    public Color GetColor(int id) => Color.FromVector4(Properties.GetVector(id));
    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));

    public void SetMatrix(int id, Matrix4x4 value) => Properties.SetMatrix(id, value);
    public void SetMatrix(string name, Matrix4x4 value) => SetMatrix(Shader.PropertyToID(name), value);
    public Matrix4x4 GetMatrix(int id) => Properties.GetMatrix(id);

    public void SetTexture(int id, Texture? value) => Properties.SetTexture(id, value);
    public void SetTexture(string name, Texture? value) => SetTexture(Shader.PropertyToID(name), value);
    public Texture? GetTexture(int id) => Properties.GetTexture(id);
    public Texture? GetTexture(string name) => GetTexture(Shader.PropertyToID(name));

    public void SetVectorArray(int id, ReadOnlySpan<Vector4> values) => Properties.SetVectorArray(id, values);
    public void SetVectorArray(string name, ReadOnlySpan<Vector4> values) => SetVectorArray(Shader.PropertyToID(name), values);
    /// <summary>
    /// An identifier without a value gives an empty span rather than an error.
    /// </summary>
    public ReadOnlySpan<Vector4> GetVectorArray(int id) => Properties.TryGet(id, out var v) ? v.VectorArray : default;

    public void SetMatrixArray(int id, ReadOnlySpan<Matrix4x4> values) => Properties.SetMatrixArray(id, values);
    public void SetMatrixArray(string name, ReadOnlySpan<Matrix4x4> values) => SetMatrixArray(Shader.PropertyToID(name), values);

    /// <summary>Binds a structured buffer to the shader's storage block of that name.</summary>
    public void SetBuffer(int id, GraphicsBuffer? buffer) => Properties.SetBuffer(id, buffer);
    public void SetBuffer(string name, GraphicsBuffer? buffer) => SetBuffer(Shader.PropertyToID(name), buffer);
    public GraphicsBuffer? GetBuffer(int id) => Properties.GetBuffer(id);
    public GraphicsBuffer? GetBuffer(string name) => GetBuffer(Shader.PropertyToID(name));

    public void EnableKeyword(string keyword) => Keywords.Enable(keyword);
    public void DisableKeyword(string keyword) => Keywords.Disable(keyword);
    public bool IsKeywordEnabled(string keyword) => Keywords.IsEnabled(keyword);
}
