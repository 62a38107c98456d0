namespace Engine.Rendering;

/// <summary>What a camera's image starts from.</summary>
public enum CameraClearFlags
{
    /// <summary>The skybox material of the render settings; the background colour when there is none.</summary>
    Skybox,
    SolidColor,
    /// <summary>Depth only: the colour of earlier cameras stays.</summary>
    Depth,
    Nothing,
}
