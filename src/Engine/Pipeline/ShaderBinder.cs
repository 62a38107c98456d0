using System.Numerics;
using Engine.Device;
using Engine.Rendering;

namespace Engine.Pipeline;

/// <summary>Hands global, material and per-draw values to a program, by property name. Allocates nothing.</summary>
sealed class ShaderBinder(IGraphicsDevice device)
{
    static readonly int s_objectToWorld = Shader.PropertyToID("_ObjectToWorld");
    static readonly int s_worldToObject = Shader.PropertyToID("_WorldToObject");

    /// <summary>The program of <paramref name="pass"/> for the keywords of <paramref name="material"/> and the globals.</summary>
    public ProgramHandle Program(Material material, ShaderPass pass) =>
        pass.GetProgram(device, pass.VariantKey(material.Keywords, Shader.GlobalKeywords));

    public void Bind(ProgramHandle program, Material material, in Matrix4x4 objectToWorld, MaterialPropertyBlock? block = null)
    {
        Apply(program, Shader.Globals);
        Apply(program, material.Properties);
        if (block is not null) Apply(program, block.Properties);
        device.SetUniform(program, ShaderPropertyNames.ToName(s_objectToWorld), objectToWorld);
        Matrix4x4.Invert(objectToWorld, out var worldToObject);
        device.SetUniform(program, ShaderPropertyNames.ToName(s_worldToObject), worldToObject);
    }

    void Apply(ProgramHandle program, ShaderPropertySheet sheet)
    {
        foreach (var (id, value) in sheet)
        {
            var name = ShaderPropertyNames.ToName(id);
            switch (value.Kind)
            {
                case ShaderPropertyKind.Float: device.SetUniform(program, name, value.Float); break;
                case ShaderPropertyKind.Int: device.SetUniform(program, name, value.Int); break;
                case ShaderPropertyKind.Vector: device.SetUniform(program, name, value.Vector); break;
                case ShaderPropertyKind.Matrix: device.SetUniform(program, name, value.Matrix); break;
                case ShaderPropertyKind.VectorArray: device.SetUniform(program, name, value.VectorArray); break;
                case ShaderPropertyKind.MatrixArray: device.SetUniform(program, name, value.MatrixArray); break;
                case ShaderPropertyKind.Texture:
                    if (value.Texture.IsAlive()) device.SetTexture(program, name, value.Texture!.GetSampledTexture(device));
                    break;
                case ShaderPropertyKind.Buffer:
                    if (value.Buffer is { IsValid: true } buffer) device.SetStorageBuffer(program, name, buffer.GetHandle(device));
                    break;
            }
        }
    }
}
