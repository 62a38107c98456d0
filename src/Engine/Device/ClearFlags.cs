/*
 * Bit flags that pick which planes a clear touches, combined with OR.
 */
namespace Engine.Device;

[Flags]
public enum ClearFlags
{
    None = 0,
    Color = 1,
    Depth = 2,
    All = Color | Depth,
}
