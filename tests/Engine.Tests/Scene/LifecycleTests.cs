/*
 * Pins down when component callbacks run and how often, by having them append to static lists that
 * the tests compare with an expected sequence. Recorder logs plain life cycles, Spawner creates an
 * object in the middle of a frame, and Knock changes other trees from inside its own callbacks.
 * The lists outlive a test, so they are cleared before the part being measured. Frames are driven
 * by TestRuntime.Frames, whose time step decides whether a physics step falls within the frame.
 */
using Engine.Scene;

namespace Engine.Tests.Scene;

[Collection("engine")]
public class LifecycleTests
{
    /// <summary>
    /// Id is read at the moment of each call. A name assigned after AddComponent on an active
    /// object therefore comes too late for Awake and OnEnable, which are logged under the default
    /// "r".
    /// </summary>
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
            // Without this guard a new child would appear on every Update, and the second frame of
            // the test would log more than one object.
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
        // A frame of 0.02 s is long enough for one physics step, so FixedUpdate shows up once,
        // after Start and before Update.
        t.Frames(1, 0.02f);
        Assert.Equal(new[] { "r.Start", "r.FixedUpdate", "r.Update", "r.LateUpdate" }, Recorder.Calls);

        Recorder.Calls.Clear();
        // Destroy only marks the object: it still gets Update and LateUpdate in the coming frame,
        // and OnDisable and OnDestroy follow after them.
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
        // The name set by the spawner shows from here on. Start was held back a whole frame, and
        // so was the first Update.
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
        // Drops the creation calls, of which Awake and OnEnable were logged as "r", so that the
        // final list holds only what switching the parent causes.
        Recorder.Calls.Clear();

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        // A frame passes while the parent is inactive; an Update logged here would break the
        // expected pair of calls.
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
        // Even Awake is held back while the owner is inactive, not just OnEnable.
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
        // Awake already logs "tpl" and not "r", so field values are copied into the new component
        // before its first callback runs.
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
        // The load is requested above and the test looks at the result only after a frame has run,
        // unlike LoadSceneNow, whose objects are looked up straight away.
        t.Frames(1);
        Assert.False(first!.Exists);
        Assert.True(kept.Exists);
        Assert.NotNull(SceneObject.Find("from-two"));
        Assert.Equal("two", SceneManager.ActiveScene);
    }

    // A component whose callback (OnEnable, OnDisable or OnDestroy, as Hook says) acts on another tree
    // at once, inside the walk of its own object's components.
    private sealed class Knock : Behaviour
    {
        public static readonly List<string> Calls = new();
        public string Id = "k";
        public string Hook = "";
        public SceneObject? Other;
        public bool AddSibling;
        protected override void Awake() => Calls.Add($"{Id}.Awake");
        protected override void OnEnable() { Calls.Add($"{Id}.OnEnable"); Act("enable", o => o.SetActive(true)); }
        protected override void OnDisable() { Calls.Add($"{Id}.OnDisable"); Act("disable", SceneObject.DestroyImmediate); }
        protected override void OnDestroy() { Calls.Add($"{Id}.OnDestroy"); Act("destroy", SceneObject.DestroyImmediate); }

        /// <summary>
        /// Does its work only for the callback named by Hook, and each part at most once.
        /// AddSibling and Other are cleared before they are acted on, so if the action leads back
        /// into this component it finds nothing left to do.
        /// </summary>
        private void Act(string hook, Action<SceneObject> act)
        {
            if (Hook != hook) return;
            // Changes its own object's list while that list is being walked.
            if (AddSibling) { AddSibling = false; Owner.AddComponent<Knock>().Id = Id + "+"; }
            if (Other is { } o) { Other = null; act(o); }
        }
    }

    // A tree of many components (more than the walks' first buffer holds) on several levels.
    private static SceneObject Crowd(string name, int children, int each, bool active)
    {
        // The root is switched off before any child exists, so with active false the components
        // are added under an inactive parent and their Awake stays pending until the tree is
        // activated. Ids such as "b2.17" are unique within a tree, and across trees as long as the
        // names differ, which the duplicate checks depend on.
        var root = new SceneObject(name);
        if (!active) root.SetActive(false);
        for (int c = 0; c < children; c++)
        {
            var child = new SceneObject($"{name}{c}", root.Transform);
            for (int i = 0; i < each; i++) child.AddComponent<Knock>().Id = $"{name}{c}.{i}";
        }
        return root;
    }

    /// <summary>
    /// The leading dot makes the match cover the whole callback name. Siblings added by Knock, with
    /// a "+" in their Id, are counted too.
    /// </summary>
    private static int CountOf(string call) => Knock.Calls.Count(x => x.EndsWith("." + call, StringComparison.Ordinal));

    [Theory]
    [InlineData("disable")]
    [InlineData("destroy")]
    public void A_destruction_that_destroys_another_tree_from_its_callbacks_reaches_every_component_once(string hook)
    {
        using var t = new TestRuntime();
        var other = Crowd("b", children: 4, each: 30, active: true);
        var first = Crowd("a", children: 3, each: 30, active: true);
        // The knocking component sits in the middle child, so the walk has components both behind
        // it and ahead of it when the other tree is destroyed.
        var knock = first.Transform.GetChild(1).GetComponent<Knock>()!;
        knock.Hook = hook;
        knock.Other = other;
        knock.AddSibling = true;
        // Lets the new components go through a normal frame first; the clear that follows leaves
        // only the calls of the destruction to count.
        t.Frames(1);
        Knock.Calls.Clear();

        SceneObject.Destroy(first);
        t.Frames(1);

        Assert.False(first.Exists);
        Assert.False(other.Exists);
        // Each of the 90 + 120 components made before is disabled and destroyed, once.
        var before = Knock.Calls.Where(x => !x.Contains('+')).ToList();
        Assert.Equal(210, before.Count(x => x.EndsWith(".OnDisable", StringComparison.Ordinal)));
        Assert.Equal(210, before.Count(x => x.EndsWith(".OnDestroy", StringComparison.Ordinal)));
        // Each entry joins a unique Id with a callback name, so a repeated entry means that a
        // callback ran twice on one component. This also covers the added sibling, which the
        // counts of 210 leave out.
        Assert.Equal(Knock.Calls.Count, Knock.Calls.Distinct().Count());
        // The destroyed tree can still be walked, and the walk includes the sibling added during
        // the destruction: it must not be left alive.
        Assert.All(first.GetComponentsInChildren<Knock>(true), k => Assert.False(k.Exists));
    }

    [Fact]
    public void An_activation_that_activates_another_tree_from_its_callbacks_wakes_every_component_once()
    {
        using var t = new TestRuntime();
        var other = Crowd("b", children: 4, each: 30, active: false);
        var first = Crowd("a", children: 3, each: 30, active: false);
        // Both trees are still inactive, so no component has woken yet. Activating the first one
        // makes this component activate the second while the first walk is under way, and 90 + 120
        // must wake in all.
        var knock = first.Transform.GetChild(0).GetComponent<Knock>()!;
        knock.Hook = "enable";
        knock.Other = other;
        Knock.Calls.Clear();

        first.SetActive(true);

        Assert.True(other.ActiveInHierarchy);
        Assert.Equal(210, CountOf("Awake"));
        Assert.Equal(210, CountOf("OnEnable"));
        Assert.Equal(Knock.Calls.Count, Knock.Calls.Distinct().Count());
        // Every copy of the lists walked was let go: destroying both now reaches everything again.
        Knock.Calls.Clear();
        SceneObject.Destroy(first);
        SceneObject.Destroy(other);
        t.Frames(1);
        Assert.Equal(210, CountOf("OnDestroy"));
    }
}
