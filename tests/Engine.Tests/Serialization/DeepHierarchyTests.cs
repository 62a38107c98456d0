/*
 * Loads, toggles and unloads a scene whose 100,000 objects form a single parent-to-child chain.
 * Code that recursed once per level could exhaust the stack at this depth, which in .NET ends the
 * process instead of failing an assertion.
 */
using System.Numerics;
using Engine.Serialization;
using Engine.Tests.Serialization.Fixtures;
using Engine.Tests.Shared;

namespace Engine.Tests.Serialization;

public sealed class DeepHierarchyTests : IDisposable
{
    readonly TempFiles _files = new();

    public DeepHierarchyTests()
    {
        PlayerLoop.Reset();
        // The counter is static, so without this reset it would include components created by
        // earlier tests.
        WalkerFixture.CreatedCount = 0;
    }

    public void Dispose() => _files.Dispose();

    [Fact]
    public void A_chain_of_100000_objects_loads_activates_and_unloads()
    {
        const int depth = 100_000;
        var scene = SceneLoader.Load(_files.Write("chain.scene.json", LargeScene.Text(depth, chain: true, nameof(WalkerFixture))));

        var root = Assert.Single(scene.RootObjects);
        var objects = SceneManager.GetAllSceneObjects();
        Assert.Equal(depth, objects.Count);
        Assert.Equal(["o0", "o1", "o2"], objects.Take(3).Select(o => o.Name));
        var leaf = objects[^1];
        // A count of 1 shows that the leaf's walker is the only one in the chain and was created
        // exactly once.
        Assert.Equal(("o99999", 1), (leaf.Name, WalkerFixture.CreatedCount));
        Assert.True(leaf.GetComponent<WalkerFixture>()!.IsActiveAndEnabled);
        // The leaf's world X adds up along the chain to 99,999, a whole number that a float holds
        // exactly.
        Assert.Equal(new Vector3(depth - 1, 0, 0), leaf.Transform.Position);

        root.SetActive(false);
        Assert.False(leaf.ActiveInHierarchy);
        root.SetActive(true);
        Assert.True(leaf.ActiveInHierarchy);

        SceneManager.UnloadScene(scene);
        Assert.True(leaf.IsDestroyed);
        Assert.Empty(SceneManager.GetAllSceneObjects());
    }
}
