namespace Engine.Rendering;

/// <summary>A shader file read but not yet registered, so that a directory of files registers all of them or none.</summary>
sealed record ParsedShader(string Name, IReadOnlyList<ShaderPass> Passes, int RenderQueue)
{
    public Shader Register() => new(Name, Passes, RenderQueue);
}
