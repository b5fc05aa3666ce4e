using System.Numerics;
using Engine.Scene;

namespace Engine.Tests.Scene;

[Collection("engine")]
public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_pose_follows_the_parent_chain_and_setting_it_back_solves_the_local_pose()
    {
        using var t = new TestRuntime();
        var p = new SceneObject("p");
        p.Transform.Position = new Vector3(1, 0, 0);
        p.Transform.EulerAngles = new Vector3(0, 90, 0);
        p.Transform.LocalScale = new Vector3(2, 2, 2);
        var c = new SceneObject("c", p.Transform);
        c.Transform.LocalPosition = new Vector3(0, 0, 1);
        // +z of a parent turned 90° about y is +x; scaled by 2.
        Near(new Vector3(3, 0, 0), c.Transform.Position);

        c.Transform.Position = new Vector3(1, 4, 0);
        Near(new Vector3(0, 2, 0), c.Transform.LocalPosition);

        p.Transform.Position = new Vector3(0, 0, 0);
        Near(new Vector3(0, 4, 0), c.Transform.Position); // children move with their parent
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Setting_position_and_rotation_at_once_gives_the_two_setters_bits_and_marks_every_child_moved(bool parented)
    {
        using var t = new TestRuntime();
        var p = new SceneObject("p");
        p.Transform.Position = new Vector3(1.3f, 0.2f, -4f);
        p.Transform.EulerAngles = new Vector3(10, 75, 5);
        p.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
        SceneObject Make(string name)
        {
            var o = parented ? new SceneObject(name, p.Transform) : new SceneObject(name);
            o.Transform.LocalPosition = new Vector3(0.5f, 0, 2);
            new SceneObject("child", o.Transform).Transform.LocalPosition = new Vector3(0, 1, 0);
            return o;
        }
        var apart = Make("apart");
        var once = Make("once");
        var position = new Vector3(7.25f, 0.5f, -3.1f);
        var rotation = Quaternion.CreateFromYawPitchRoll(1.1f, 0.05f, -0.2f);
        apart.Transform.Position = position;
        apart.Transform.Rotation = rotation;
        var child = once.Transform.GetChild(0);
        _ = child.Position;
        int childVersion = child.Version;
        once.Transform.SetPositionAndRotation(position, rotation);

        Assert.Equal(apart.Transform.LocalPosition, once.Transform.LocalPosition);
        Assert.Equal(apart.Transform.LocalRotation, once.Transform.LocalRotation);
        Assert.Equal(apart.Transform.GetChild(0).WorldMatrix, child.WorldMatrix);
        Assert.NotEqual(childVersion, child.Version);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 10)]
    [InlineData(0, 270, 0)]
    [InlineData(80, 10, 300)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        using var t = new TestRuntime();
        var o = new SceneObject("o");
        o.Transform.EulerAngles = new Vector3(x, y, z);
        var back = MathUtil.FromEuler(o.Transform.EulerAngles);
        var q = MathUtil.FromEuler(x, y, z);
        Assert.True(MathF.Abs(Quaternion.Dot(back, q)) > 0.9999f);
    }

    [Fact]
    public void Find_walks_child_names_and_reparenting_keeps_the_world_pose()
    {
        using var t = new TestRuntime();
        var a = new SceneObject("a");
        var b = new SceneObject("b", a.Transform);
        var c = new SceneObject("c", b.Transform);
        Assert.Same(c.Transform, a.Transform.Find("b/c"));
        Assert.Null(a.Transform.Find("b/x"));
        c.Transform.Position = new Vector3(5, 5, 5);
        var other = new SceneObject("other");
        other.Transform.Position = new Vector3(1, 1, 1);
        c.Transform.SetParent(other.Transform);
        Near(new Vector3(5, 5, 5), c.Transform.Position);
        Near(new Vector3(4, 4, 4), c.Transform.LocalPosition);
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }
}
