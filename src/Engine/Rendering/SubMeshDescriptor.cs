namespace Engine.Rendering;

/// <summary>A range of a mesh's index data drawn as one piece: indices from <paramref name="IndexStart"/>, each added to <paramref name="BaseVertex"/>.</summary>
public readonly record struct SubMeshDescriptor(int IndexStart, int IndexCount, int BaseVertex = 0);
