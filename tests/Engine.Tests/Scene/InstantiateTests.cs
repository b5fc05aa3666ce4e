/*
 * Checks what SceneObject.Instantiate does with component fields, poses and active flags. A
 * reference to something inside the copied tree has to land on its counterpart in the copy, while
 * a reference to anything else keeps its target. Both tests build their objects under a fresh
 * TestRuntime, copy them, then compare the copy with the source by identity as well as by value.
 */
using System.Numerics;
using Engine.Scene;

namespace Engine.Tests.Scene;

[Collection("engine")]
public class InstantiateTests
{
    private sealed class Links : Behaviour
    {
        public SceneObject? Inside;
        public Transform? InsideTransform;
        public Links? Sibling;
        public SceneObject? Outside;
        public List<Transform> Points = new();
        public Transform[] Array = System.Array.Empty<Transform>();
        public List<int> Numbers = new();
        public int Value;
    }

    [Fact]
    public void References_inside_the_copied_tree_point_into_the_copy_and_the_rest_are_kept()
    {
        using var t = new TestRuntime();
        var outside = new SceneObject("outside");
        var root = SceneObject.CreateTemplate("root");
        var a = SceneObject.CreateChild(root, "a");
        var b = SceneObject.CreateChild(a, "b");
        var links = root.AddComponent<Links>();
        var other = b.AddComponent<Links>();
        links.Inside = b;
        links.InsideTransform = a.Transform;
        links.Sibling = other;
        links.Outside = outside;
        // One list mixes a transform from the tree with one from outside it, so remapping has to
        // be decided element by element and not for the list as a whole.
        links.Points.Add(a.Transform);
        links.Points.Add(outside.Transform);
        links.Array = new[] { b.Transform };
        links.Numbers.Add(7);
        links.Value = 42;

        var copy = SceneObject.Instantiate(root);
        var cl = copy.GetComponent<Links>()!;
        var ca = copy.FindChild("a")!;
        var cb = copy.FindChild("a/b")!;
        Assert.NotSame(a, ca);
        Assert.Same(cb, cl.Inside);
        Assert.Same(ca.Transform, cl.InsideTransform);
        Assert.Same(cb.GetComponent<Links>(), cl.Sibling);
        Assert.Same(outside, cl.Outside);
        Assert.Equal(new[] { ca.Transform, outside.Transform }, cl.Points);
        Assert.Same(cb.Transform, cl.Array[0]);
        Assert.Equal(42, cl.Value);
        // Collections are never shared with the source.
        Assert.NotSame(links.Numbers, cl.Numbers);
        // The source list still holds just its 7 after this, which shows that the copy owns its
        // storage.
        cl.Numbers.Add(8);
        Assert.Single(links.Numbers);
        // Remapping writes to the copy; the source must go on pointing at its own b.
        Assert.Same(b, links.Inside);
    }

    [Fact]
    public void A_copy_of_a_live_object_keeps_its_pose_and_inactive_children_stay_inactive()
    {
        using var t = new TestRuntime();
        var live = new SceneObject("live");
        live.Transform.Position = new Vector3(1, 2, 3);
        var hidden = new SceneObject("hidden", live.Transform);
        hidden.SetActive(false);
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);

        var copy = SceneObject.Instantiate(live);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        Assert.False(copy.FindChild("hidden")!.ActiveSelf);

        var under = SceneObject.Instantiate(live, parent.Transform);
        Assert.Same(parent.Transform, under.Transform.Parent);
        // Under a parent the pose is kept as a local one: (1, 2, 3) below a parent at (10, 0, 0)
        // gives (11, 2, 3) in the world.
        Assert.Equal(new Vector3(11, 2, 3), under.Transform.Position);
    }
}
