using Engine;

namespace Engine.Tests.Core;

public sealed class LifecycleTests
{
    sealed class Recorder : Component
    {
        public static readonly List<string> Calls = [];
        public Action<Recorder>? DuringUpdate;

        protected internal override void OnCreate() => Calls.Add("create");
        protected internal override void OnEnable() => Calls.Add("enable");
        protected internal override void OnStart() => Calls.Add("start");
        protected internal override void OnUpdate()
        {
            Calls.Add("update");
            DuringUpdate?.Invoke(this);
        }
        protected internal override void OnDisable() => Calls.Add("disable");
        protected internal override void OnDestroy() => Calls.Add("destroy");
    }

    public LifecycleTests()
    {
        PlayerLoop.Reset();
        Recorder.Calls.Clear();
    }

    [Fact]
    public void Moments_run_in_order_from_creation_to_destruction()
    {
        var obj = new SceneObject("a");
        var r = obj.AddComponent<Recorder>();
        PlayerLoop.Current.RunFrame(0.1f);
        PlayerLoop.Current.RunFrame(0.1f);
        r.Enabled = false;
        r.Enabled = true;
        EngineObject.DestroyImmediate(r);

        Assert.Equal(["create", "enable", "start", "update", "update", "disable", "enable", "disable", "destroy"], Recorder.Calls);
        Assert.False(r.IsAlive());
    }

    [Fact]
    public void Deferred_destruction_during_own_frame_step_runs_at_frame_end()
    {
        var r = new SceneObject("a").AddComponent<Recorder>();
        r.DuringUpdate = self =>
        {
            EngineObject.Destroy(self.SceneObject);
            Assert.True(self.IsAlive());
        };
        PlayerLoop.Current.RunFrame(0.1f);
        PlayerLoop.Current.RunFrame(0.1f);

        Assert.Equal(["create", "enable", "start", "update", "disable", "destroy"], Recorder.Calls);
        Assert.False(r.SceneObject.IsAlive());
    }
}
