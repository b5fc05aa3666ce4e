using Engine.Scene;

namespace Engine.Tests.Scene;

[Collection("engine")]
public class LifecycleTests
{
    private sealed class Recorder : Behaviour
    {
        public static readonly List<string> Calls = new();
        public string Id = "r";
        protected override void Awake() => Calls.Add($"{Id}.Awake");
        protected override void OnEnable() => Calls.Add($"{Id}.OnEnable");
        protected override void Start() => Calls.Add($"{Id}.Start");
        protected override void Update() => Calls.Add($"{Id}.Update");
        protected override void FixedUpdate() => Calls.Add($"{Id}.FixedUpdate");
        protected override void LateUpdate() => Calls.Add($"{Id}.LateUpdate");
        protected override void OnDisable() => Calls.Add($"{Id}.OnDisable");
        protected override void OnDestroy() => Calls.Add($"{Id}.OnDestroy");
    }

    private sealed class Spawner : Behaviour
    {
        public SceneObject? Made;
        protected override void Update()
        {
            if (Made != null) return;
            Made = new SceneObject("child");
            Made.AddComponent<Recorder>().Id = "late";
        }
    }

    [Fact]
    public void Calls_come_in_lifecycle_order_and_destruction_waits_for_the_end_of_the_frame()
    {
        using var t = new TestRuntime();
        Recorder.Calls.Clear();
        var o = new SceneObject("a");
        o.AddComponent<Recorder>();
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, Recorder.Calls);

        Recorder.Calls.Clear();
        t.Frames(1, 0.02f);
        Assert.Equal(new[] { "r.Start", "r.FixedUpdate", "r.Update", "r.LateUpdate" }, Recorder.Calls);

        Recorder.Calls.Clear();
        SceneObject.Destroy(o);
        Assert.True(o.Exists); // still there until the frame ends
        Assert.Empty(Recorder.Calls);
        t.Frames(1, 0.001f); // no physics step in this frame
        Assert.Equal(new[] { "r.Update", "r.LateUpdate", "r.OnDisable", "r.OnDestroy" }, Recorder.Calls);
        Assert.False(o.Exists);
        Assert.False(SceneObject.Alive(o));
    }

    [Fact]
    public void Objects_made_during_a_frame_start_on_the_next()
    {
        using var t = new TestRuntime();
        Recorder.Calls.Clear();
        var s = new SceneObject("spawner").AddComponent<Spawner>();
        t.Frames(1, 0.001f);
        // Awake and OnEnable run inside AddComponent, before the spawner names it.
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, Recorder.Calls);
        Recorder.Calls.Clear();
        t.Frames(1, 0.001f);
        Assert.Equal(new[] { "late.Start", "late.Update", "late.LateUpdate" }, Recorder.Calls);
    }

    [Fact]
    public void Deactivation_disables_the_subtree_and_reactivation_enables_it_without_a_second_awake()
    {
        using var t = new TestRuntime();
        Recorder.Calls.Clear();
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent.Transform);
        child.AddComponent<Recorder>().Id = "c";
        t.Frames(1, 0.001f);
        Recorder.Calls.Clear();

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        t.Frames(1, 0.001f);
        parent.SetActive(true);
        Assert.Equal(new[] { "c.OnDisable", "c.OnEnable" }, Recorder.Calls);
    }

    [Fact]
    public void A_component_added_to_an_inactive_object_wakes_when_the_object_activates()
    {
        using var t = new TestRuntime();
        Recorder.Calls.Clear();
        var o = new SceneObject("o");
        o.SetActive(false);
        o.AddComponent<Recorder>();
        Assert.Empty(Recorder.Calls);
        o.SetActive(true);
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, Recorder.Calls);
    }

    [Fact]
    public void Templates_get_no_calls_until_copied()
    {
        using var t = new TestRuntime();
        Recorder.Calls.Clear();
        var template = SceneObject.CreateTemplate("tpl");
        template.AddComponent<Recorder>().Id = "tpl";
        t.Frames(2);
        Assert.Empty(Recorder.Calls);
        var copy = SceneObject.Instantiate(template);
        Assert.Equal("tpl(Clone)", copy.Name);
        Assert.Equal(new[] { "tpl.Awake", "tpl.OnEnable" }, Recorder.Calls);
    }

    [Fact]
    public void Scene_load_replaces_everything_except_objects_kept_across_loads()
    {
        using var t = new TestRuntime();
        t.Rt.RegisterScene("one", () => new SceneObject("from-one"));
        t.Rt.RegisterScene("two", () => new SceneObject("from-two"));
        t.Rt.LoadSceneNow("one");
        var kept = new SceneObject("kept");
        SceneObject.DontDestroyOnLoad(kept);
        var first = SceneObject.Find("from-one");
        Assert.NotNull(first);
        SceneManager.LoadScene("two");
        t.Frames(1);
        Assert.False(first!.Exists);
        Assert.True(kept.Exists);
        Assert.NotNull(SceneObject.Find("from-two"));
        Assert.Equal("two", SceneManager.ActiveScene);
    }
}
