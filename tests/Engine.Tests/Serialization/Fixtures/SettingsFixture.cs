/*
 * Provides a small settings asset, left unsealed for DerivedSettingsFixture to extend.
 */
namespace Engine.Tests.Serialization.Fixtures;

[CreateAssetMenu("Tests/SettingsFixture", "SettingsFixture")]
public class SettingsFixture : DataAsset
{
    public int level = 3;
    public Mood mood;
    public float glow;
}
