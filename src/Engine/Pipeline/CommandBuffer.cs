using System.Numerics;
using Engine.Device;
using Engine.Rendering;

namespace Engine.Pipeline;

/// <summary>
/// A list of recorded rendering commands, plain data until <see cref="RenderContext.ExecuteCommandBuffer"/> runs them on the
/// device. Take buffers from <see cref="CommandBufferPool"/>; arrays are copied into the buffer's own reused storage.
/// </summary>
public sealed class CommandBuffer
{
    readonly List<RenderCommand> _commands = [];
    readonly List<Matrix4x4> _matrices = [];
    readonly List<Vector4> _vectors = [];

    public CommandBuffer(string name = "") => Name = name;

    public string Name { get; set; }

    public IReadOnlyList<RenderCommand> Commands => _commands;

    public int Count => _commands.Count;

    public void Clear()
    {
        _commands.Clear();
        _matrices.Clear();
        _vectors.Clear();
    }

    /// <summary>Drops the commands recorded after the first <paramref name="count"/>: those of a step that threw.</summary>
    internal void Truncate(int count) => _commands.RemoveRange(count, _commands.Count - count);

    public ReadOnlySpan<Matrix4x4> GetMatrices(in RenderCommand command) =>
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_matrices).Slice(command.ArrayStart, command.ArrayLength);

    public ReadOnlySpan<Vector4> GetVectors(in RenderCommand command) =>
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_vectors).Slice(command.ArrayStart, command.ArrayLength);

    public void GetTemporaryRT(int nameId, RenderTextureDescriptor descriptor, FilterMode filter = FilterMode.Bilinear)
    {
        if (descriptor.Width <= 0 || descriptor.Height <= 0)
            throw new ArgumentOutOfRangeException(nameof(descriptor), $"command buffer '{Name}': temporary target '{ShaderPropertyNames.ToName(nameId)}' needs a positive size, was {descriptor.Width} x {descriptor.Height}");
        Add(new(RenderCommandKind.GetTemporaryRT) { NameId = nameId, Descriptor = descriptor, Filter = filter });
    }

    public void GetTemporaryRT(int nameId, int width, int height, int depthBuffer = 0, FilterMode filter = FilterMode.Bilinear,
        RenderTextureFormat format = RenderTextureFormat.ARGB32) =>
        GetTemporaryRT(nameId, new RenderTextureDescriptor(width, height, format, depthBuffer), filter);

    public void ReleaseTemporaryRT(int nameId) => Add(new(RenderCommandKind.ReleaseTemporaryRT) { NameId = nameId });

    /// <summary>Draws from now on into <paramref name="color"/> with <paramref name="depth"/> (none: the colour target's own depth).</summary>
    public void SetRenderTarget(RenderTargetIdentifier color, RenderTargetIdentifier depth = default) =>
        SetRenderTarget(color, depth, ClearFlags.None, Color.Clear);

    /// <summary>Binds the targets, then clears what <paramref name="clear"/> names.</summary>
    public void SetRenderTarget(RenderTargetIdentifier color, RenderTargetIdentifier depth, ClearFlags clear, Color clearColor) =>
        Add(new(RenderCommandKind.SetRenderTarget) { Target = color, Depth = depth, ClearFlags = clear, ClearColor = clearColor });

    public void ClearRenderTarget(bool clearDepth, bool clearColor, Color backgroundColor, float depth = 1f) =>
        ClearRenderTarget((clearDepth ? ClearFlags.Depth : ClearFlags.None) | (clearColor ? ClearFlags.Color : ClearFlags.None), backgroundColor, depth);

    public void ClearRenderTarget(ClearFlags flags, Color backgroundColor, float depth = 1f) =>
        Add(new(RenderCommandKind.ClearRenderTarget) { ClearFlags = flags, ClearColor = backgroundColor, Float = depth });

    /// <summary>
    /// Copies <paramref name="source"/> into <paramref name="destination"/>, through pass <paramref name="pass"/> of
    /// <paramref name="material"/> when given (the source is bound as "_MainTex"). The destination stays bound, uncleared.
    /// </summary>
    public void Blit(RenderTargetIdentifier source, RenderTargetIdentifier destination, Material? material = null, int pass = 0)
    {
        if (material is not null && (uint)pass >= (uint)material.PassCount)
            throw new ArgumentOutOfRangeException(nameof(pass), pass, $"command buffer '{Name}': material '{material.Name}' has {material.PassCount} passes");
        Add(new(RenderCommandKind.Blit) { Source = source, Target = destination, Material = material, PassIndex = pass });
    }

    public void SetGlobalFloat(int nameId, float value) => Add(new(RenderCommandKind.SetGlobalFloat) { NameId = nameId, Float = value });
    public void SetGlobalFloat(string name, float value) => SetGlobalFloat(Shader.PropertyToID(name), value);
    public void SetGlobalInt(int nameId, int value) => SetGlobalFloat(nameId, value);

    public void SetGlobalVector(int nameId, Vector4 value) => Add(new(RenderCommandKind.SetGlobalVector) { NameId = nameId, Vector = value });
    public void SetGlobalVector(string name, Vector4 value) => SetGlobalVector(Shader.PropertyToID(name), value);
    public void SetGlobalColor(int nameId, Color value) => SetGlobalVector(nameId, value.ToVector4());

    public void SetGlobalMatrix(int nameId, Matrix4x4 value) => Add(new(RenderCommandKind.SetGlobalMatrix) { NameId = nameId, Matrix = value });
    public void SetGlobalMatrix(string name, Matrix4x4 value) => SetGlobalMatrix(Shader.PropertyToID(name), value);

    public void SetGlobalMatrixArray(int nameId, ReadOnlySpan<Matrix4x4> values)
    {
        int start = _matrices.Count;
        foreach (var m in values) _matrices.Add(m);
        Add(new(RenderCommandKind.SetGlobalMatrixArray) { NameId = nameId, ArrayStart = start, ArrayLength = values.Length });
    }

    public void SetGlobalMatrixArray(string name, ReadOnlySpan<Matrix4x4> values) => SetGlobalMatrixArray(Shader.PropertyToID(name), values);

    public void SetGlobalVectorArray(int nameId, ReadOnlySpan<Vector4> values)
    {
        int start = _vectors.Count;
        foreach (var v in values) _vectors.Add(v);
        Add(new(RenderCommandKind.SetGlobalVectorArray) { NameId = nameId, ArrayStart = start, ArrayLength = values.Length });
    }

    public void SetGlobalVectorArray(string name, ReadOnlySpan<Vector4> values) => SetGlobalVectorArray(Shader.PropertyToID(name), values);

    /// <summary>Binds a target (a temporary by identifier, or a texture) as the global texture <paramref name="nameId"/>.</summary>
    public void SetGlobalTexture(int nameId, RenderTargetIdentifier texture) => Add(new(RenderCommandKind.SetGlobalTexture) { NameId = nameId, Source = texture });
    public void SetGlobalTexture(string name, RenderTargetIdentifier texture) => SetGlobalTexture(Shader.PropertyToID(name), texture);

    public void EnableShaderKeyword(string keyword) => Add(new(RenderCommandKind.EnableKeyword) { Name = keyword });

    public void DisableShaderKeyword(string keyword) => Add(new(RenderCommandKind.DisableKeyword) { Name = keyword });

    /// <summary>Records switching the global keyword on or off.</summary>
    public void SetKeyword(string keyword, bool enabled)
    {
        if (enabled) EnableShaderKeyword(keyword);
        else DisableShaderKeyword(keyword);
    }

    /// <summary>Pixels from the bottom left of the bound target.</summary>
    public void SetViewport(RectF pixels) =>
        Add(new(RenderCommandKind.SetViewport) { Vector = new Vector4(pixels.X, pixels.Y, pixels.Width, pixels.Height) });

    /// <summary>Sets the view and projection globals that draws read, as the camera's set-up does (projection in OpenGL clip space).</summary>
    public void SetViewProjectionMatrices(Matrix4x4 view, Matrix4x4 projection) =>
        Add(new(RenderCommandKind.SetViewProjectionMatrices) { Matrix = view, Matrix2 = projection });

    public void BeginSample(string name) => Add(new(RenderCommandKind.BeginSample) { Name = name });

    public void EndSample(string name) => Add(new(RenderCommandKind.EndSample) { Name = name });

    /// <summary>Draws the culled renderers that pass <paramref name="filtering"/>, as <paramref name="drawing"/> says, into the bound target.</summary>
    public void DrawRenderers(CullResults cullResults, in DrawingSettings drawing, in FilteringSettings filtering)
    {
        ArgumentNullException.ThrowIfNull(cullResults);
        Add(new(RenderCommandKind.DrawRenderers) { CullResults = cullResults, Drawing = drawing, Filtering = filtering });
    }

    void Add(in RenderCommand command) => _commands.Add(command);
}
