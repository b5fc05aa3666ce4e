/*
 * Checks how a LineRenderer stores its points: resizing through PositionCount, conversion to world
 * space, and independence of copies. PositionCount has to be set before points are written, since
 * it fixes which indexes are valid.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.Tests.Rendering;

[Collection("engine")]
public class LineRendererTests
{
    [Fact]
    public void Point_count_grows_and_shrinks_keeping_the_points_it_had()
    {
        using var t = new TestRuntime();
        var line = new SceneObject("MyLine").AddComponent<LineRenderer>();
        line.PositionCount = 3;
        line.SetPositions(new[] { Vector3.One, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ }); // the extra one is ignored
        Assert.Equal(Vector3.UnitY, line.GetPosition(2));
        line.PositionCount = 50;
        Assert.Equal(Vector3.One, line.GetPosition(0));
        Assert.Equal(Vector3.Zero, line.GetPosition(49));
        line.PositionCount = 2;
        // Index 2 was valid a moment ago; the check follows the current count, not the largest one
        // so far.
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(2, Vector3.Zero));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.GetPosition(-1));
        line.PositionCount = 3;
        Assert.Equal(Vector3.Zero, line.GetPosition(2)); // a point given up is not brought back
    }

    [Fact]
    public void Local_points_follow_the_object_and_world_points_do_not()
    {
        using var t = new TestRuntime();
        var line = new SceneObject("NpcLine").AddComponent<LineRenderer>();
        line.Transform.Position = new Vector3(10, 0, 0);
        line.PositionCount = 2;
        line.SetPosition(1, new Vector3(0, 1, 0));
        // The caller supplies the buffer, with room for both points, and it is reused by the two
        // calls, so each result is read at once.
        var scratch = new Vector3[2];
        // UseWorldSpace has not been set yet: world space is the default, and the object's
        // position of 10 is ignored.
        Assert.Equal(new Vector3(0, 1, 0), line.WorldPoints(scratch)[1]);
        line.UseWorldSpace = false;
        Assert.Equal(new Vector3(10, 1, 0), line.WorldPoints(scratch)[1]);
    }

    [Fact]
    public void A_copied_line_has_its_own_points()
    {
        using var t = new TestRuntime();
        var line = new SceneObject("MyLine").AddComponent<LineRenderer>();
        line.PositionCount = 2;
        var copy = SceneObject.Instantiate(line.Owner).GetComponent<LineRenderer>()!;
        copy.SetPosition(0, Vector3.One);
        // Were the array shared, the write to the copy would show up here.
        Assert.Equal(Vector3.Zero, line.GetPosition(0));
        Assert.Equal(2, copy.PositionCount);
    }
}
