/*
 * Damages one file at a time in a temporary copy of the game's content, then loads and runs the
 * game on a recording device to see how it ends. Each case writes a mutation, calls LoadAndRun,
 * counts its Outcome and puts the original bytes back, so damage does not pile up. After a named
 * error LeftBehind reads the engine's static state, which must hold no scene objects, renderers or
 * GPU buffers. The test fails if a fault was collected or if either good outcome came up too
 * seldom.
 */
using Engine;
using Engine.Device;
using Engine.Pipeline;
using Engine.Rendering;
using Engine.Serialization;
using Xunit.Abstractions;

namespace Game.Tests;

public sealed class ContentFuzzTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Seeds both the mutator and the choice of files, so a run repeats its cases as long as the
    /// content stays the same.
    /// </summary>
    const int Seed = 20261227;
    const int Cases = 300;

    /// <summary>
    /// xUnit makes a new instance for each test, so each has its own copy, which Dispose deletes.
    /// </summary>
    readonly string _content = CopyContent();

    public void Dispose() => Directory.Delete(_content, recursive: true);

    enum Outcome { NamedError, CleanLoad, Fault }

    [Fact]
    public void Mutated_content_loads_as_the_game_loads_it_into_a_named_error_or_a_clean_run()
    {
        // Sorted because a directory listing has no promised order and the seeded random picks
        // files by index.
        var files = Directory.GetFiles(_content, "*", SearchOption.AllDirectories).Where(f => !f.EndsWith(".md")).Order().ToArray();
        var mutator = new ContentMutator(Seed);
        var random = new Random(Seed);
        var tally = new Dictionary<Outcome, int> { [Outcome.NamedError] = 0, [Outcome.CleanLoad] = 0, [Outcome.Fault] = 0 };
        var faults = new List<string>();
        // naming is only reported, while a half-loaded case is also added to the faults and so
        // fails the test.
        int halfLoaded = 0, naming = 0;

        for (int i = 0; i < Cases; i++)
        {
            var file = files[random.Next(files.Length)];
            var original = File.ReadAllBytes(file);
            var (kind, mutated) = mutator.Mutate(file, original);
            File.WriteAllBytes(file, mutated);
            var what = $"case {i}: {kind} in {Path.GetRelativePath(_content, file)}";
            try
            {
                var (outcome, message) = LoadAndRun();
                tally[outcome]++;
                if (outcome == Outcome.Fault) faults.Add($"{what}: {message}");
                if (outcome == Outcome.NamedError)
                {
                    if (message.Contains(Path.GetFileName(file))) naming++;
                    // Has to be asked before the next LoadAndRun, which begins by resetting the
                    // player loop.
                    if (LeftBehind() is { } left)
                    {
                        halfLoaded++;
                        faults.Add($"{what}: {left} after \"{message}\"");
                    }
                }
            }
            finally
            {
                // Restored even when the case throws, so that the next one starts with a single
                // damaged file.
                File.WriteAllBytes(file, original);
            }
        }

        output.WriteLine($"{Cases} cases: {tally[Outcome.NamedError]} named errors ({naming} name the mutated file), " +
                         $"{tally[Outcome.CleanLoad]} clean loads, {tally[Outcome.Fault]} faults, {halfLoaded} half-loaded");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        // With 300 cases this asks for at least 76 named errors and 31 clean loads.
        Assert.True(tally[Outcome.NamedError] > Cases / 4 && tally[Outcome.CleanLoad] > Cases / 10, "the mutations no longer exercise both outcomes");
    }

    /// <summary>
    /// Shaders, pipeline settings and the demo with its part scenes, as the game loads them, then three frames on the
    /// recording device and the unload.
    /// </summary>
    (Outcome, string) LoadAndRun()
    {
        PlayerLoop.Reset();
        var device = new RecordingDevice { RecordsCalls = false, WindowSize = (64, 36) };
        RenderPipeline? pipeline = null;
        // A SerializationException is a named error whatever it says. A FormatException counts as
        // one only if its message starts with the content folder's path, so a bare number-parsing
        // error is a fault.
        try
        {
            Shader.LoadDirectory(Path.Combine(_content, "Shaders"));
            var settings = AssetLoader.Load<RenderPipelineSettings>(Path.Combine(_content, "Settings", "pipeline.asset.json"), _content);
            pipeline = new RenderPipeline(settings, device);
            SceneLoader.Load(Path.Combine(_content, "Scenes", "demo.scene.json"), contentRoot: _content);
        }
        catch (SerializationException e) { return (Outcome.NamedError, e.Message); }
        catch (FormatException e) when (e.Message.StartsWith(_content, StringComparison.Ordinal)) { return (Outcome.NamedError, e.Message); }
        catch (Exception e) { return (Outcome.Fault, $"{e.GetType().Name} while loading: {e.Message}"); }

        // The player loop and the pipeline log what a component or a pass throws and go on: that is a fault too.
        using var log = new CapturingLogSink();
        try
        {
            for (int frame = 0; frame < 3; frame++)
            {
                PlayerLoop.Current.RunFrame(1f / 60f);
                pipeline.Render();
            }
            // Copied first, since unloading changes the set of loaded scenes while the loop walks
            // it.
            foreach (var scene in SceneManager.LoadedScenes.ToArray()) SceneManager.UnloadScene(scene);
            // Only errors with these words make a fault; other logged errors still pass as a clean
            // load.
            var thrown = log.Messages(LogLevel.Error).FirstOrDefault(m => m.Contains(" threw in ", StringComparison.Ordinal));
            return thrown is null ? (Outcome.CleanLoad, "") : (Outcome.Fault, $"logged in a frame or the unload: {thrown}");
        }
        catch (Exception e) { return (Outcome.Fault, $"{e.GetType().Name} in a frame or the unload: {e.Message}"); }
        finally { pipeline.Dispose(); }
    }

    /// <summary>What a failed load left behind, or null.</summary>
    static string? LeftBehind()
    {
        // The first kind found is the one reported, so a message about scene objects does not rule
        // out renderers or buffers.
        if (SceneManager.GetAllSceneObjects().Count is > 0 and var objects) return $"{objects} scene objects";
        if (Renderer.AllRenderers.Count > 0) return $"{Renderer.AllRenderers.Count} renderers";
        if (GraphicsBuffer.LiveCount > 0) return $"{GraphicsBuffer.LiveCount} GPU buffers";
        return null;
    }

    /// <summary>The game's content with small meadows whose arrays all live in sidecars, so that sidecar mutations reach the loader.</summary>
    static string CopyContent()
    {
        // The scenes and settings name the game's and the system's types; their assemblies must be loaded for the loader to find them.
        Assert.NotNull(typeof(FreeFlyCamera).Assembly);
        Assert.NotNull(typeof(RenderFeature.LightManagerFeature).Assembly);
        PlayerLoop.Reset();
        Shader.LoadDirectory(Path.Combine(RecordedGame.Content, "Shaders"));
        return SmallMeadowContent.Copy(instancesPerGroup: 8, sidecarMinCount: 1);
    }
}
