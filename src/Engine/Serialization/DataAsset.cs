namespace Engine;

/// <summary>
/// Base of assets that are plain stored settings: their stored fields are read from and written to an asset file.
/// </summary>
public abstract class DataAsset : EngineObject
{
    protected DataAsset() => Name = GetType().Name;
}
