/*
 * Drives components, events, delayed calls and tweens that throw, and checks both halves of the
 * promise: the exact error text in the log and the calls that still reached the healthy parts.
 * Faulty does the throwing, Recorder writes its steps to the shared s_calls list, and a capturing
 * sink collects the errors. The constructor resets the player loop and empties the list before
 * each test, and Dispose detaches the sink and disarms Faulty, because the list and the switch are
 * static and would carry over.
 */
using Engine.Tests.Shared;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests.Core;

/// <summary>A component or callback that throws is logged naming its component and object; every other component goes on.</summary>
[ExpectsFaults]
public sealed class ComponentFaultTests : IDisposable
{
    /// <summary>
    /// Shared by all Recorder instances, so it holds the calls of several components in the order
    /// they happened.
    /// </summary>
    static readonly List<string> s_calls = [];

    /// <summary>Throws in the step named by <see cref="ThrowIn"/>, every time it runs.</summary>
    sealed class Faulty : Component
    {
        /// <summary>
        /// Has to be set before AddComponent, because OnCreate and OnEnable run without waiting for
        /// a frame.
        /// </summary>
        public static string ThrowIn = "";

        static void Step(string name)
        {
            if (name == ThrowIn) throw new InvalidOperationException($"{name} failed");
        }

        protected internal override void OnCreate() => Step(nameof(OnCreate));
        protected internal override void OnEnable() => Step(nameof(OnEnable));
        protected internal override void OnStart() => Step(nameof(OnStart));
        protected internal override void OnUpdate() => Step(nameof(OnUpdate));
        protected internal override void OnGui(ImmediateGui gui) => Step(nameof(OnGui));
        protected internal override void OnDisable() => Step(nameof(OnDisable));
        protected internal override void OnDestroy() => Step(nameof(OnDestroy));
        protected internal override void OnApplicationQuit() => Step(nameof(OnApplicationQuit));

        public void Boom() => throw new InvalidOperationException("Boom failed");

        /// <summary>
        /// Serves as a tween setter; the parameter's name becomes part of the expected log message,
        /// so renaming it breaks that test.
        /// </summary>
        public void SetBroken(float value) => throw new ArgumentOutOfRangeException(nameof(value));
    }

    sealed class Recorder : Component
    {
        protected internal override void OnCreate() => s_calls.Add("create");
        protected internal override void OnEnable() => s_calls.Add("enable");
        protected internal override void OnStart() => s_calls.Add("start");
        protected internal override void OnUpdate() => s_calls.Add("update");
        protected internal override void OnGui(ImmediateGui gui) => s_calls.Add("gui");
        protected internal override void OnDisable() => s_calls.Add("disable");
        protected internal override void OnDestroy() => s_calls.Add("destroy");
        protected internal override void OnApplicationQuit() => s_calls.Add("quit");

        public void Later() => s_calls.Add("later");

        public void Clicked() => s_calls.Add("clicked");
    }

    /// <summary>
    /// Field initialisers run before the constructor body, so the sink is created before
    /// PlayerLoop.Reset is called.
    /// </summary>
    readonly CapturingLogSink _log = new();

    public ComponentFaultTests()
    {
        PlayerLoop.Reset();
        s_calls.Clear();
    }

    public void Dispose()
    {
        _log.Dispose();
        Faulty.ThrowIn = "";
    }

    /// <summary>
    /// The number is how often the step throws in the run below: update and GUI run in both frames
    /// and so fail twice, while the other steps come once in a lifetime. A count of 2 also shows
    /// that a component which threw is called again in the next frame.
    /// </summary>
    [Theory]
    [InlineData("OnCreate", 1)]
    [InlineData("OnEnable", 1)]
    [InlineData("OnStart", 1)]
    [InlineData("OnUpdate", 2)]
    [InlineData("OnGui", 2)]
    [InlineData("OnDisable", 1)]
    [InlineData("OnDestroy", 1)]
    [InlineData("OnApplicationQuit", 1)]
    public void A_step_that_throws_is_logged_and_every_other_component_runs_its_steps(string step, int times)
    {
        Faulty.ThrowIn = step;
        // The faulty component comes first on its object and in the loop, so that what follows it must still run.
        var bad = new SceneObject("Bad");
        bad.AddComponent<Faulty>();
        bad.AddComponent<Recorder>();
        new SceneObject("Good").AddComponent<Recorder>();
        var gui = new ImmediateGui();
        for (int frame = 0; frame < 2; frame++)
        {
            PlayerLoop.Current.RunFrame(0.1f);
            PlayerLoop.Current.RunGui(gui);
        }
        // Quitting brings the last three steps, quit, disable and destroy, so it must come before
        // the asserts.
        PlayerLoop.Current.Quit();

        Assert.Equal(Enumerable.Repeat($"Faulty on 'Bad' threw in {step}: InvalidOperationException: {step} failed", times), _log.Messages(LogLevel.Error));
        string[] lifetime = ["create", "enable", "start", "update", "gui", "update", "gui", "quit", "disable", "destroy"];
        // The expected lifetime is doubled because there are two Recorders, one beside the faulty
        // component and one on its own object. Both sides are sorted, so the test checks how often
        // each step ran and not how the two components interleave.
        Assert.Equal(lifetime.Concat(lifetime).Order(), s_calls.Order());
    }

    [Fact]
    public void Event_listeners_that_throw_are_logged_and_the_later_listeners_still_run()
    {
        var faulty = new SceneObject("Bad").AddComponent<Faulty>();
        var recorder = new SceneObject("Good").AddComponent<Recorder>();
        var button = new SceneObject("Button").AddComponent<Button>();
        // Added ahead of the healthy listener, as are the throwing scene handlers below, so that
        // each healthy one runs only if the exception before it was contained.
        button.OnClick.AddListener(faulty.Boom);
        button.OnClick.AddListener(recorder.Clicked);
        SceneManager.SceneUnloaded += _ => throw new InvalidOperationException("unloaded failed");
        SceneManager.SceneUnloaded += _ => s_calls.Add("unloaded");
        SceneManager.ActiveSceneChanged += (_, _) => throw new InvalidOperationException("changed failed");
        SceneManager.ActiveSceneChanged += (_, _) => s_calls.Add("changed");
        var scene = SceneManager.CreateScene("Extra");

        button.OnClick.Invoke();
        SceneManager.SetActiveScene(scene);
        SceneManager.UnloadScene(scene);

        // Expected twice: the active scene changes when Extra is activated, and again when Extra
        // is unloaded while active. These handlers are lambdas of the test class, so the log names
        // that class and no object.
        string[] changed = Enumerable.Repeat("ComponentFaultTests threw in the active-scene-changed event: InvalidOperationException: changed failed", 2).ToArray();
        Assert.Equal([
            "Faulty on 'Bad' threw in a UI event: InvalidOperationException: Boom failed",
            .. changed,
            "ComponentFaultTests threw in the scene-unloaded event: InvalidOperationException: unloaded failed",
        ], _log.Messages(LogLevel.Error));
        // No frame is run, hence no start or update. The order also fixes that unloading reports
        // the change of active scene before the unload itself.
        Assert.Equal(["create", "enable", "clicked", "changed", "changed", "unloaded"], s_calls);
    }

    [Fact]
    public void Delayed_calls_and_tweens_that_throw_are_logged_and_the_others_still_run()
    {
        var faulty = new SceneObject("Bad").AddComponent<Faulty>();
        var recorder = new SceneObject("Good").AddComponent<Recorder>();
        faulty.Invoke(nameof(Faulty.Boom), 0.05f);
        recorder.Invoke(nameof(Recorder.Later), 0.05f);
        float value = 0;
        // Lasts 1 second, far longer than the 0.3 seconds simulated, so it can only be inactive at
        // the end because its setter threw.
        var broken = Tween.To(() => 0f, faulty.SetBroken, 1f, 1f);
        var working = Tween.To(() => value, v => value = v, 1f, 0.2f);

        // Three frames of 0.1 seconds cover both the 0.05 second delays and the 0.2 second tween.
        for (int i = 0; i < 3; i++) PlayerLoop.Current.RunFrame(0.1f);

        // One tween error over three frames shows that the broken tween is stopped at its first
        // throw. The list is ordered, so the tween's error must be logged before the delayed
        // call's.
        Assert.Equal([
            "Faulty on 'Bad' threw in a tween: ArgumentOutOfRangeException: Specified argument was out of the range of valid values. (Parameter 'value')",
            "Faulty on 'Bad' threw in a delayed call of Boom: InvalidOperationException: Boom failed",
        ], _log.Messages(LogLevel.Error));
        Assert.False(broken.IsActive);
        Assert.Equal(1f, value);
        Assert.False(working.IsActive);
        Assert.Contains("later", s_calls);
    }
}
