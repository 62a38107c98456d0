/*
 * Resets the player loop and makes one volume stack per instance, so that a test can add volumes
 * to a fresh game and read the blended glow settings back from that stack.
 */
using System.Numerics;
using Engine.Volumes;

namespace Engine.Tests.Volumes;

/// <summary>Builds volumes in a fresh game and blends them for one camera position.</summary>
sealed class VolumeScene
{
    /// <summary>
    /// Bit 0, the bit of layer 0, which AddVolume uses unless told otherwise.
    /// </summary>
    public const int DefaultLayerMask = 1;

    public readonly VolumeStack Stack;

    public VolumeScene()
    {
        PlayerLoop.Reset();
        Stack = VolumeManager.Instance.CreateStack();
    }

    public Volume AddVolume(VolumeProfile profile, float priority = 0f, float weight = 1f, int layer = 0)
    {
        var obj = new SceneObject($"volume {priority}") { Layer = layer };
        var volume = obj.AddComponent<Volume>();
        volume.SharedProfile = profile;
        volume.Priority = priority;
        volume.Weight = weight;
        return volume;
    }

    /// <summary>
    /// The caller also gets the settings object that Add returned, to set more values on it.
    /// </summary>
    public static VolumeProfile GlowProfile(float intensity, out GlowSettings glow)
    {
        var profile = new VolumeProfile($"glow {intensity}");
        glow = profile.Add<GlowSettings>();
        glow.intensity.Value = intensity;
        glow.intensity.OverrideState = true;
        return profile;
    }

    public GlowSettings Blend(Vector3 position = default, int layerMask = DefaultLayerMask)
    {
        VolumeManager.Instance.Update(Stack, position, layerMask);
        return Stack.GetComponent<GlowSettings>();
    }
}
