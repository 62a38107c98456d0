using System.Numerics;

namespace BRG;

/// <summary>One instance: its position before the handler's offset, its scale and its rotation.</summary>
[Serializable]
public struct InstanceData
{
    public Vector3 position;
    public Vector3 scale;
    public Quaternion rotation;
}
