using System.Numerics;
using Engine.Device;
using Engine.Rendering;

namespace Engine.Pipeline;

/// <summary>
/// Hands global, material and per-draw values to a program, by property name. A program keeps its uniform values, so
/// they are sent again only when the globals or the material changed since that program last drew; textures and storage
/// buffers are set on every draw, a missing texture as none. Allocates nothing once every program drew.
/// </summary>
sealed class ShaderBinder(IGraphicsDevice device)
{
    static readonly int s_objectToWorld = Shader.PropertyToID("_ObjectToWorld");
    static readonly int s_worldToObject = Shader.PropertyToID("_WorldToObject");

    /// <summary>What a program was last sent: the globals' version and the material with its version.</summary>
    record struct ProgramValues(int GlobalsVersion, Material? Material, int MaterialVersion);

    readonly Dictionary<ProgramHandle, ProgramValues> _sent = [];

    /// <summary>
    /// The program of <paramref name="pass"/> for the keywords of <paramref name="material"/> and the globals; false when
    /// that variant failed to build (logged once by the pass), and the draw is to be skipped.
    /// </summary>
    public bool TryProgram(Material material, ShaderPass pass, out ProgramHandle program) =>
        pass.TryGetProgram(device, pass.VariantKey(material.Keywords, Shader.GlobalKeywords), out program);

    public void Bind(ProgramHandle program, Material material, in Matrix4x4 objectToWorld, MaterialPropertyBlock? block = null)
    {
        var globals = Shader.Globals;
        bool known = _sent.TryGetValue(program, out var sent);
        // Another material may have overwritten globals of the same names, so a change of material sends both again.
        bool sameMaterial = known && sent.Material == material;
        bool globalsCurrent = sameMaterial && sent.GlobalsVersion == globals.Version;
        bool materialCurrent = globalsCurrent && sent.MaterialVersion == material.Properties.Version;
        Apply(program, globals, uniforms: !globalsCurrent);
        Apply(program, material.Properties, uniforms: !materialCurrent);
        if (block is not null) Apply(program, block.Properties, uniforms: true);
        // A block's values replace the material's in the program, so the next draw sends the material again.
        _sent[program] = new ProgramValues(globals.Version, block is null ? material : null, material.Properties.Version);

        device.SetUniform(program, ShaderPropertyNames.ToName(s_objectToWorld), objectToWorld);
        Matrix4x4.Invert(objectToWorld, out var worldToObject);
        device.SetUniform(program, ShaderPropertyNames.ToName(s_worldToObject), worldToObject);
    }

    /// <summary>
    /// The device texture a sampler reads for <paramref name="texture"/>; none, which the device reads as its neutral
    /// default, when the texture is missing, destroyed, released, or a temporary given back to its pool.
    /// </summary>
    TextureHandle Sampled(Texture? texture) =>
        !texture.IsAlive() || texture is RenderTexture { IsCreated: false } or RenderTexture { IsPoolFree: true }
            ? TextureHandle.None
            : texture!.GetSampledTexture(device);

    void Apply(ProgramHandle program, ShaderPropertySheet sheet, bool uniforms)
    {
        foreach (var (id, value) in sheet)
        {
            var kind = value.Kind;
            if (!uniforms && kind is not (ShaderPropertyKind.Texture or ShaderPropertyKind.Buffer)) continue;
            var name = ShaderPropertyNames.ToName(id);
            switch (kind)
            {
                case ShaderPropertyKind.Float: device.SetUniform(program, name, value.Float); break;
                case ShaderPropertyKind.Int: device.SetUniform(program, name, value.Int); break;
                case ShaderPropertyKind.Vector: device.SetUniform(program, name, value.Vector); break;
                case ShaderPropertyKind.Matrix: device.SetUniform(program, name, value.Matrix); break;
                case ShaderPropertyKind.VectorArray: device.SetUniform(program, name, value.VectorArray); break;
                case ShaderPropertyKind.MatrixArray: device.SetUniform(program, name, value.MatrixArray); break;
                case ShaderPropertyKind.Texture: device.SetTexture(program, name, Sampled(value.Texture)); break;
                case ShaderPropertyKind.Buffer:
                    if (value.Buffer is { IsValid: true } buffer) device.SetStorageBuffer(program, name, buffer.GetHandle(device));
                    break;
            }
        }
    }
}
