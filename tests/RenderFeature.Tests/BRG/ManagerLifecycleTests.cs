/*
 * Checks when the render manager comes into being, which one counts as the instance, and when it
 * lets go of handlers and native arrays. Reading Instance creates a manager on demand, so the
 * order in which a test reads it, places its own manager or changes scenes decides the outcome.
 * Releases are proved by comparing NativeArrayTracker's live count with one taken before the
 * handler was made.
 */
using BRG;
using Engine;
using Engine.Jobs;

namespace RenderFeature.Tests.BRG;

public sealed class ManagerLifecycleTests : BrgWorld
{
    [Fact]
    public void Instance_is_made_once_as_a_persistent_object()
    {
        var manager = Manager;
        Assert.Equal("BRG_RenderManager", manager.SceneObject.Name);
        Assert.Same(manager, BRG_RenderManager.Instance);
        Assert.Equal("DontDestroyOnLoad", manager.SceneObject.Scene.Name);
    }

    [Fact]
    public void A_second_manager_destroys_its_own_object_at_frame_end()
    {
        var manager = Manager;
        // The first manager already exists here, so this one is the surplus. It stays alive until
        // the frame ends, which is why the test checks it both before and after Frame.
        var duplicate = new SceneObject("placed").AddComponent<BRG_RenderManager>();
        Assert.True(duplicate.IsAlive());

        Frame();

        Assert.False(duplicate.SceneObject.IsAlive());
        Assert.Same(manager, BRG_RenderManager.Instance);
    }

    [Fact]
    public void A_placed_manager_becomes_the_instance_and_goes_with_its_scene()
    {
        var scene = SceneManager.ActiveScene;
        // No manager has been asked for yet in this test, so the placed one takes the role;
        // reading Instance earlier would have made another.
        var placed = new SceneObject("placed").AddComponent<BRG_RenderManager>();
        Assert.Same(placed, BRG_RenderManager.Instance);

        // Another scene becomes active first, so the one that holds the placed manager can be
        // unloaded.
        SceneManager.SetActiveScene(SceneManager.CreateScene("next"));
        SceneManager.UnloadScene(scene);

        Assert.False(placed.IsAlive());
        // The instance died with its scene, so this read makes a fresh one in the persistent
        // scene.
        var made = BRG_RenderManager.Instance!;
        Assert.NotSame(placed, made);
        Assert.Equal("DontDestroyOnLoad", made.SceneObject.Scene.Name);
    }

    [Fact]
    public void After_quitting_no_manager_is_made_and_everything_is_released()
    {
        int liveBefore = NativeArrayTracker.LiveAllocations;
        var handler = MakeHandler(MakeData((MakeMesh(), MakeMaterial(), 10)));
        handler.ForceReinitialize();
        var manager = Manager;

        Application.Quit();

        Assert.False(manager.SceneObject.IsAlive());
        Assert.Null(BRG_RenderManager.Instance);
        Assert.Equal(0, handler.GetNativeArrayMemoryUsage());
        Assert.Equal(liveBefore, NativeArrayTracker.LiveAllocations);
        // Reading Instance above must not have left a new object behind either.
        Assert.DoesNotContain(SceneManager.GetAllSceneObjects(), o => o.Name == "BRG_RenderManager");
    }

    [Fact]
    public void Start_up_hook_clears_the_quitting_flag_for_the_next_game()
    {
        // Quitting makes Instance return null; the reset must undo that, or later games in the
        // same process would get no manager.
        Application.Quit();
        PlayerLoop.Reset();
        Assert.NotNull(BRG_RenderManager.Instance);
    }

    [Fact]
    public void Unloading_any_scene_empties_the_registry()
    {
        var handler = MakeHandler(MakeData((MakeMesh(), MakeMaterial(), 10)));
        handler.ForceReinitialize();
        // The handler does not live in this scene, yet unloading it still drops the handler's
        // record and buffers.
        var empty = SceneManager.CreateScene("empty");

        SceneManager.UnloadScene(empty);

        Assert.Null(Manager.RecordOf(handler));
        Assert.Empty(Manager.Entries);
        Assert.Equal(0, Manager.GetTotalComputeBufferMemoryUsage());
    }

    [Fact]
    public void Active_scene_change_registers_every_live_enabled_active_handler_with_an_asset()
    {
        // All handlers with an asset share one mesh and material, so a wrongly registered one
        // would raise the single total from 4 to 8 or 12.
        var (mesh, material) = (MakeMesh(), MakeMaterial());
        var ready = MakeHandler(MakeData((mesh, material, 4)), "ready");
        var disabled = MakeHandler(MakeData((mesh, material, 4)), "disabled");
        disabled.Enabled = false;
        var inactive = MakeHandler(MakeData((mesh, material, 4)), "inactive");
        inactive.SceneObject.SetActive(false);
        var noAsset = MakeHandler(null, "no asset");
        // Makes sure a manager exists before the active scene changes; no handler has been
        // registered explicitly.
        _ = Manager;

        SceneManager.SetActiveScene(SceneManager.CreateScene("next"));

        Assert.NotNull(Manager.RecordOf(ready));
        Assert.Null(Manager.RecordOf(disabled));
        Assert.Null(Manager.RecordOf(inactive));
        Assert.Null(Manager.RecordOf(noAsset));
        Assert.Equal(4, Assert.Single(Manager.Totals).Value);
        Assert.Empty(Warnings);
    }

    [Fact]
    public void Disabling_the_manager_releases_its_arrays()
    {
        int liveBefore = NativeArrayTracker.LiveAllocations;
        var handler = MakeHandler(MakeData((MakeMesh(), MakeMaterial(), 10)));
        handler.ForceReinitialize();

        // The handler itself stays enabled; its record goes because the manager is switched off.
        Manager.Enabled = false;

        Assert.Null(Manager.RecordOf(handler));
        Assert.Equal(liveBefore, NativeArrayTracker.LiveAllocations);
    }
}
