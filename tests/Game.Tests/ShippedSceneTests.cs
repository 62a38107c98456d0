/*
 * Opens the shipped scenes on the recording device and runs a few frames of each. The theory takes
 * its cases from the content folder, while the other test presses the diagnostics scene's switch
 * button and follows the handler's native memory.
 */
using BRG;
using Engine;
using Engine.Rendering;
using Engine.Serialization;
using RenderFeature;

namespace Game.Tests;

public sealed class ShippedSceneTests
{
    /// <summary>
    /// The cases come from the disk, so a scene file added to the content is tested without a
    /// change here.
    /// </summary>
    public static TheoryData<string> SceneFiles =>
        new(Directory.GetFiles(Path.Combine(RecordedGame.Content, "Scenes"), "*.scene.json").Select(Path.GetFileName).Order()!);

    [Theory]
    [MemberData(nameof(SceneFiles))]
    public void Scene_opens_alone_with_a_camera_and_a_sun_and_runs_without_a_warning(string file)
    {
        // The sink is made before the game and the scene, so warnings logged while either loads
        // count too.
        using var log = new CapturingLogSink();
        using var game = new RecordedGame();

        SceneLoader.Load(RecordedGame.ScenePath(file), contentRoot: RecordedGame.Content);
        game.Frame();
        game.Frame();

        Assert.NotNull(Camera.Main);
        Assert.NotNull(LightManagerFeature.Instance?.MainLight);
        Assert.Empty(log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message));
    }

    [Fact]
    public void Diagnostics_button_round_trip_brings_the_meadow_back_into_the_manager()
    {
        using var game = new RecordedGame();
        SceneLoader.Load(RecordedGame.ScenePath("brg-diagnostics.scene.json"), contentRoot: RecordedGame.Content);
        game.Frame();
        var panel = SceneManager.FindObjectsOfType<BRG_HandlerSwitcher>().Single();
        var handler = panel.jobsHandler!;
        // The size of the handler's native arrays shows whether it is registered: above zero at
        // first, 0 after one press, and exactly the first figure again after the second.
        long registered = handler.GetNativeArrayMemoryUsage();
        Assert.True(registered > 0, "the meadow is not registered before the first press");

        panel.switchButton!.OnClick.Invoke();
        game.Frame();
        Assert.Equal(0, handler.GetNativeArrayMemoryUsage());

        panel.switchButton.OnClick.Invoke();
        game.Frame();
        Assert.Equal(registered, handler.GetNativeArrayMemoryUsage());
    }
}
