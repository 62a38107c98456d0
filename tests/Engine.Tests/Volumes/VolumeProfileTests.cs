/*
 * Checks VolumeProfile as a container of components, and how a Volume shares or owns one. Several
 * volumes can refer to one shared profile. Reading Volume.Profile gives that volume a copy of its
 * own, which it keeps and which the blend then uses, so edits made through it leave the shared
 * profile and other volumes alone.
 */
using Engine.Volumes;

namespace Engine.Tests.Volumes;

public sealed class VolumeProfileTests
{
    readonly VolumeScene _scene = new();

    [Fact]
    public void A_profile_holds_at_most_one_component_of_a_type()
    {
        var profile = new VolumeProfile("look");
        var glow = profile.Add<GlowSettings>();

        var error = Assert.Throws<InvalidOperationException>(() => profile.Add<GlowSettings>());

        // The message must name both the profile and the component type, so that the duplicate can
        // be found.
        Assert.Contains("'look'", error.Message);
        Assert.Contains("GlowSettings", error.Message);
        Assert.True(profile.Has<GlowSettings>());
        Assert.False(profile.Has<DerivedSettings>());
        Assert.True(profile.TryGet<GlowSettings>(out var found));
        Assert.Same(glow, found);
        Assert.False(profile.TryGet<BaseSettings>(out _));
    }

    [Fact]
    public void The_volume_profile_is_a_private_copy_made_on_first_access()
    {
        var shared = VolumeScene.GlowProfile(3f, out var sharedGlow);
        var first = _scene.AddVolume(shared, priority: 0f);
        var second = _scene.AddVolume(shared, priority: 1f);
        // Assigning a shared profile makes no copy; the read of Profile below does.
        Assert.False(first.HasInstantiatedProfile);

        var own = first.Profile;
        Assert.True(own.TryGet<GlowSettings>(out var ownGlow));
        ownGlow.intensity.Value = 9f;
        ownGlow.Active = false;

        Assert.True(first.HasInstantiatedProfile);
        // Later reads return the same copy, so the edits above are not lost.
        Assert.Same(own, first.Profile);
        Assert.NotSame(shared, own);
        Assert.NotSame(sharedGlow, ownGlow);
        // Override flags are copied with the values; without them the copy would have no effect in
        // a blend.
        Assert.True(ownGlow.intensity.OverrideState);
        Assert.Equal(3f, sharedGlow.intensity.Value);
        Assert.True(sharedGlow.Active);
        Assert.Same(shared, second.SharedProfile);
        Assert.False(second.HasInstantiatedProfile);
    }

    [Fact]
    public void The_private_copy_has_curves_of_its_own()
    {
        var shared = VolumeScene.GlowProfile(3f, out var sharedGlow);
        var volume = _scene.AddVolume(shared);

        volume.Profile.TryGet<GlowSettings>(out var own);
        // This changes the curve object in place, so a copy that merely took over the reference
        // would alter the shared profile too. The shared curve is flat at 1 and must still give 1
        // at 0.5.
        own!.falloff.Value.AddKey(0.5f, 7f);

        Assert.Equal(1f, sharedGlow.falloff.Value.Evaluate(0.5f));
        Assert.Equal(7f, own.falloff.Value.Evaluate(0.5f));
    }

    [Fact]
    public void The_blend_reads_the_private_copy_once_it_exists()
    {
        var shared = VolumeScene.GlowProfile(3f, out _);
        var volume = _scene.AddVolume(shared);
        // Blending before the copy exists shows that the shared profile is the source until then.
        Assert.Equal(3f, _scene.Blend().intensity.Value);

        volume.Profile.TryGet<GlowSettings>(out var own);
        own!.intensity.Value = 5f;

        Assert.Equal(5f, _scene.Blend().intensity.Value);
    }

    [Fact]
    public void A_volume_without_a_shared_profile_gets_an_empty_one_of_its_own()
    {
        var volume = _scene.AddVolume(null!);

        // Profile never needs a null check in this case: it supplies an empty profile, while
        // SharedProfile stays null.
        Assert.Empty(volume.Profile.Components);
        Assert.Null(volume.SharedProfile);
    }
}
