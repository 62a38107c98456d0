/*
 * Groups arrays, a list, a matrix and asset references into one serializable object that
 * BakedFixture stores.
 */
using System.Numerics;

namespace Engine.Tests.Serialization.Fixtures;

[Serializable]
public sealed class BakedGroups
{
    public SettingsFixture?[] settings = [];
    public int[] counts = [];
    public Vector3[] positions = [];
    public Quaternion[] rotations = [];
    public List<float> weights = [];
    public float[] few = [];
    public Mood[] moods = [];
    /// <summary>
    /// Starts as all zeros, not as the identity matrix.
    /// </summary>
    public Matrix4x4 pose;
    public SettingsFixture? embedded;
}
