/*
 * Checks the whole path from JSON files to blended values. The test writes a profile asset and a
 * scene that refers to it, loads the scene, and lets VolumeManager blend the loaded volume into a
 * new stack. The player loop and asset cache outlive a single test, so the constructor clears
 * both, and Dispose removes the files.
 */
using Engine.Serialization;
using Engine.Tests.Serialization;
using Engine.Volumes;

namespace Engine.Tests.Volumes;

public sealed class VolumeFileTests : IDisposable
{
    readonly TempFiles _files = new();

    public VolumeFileTests()
    {
        PlayerLoop.Reset();
        AssetLoader.ClearCache();
    }

    public void Dispose() => _files.Dispose();

    [Fact]
    public void A_scene_volume_loads_its_profile_asset_with_values_override_flags_and_switches()
    {
        _files.Write("look.asset.json", """
            { "type": "VolumeProfile", "fields": { "_components": [
                { "type": "GlowSettings", "fields": {
                    "intensity": { "OverrideState": true, "Value": 4 },
                    "quality": { "Value": "High" } } },
                { "type": "DerivedSettings", "fields": { "Active": false, "first": { "OverrideState": true, "Value": 9 } } } ] } }
            """);
        var scenePath = _files.Write("demo.scene.json", """
            { "name": "Demo", "objects": [ { "name": "Global Volume", "components": [
                { "type": "Volume", "fields": { "Priority": 2, "Weight": 0.5, "SharedProfile": { "asset": "look.asset.json" } } } ] } ] }
            """);

        SceneLoader.Load(scenePath);
        // Loading alone registers the volume with the manager.
        var volume = Assert.Single(VolumeManager.Instance.Volumes);
        var stack = VolumeManager.Instance.CreateStack();
        // A mask of -1 has every bit set, so no layer is excluded.
        VolumeManager.Instance.Update(stack, default, layerMask: -1);

        Assert.Equal(2f, volume.Priority);
        Assert.True(volume.SharedProfile!.TryGet<GlowSettings>(out var authored));
        Assert.Equal(TestQuality.High, authored.quality.Value);
        Assert.False(authored.quality.OverrideState);
        // Half way from the default 1 to the loaded 4 is 2.5.
        Assert.Equal(1f + (4f - 1f) * 0.5f, stack.GetComponent<GlowSettings>().intensity.Value);
        // High was loaded, but without an override flag it does not take part in the blend.
        Assert.Equal(TestQuality.Low, stack.GetComponent<GlowSettings>().quality.Value);
        // The override of 9 is ignored because the file sets the component's Active to false.
        Assert.Equal(1f, stack.GetComponent<DerivedSettings>().first.Value);
    }
}
