using System.Numerics;

namespace Bench.Frame;

/// <summary>
/// The seeded field both renderers draw: unit cubes with a random yaw and scale scattered over a square, seen from
/// straight above its centre so that about half of them lie in view.
/// </summary>
static class CubeField
{
    public const int Count = 200_000;
    public const int Seed = 20_103;
    public const float HalfSize = 200f;
    public const int Width = 1280;
    public const int Height = 720;
    public const float CameraHeight = 187f;
    public const float FieldOfView = 60f;
    public const float NearClipPlane = 0.3f;
    public const float FarClipPlane = 1000f;
    public static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));

    public readonly record struct Instances(Vector3[] Positions, Quaternion[] Rotations, Vector3[] Scales);

    public static Instances Scatter()
    {
        var random = new Random(Seed);
        var positions = new Vector3[Count];
        var rotations = new Quaternion[Count];
        var scales = new Vector3[Count];
        for (int i = 0; i < Count; i++)
        {
            float scale = 0.6f + 0.8f * random.NextSingle();
            positions[i] = new Vector3(Coordinate(random), scale * 0.5f, Coordinate(random));
            rotations[i] = Quaternion.CreateFromAxisAngle(Vector3.UnitY, random.NextSingle() * MathF.Tau);
            scales[i] = new Vector3(scale);
        }
        return new Instances(positions, rotations, scales);
    }

    static float Coordinate(Random random) => (random.NextSingle() * 2f - 1f) * HalfSize;
}
