/*
 * Checks the global shader arrays that describe the additional lights. One frame is rendered with
 * two directional lights, a point light and a spot light, and the arrays are then read from
 * Shader.Globals. The arrays run in parallel: one index selects the position, colour, attenuation
 * and spot direction of the same light.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Pipeline;

public sealed class LightUniformTests
{
    static Light AddLight(string name, LightType type, Vector3 position, Color color, float range = 10f, float spotAngle = 30f)
    {
        var light = new SceneObject(name).AddComponent<Light>();
        light.Type = type;
        light.Transform.Position = position;
        light.Color = color;
        light.Range = range;
        light.SpotAngle = spotAngle;
        return light;
    }

    /// <summary>
    /// An unset global gives an empty array, so a missing upload fails in the caller's checks.
    /// </summary>
    static Vector4[] Global(string name) => Shader.Globals.TryGet(Shader.PropertyToID(name), out var value) ? value.VectorArray.ToArray() : [];

    [Fact]
    public void Point_and_spot_lights_reach_shaders_with_their_range_and_cone_and_other_lights_do_not()
    {
        using var scene = new PipelineScene();
        scene.AddCamera("camera", Vector3.Zero);
        scene.AddCube("cube", new Vector3(0, 0, 5));
        AddLight("sun", LightType.Directional, Vector3.Zero, Color.White).Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0f, 1f, 0f);
        AddLight("point", LightType.Point, new Vector3(1, 2, 6), new Color(1f, 0.5f, 0.25f), range: 4f);
        // The spot angle is the full cone, so 60° means a half angle of 30°.
        var spot = AddLight("spot", LightType.Spot, new Vector3(-1, 3, 5), new Color(0f, 1f, 0f), range: 5f, spotAngle: 60f);
        spot.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f); // pointing down
        // Only one directional light can be the main one; the other must not be counted as
        // additional either.
        AddLight("second sun", LightType.Directional, Vector3.Zero, Color.Red);

        scene.Frame();

        Assert.Equal(2f, Shader.GetGlobalVector(Shader.PropertyToID("_AdditionalLightsCount")).X);
        var positions = Global("_AdditionalLightsPosition");
        // The lights are found by position because their order is not part of the test. IndexOf
        // gives -1 for a missing light, which the next check rejects.
        int p = Array.IndexOf(positions, new Vector4(1, 2, 6, 1)), s = Array.IndexOf(positions, new Vector4(-1, 3, 5, 1));
        Assert.Equal([0, 1], new[] { p, s }.Order());
        var colors = Global("_AdditionalLightsColor");
        Assert.Equal(new Vector4(1f, 0.5f, 0.25f, 1f), colors[p]);
        Assert.Equal(new Vector4(0f, 1f, 0f, 1f), colors[s]);

        // A point light: 1 / range² and a cone factor of 0 × cos + 1.
        var attenuation = Global("_AdditionalLightsAttenuation");
        Assert.Equal(new Vector4(1f / 16f, 0f, 1f, 0f), attenuation[p]);
        // A spot light: the cone runs from none at the half angle (30°) to full at 80 % of it (24°).
        float cosOuter = MathF.Cos(30f * MathF.PI / 180f), cosInner = MathF.Cos(24f * MathF.PI / 180f);
        // The cone factor is cos × scale + offset, with scale in Y and offset in Z. Here 1 /
        // (0.9135 - 0.8660) is about 21.04 and the offset about -18.22, which gives 0 at 30° and 1
        // at 24°.
        float scale = 1f / (cosInner - cosOuter);
        Assert.Equal(1f / 25f, attenuation[s].X, 6);
        Assert.Equal(scale, attenuation[s].Y, 3);
        Assert.Equal(0f, cosOuter * attenuation[s].Y + attenuation[s].Z, 5);
        Assert.Equal(1f, cosInner * attenuation[s].Y + attenuation[s].Z, 5);
        var direction = Global("_AdditionalLightsSpotDir")[s];
        // The quarter turn about X takes +Z to (0, -1, 0), and shaders get the opposite vector. A
        // distance is compared because the rotation is not exact in floating point.
        Assert.True(Vector4.Distance(new Vector4(0f, 1f, 0f, 0f), direction) < 1e-5f, $"towards the light: {direction}");
    }
}
