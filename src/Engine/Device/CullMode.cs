namespace Engine.Device;

/// <summary>
/// Which faces are not drawn. A front face winds clockwise on screen, as triangles of the engine's
/// left-handed world do when seen from their front.
/// </summary>
public enum CullMode
{
    Off,
    Back,
    Front,
}
