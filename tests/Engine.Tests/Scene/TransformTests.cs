/*
 * Tests transform poses, hierarchy changes and the version counter that tells readers a world pose
 * may have changed. The small tests check worked values with Near, which allows for rounding. The
 * tests that claim identical bits use exact equality instead. The seeded random test applies
 * hundreds of mixed changes and compares each result with WorldOf and RotationOf, which rebuild
 * the pose from local values without using what the transform has cached.
 */
using System.Numerics;
using Engine.Scene;

namespace Engine.Tests.Scene;

[Collection("engine")]
public class TransformTests
{
    /// <summary>
    /// Compares by distance, as rotations by 90° go through sines and cosines that do not come out
    /// exact in float.
    /// </summary>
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

        // Worked backwards: (1, 4, 0) less the parent's (1, 0, 0) is (0, 4, 0), the turn about y
        // leaves that as it is, and the scale of 2 halves it to (0, 2, 0).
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
        // Builds two objects with the same local pose and one child each, so that any difference
        // at the end comes from the way the pose was set.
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
        // Reading the position makes the child work out its world pose before the move. If the
        // move failed to mark the child, the matrix compared below would be the old one.
        _ = child.Position;
        int childVersion = child.Version;
        once.Transform.SetPositionAndRotation(position, rotation);

        // Exact equality on purpose: the combined setter must do the same arithmetic as Position
        // followed by Rotation, down to the last bit.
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
        // Different angle triples can describe one rotation, so the angles read back are turned
        // into a quaternion and the rotations are compared, not the numbers.
        var back = MathUtil.FromEuler(o.Transform.EulerAngles);
        var q = MathUtil.FromEuler(x, y, z);
        // q and -q are the same rotation, hence the absolute value: 1 means equal, whichever sign
        // came back.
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
        // The world position is kept, so the local one becomes (5, 5, 5) - (1, 1, 1) = (4, 4, 4).
        Near(new Vector3(4, 4, 4), c.Transform.LocalPosition);
        // b is a child of a, so this would close a loop in the parent chain; it has to be refused.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    // A forest of transforms written, reparented, destroyed and copied in turn. After every change
    // each live transform's version has moved for exactly the transforms under the change (once for
    // each plain write), which is what the physics bridge, the agents and the renderers key their
    // copies on; and whatever was cached before, a world matrix read is the product of the local
    // poses up the chain as it is now, bit for bit. A destroyed transform no longer follows its old
    // parents.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Versions_and_world_poses_follow_every_change_above_them(int seed)
    {
        using var t = new TestRuntime();
        var rng = new Random(seed);
        float F() => (float)(rng.NextDouble() * 4 - 2);
        // F gives values from -2 up to 2, so the last component lies between 1 and 5 and the
        // quaternion can't have zero length when it is normalized.
        Quaternion Q() => Quaternion.Normalize(new Quaternion(F(), F(), F(), F() + 3));
        var live = new List<Transform>();
        for (int i = 0; i < 24; i++)
        {
            // The first three are roots, so there are several separate trees from the start; later
            // ones become a root one time in five.
            var parent = i < 3 || rng.Next(5) == 0 ? null : live[rng.Next(live.Count)];
            var o = new SceneObject("n" + i, parent);
            o.Transform.LocalPosition = new Vector3(F(), F(), F());
            o.Transform.LocalRotation = Q();
            live.Add(o.Transform);
        }
        var gone = new Dictionary<Transform, int>();
        // Yields x itself and then everything below it, depth first. It is lazy and reads the
        // children as it goes, so callers collect the result before they change the tree.
        static IEnumerable<Transform> Under(Transform x)
        {
            yield return x;
            foreach (var c in x.Children.ToArray())
                foreach (var d in Under(c)) yield return d;
        }
        for (int step = 0; step < 600; step++)
        {
            var before = live.ToDictionary(n => n, n => n.Version);
            var x = live[rng.Next(live.Count)];
            var under = Under(x).ToHashSet();
            int marks = 1; // how much the versions under the change move
            switch (rng.Next(8))
            {
                case 0: x.LocalPosition = new Vector3(F(), F(), F()); break;
                case 1: x.LocalRotation = Q(); break;
                // F() / 4 stays within half a unit of zero, which keeps the scales between 0.5 and
                // 1.5 and away from zero.
                case 2: x.LocalScale = new Vector3(1 + F() / 4, 1, 1 + F() / 4); break;
                case 3: x.SetLocalPositionAndRotation(new Vector3(F(), F(), F()), Q()); break;
                case 4: x.Position = new Vector3(F(), F(), F()); break;
                case 5:
                    {
                        // A transform can't go under itself or its own descendants, so new parents
                        // are picked from outside the moved subtree.
                        var outside = live.Where(n => !under.Contains(n)).ToList();
                        var to = outside.Count == 0 || rng.Next(4) == 0 ? null : outside[rng.Next(outside.Count)];
                        // Setting the parent it already has is not a move, so the step is skipped
                        // and no version change is expected.
                        if (to == x.Parent) continue;
                        bool stays = rng.Next(2) == 0;
                        x.SetParent(to, stays);
                        // The move itself, and the world position, rotation and scale put back.
                        marks = stays ? 4 : 1;
                        break;
                    }
                case 6:
                    if (live.Count < 12) continue;
                    SceneObject.DestroyImmediate(x.Owner);
                    foreach (var n in under)
                    {
                        live.Remove(n);
                        // The version is noted after the destruction. From then on it must stay
                        // put, even when a former ancestor that is still alive moves.
                        gone[n] = n.Version;
                    }
                    under.Clear();
                    break;
                default:
                    {
                        if (live.Count > 60) continue;
                        // The target may be x itself or lie below it, so copying a tree into
                        // itself is exercised as well.
                        var to = rng.Next(3) == 0 ? null : live[rng.Next(live.Count)];
                        var copy = SceneObject.Instantiate(x.Owner, to);
                        live.AddRange(Under(copy.Transform));
                        under.Clear(); // the source does not move

                        break;
                    }
            }
            foreach (var n in live)
            {
                // Copies made in this step have no earlier version to compare with.
                if (!before.TryGetValue(n, out int was)) continue;
                Assert.Equal(under.Contains(n) ? was + marks : was, n.Version);
            }
            foreach (var (n, v) in gone) Assert.Equal(v, n.Version);
            // Read a few poses now and then, so the kept world values are of all ages.
            foreach (var n in live)
            {
                // Reading only about a third of the transforms leaves the others with poses cached
                // several changes ago, which is where a missed mark would show.
                if (rng.Next(3) != 0) continue;
                Assert.Equal(WorldOf(n), n.WorldMatrix);
                Assert.Equal(RotationOf(n), n.Rotation);
            }
        }
        Assert.NotEmpty(gone);
    }

    /// <summary>
    /// Scale, then rotation, then translation, with the parent's matrix on the right, since
    /// System.Numerics uses row vectors. The result is compared for exact equality, so the order
    /// and grouping of the products matter, not just their mathematical value.
    /// </summary>
    private static Matrix4x4 WorldOf(Transform n)
    {
        var local = Matrix4x4.CreateScale(n.LocalScale) * Matrix4x4.CreateFromQuaternion(n.LocalRotation) * Matrix4x4.CreateTranslation(n.LocalPosition);
        return n.Parent == null ? local : local * WorldOf(n.Parent);
    }

    /// <summary>
    /// Composed from quaternions and not taken out of the matrix, so parent scales play no part. It
    /// normalizes at every level below the root, and that rounding is part of the exact comparison.
    /// </summary>
    private static Quaternion RotationOf(Transform n) =>
        n.Parent == null ? n.LocalRotation : Quaternion.Normalize(Quaternion.Concatenate(n.LocalRotation, RotationOf(n.Parent)));
}
