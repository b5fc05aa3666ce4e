/*
 * Runs tweens, paths and sequences on a simulated clock and compares positions, callback counts
 * and the number of active tweens with values worked out by hand. Most tests create a TestRuntime,
 * make an object with Thing, start a tween on it and then advance time in parts, checking midway
 * and after the end. The runtime must come first, since objects and tweens live in it. A default
 * frame is 1/60 s, so 24 frames are 0.4 s. Linear easing is set where a midway value should be
 * plain proportion.
 */
using System.Numerics;
using Engine.Platform;
using Engine.Scene;
using Engine.Timing;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

[Collection("engine")]
public sealed class TweenTests
{
    /// <summary>
    /// Only stores the anchored position, so the anchor tweens can be tested without a canvas or
    /// layout.
    /// </summary>
    private sealed class Rect : Component, IAnchoredPosition
    {
        public Vector2 AnchoredPosition { get; set; }
    }

    private static Transform Thing(Vector3 at = default)
    {
        var o = new SceneObject("thing");
        o.Transform.Position = at;
        return o.Transform;
    }

    /// <summary>
    /// Compares by distance, because positions summed over many frames carry float error that an
    /// exact comparison would reject.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Path_tween_of_0_8_seconds_ends_on_its_last_point_and_completes_once()
    {
        using var t = new TestRuntime();
        var die = Thing(new Vector3(0, 1, 0));
        var points = new[] { new Vector3(0, 5, 4), new Vector3(0, 5, 8), new Vector3(0, 1, 12) };
        int completed = 0;
        die.DOPath(points, 0.8f, PathType.Linear, PathMode.Full3D, 10).SetEase(Ease.Linear).SetLookAt(0).OnComplete(() => completed++);

        t.Frames(24); // 0.4 s
        // Constant speed along the whole length (5.66 + 4 + 5.66 units): half of it is the middle of the middle leg.
        Near(new Vector3(0, 5, 6), die.Position, 0.05f);
        Assert.True(Vector3.Dot(die.Forward, Vector3.UnitZ) > 0.99f); // facing along the middle leg
        Assert.Equal(0, completed);

        // 24 + 23 = 47 frames, one short of the 48 that make 0.8 s, so completion must not come
        // early.
        t.Frames(23);
        Assert.Equal(0, completed);
        t.Frames(1); // 0.8 s
        Near(points[^1], die.Position);
        Assert.Equal(1, completed);
        // Running on past the end shows that the callback does not fire again and that the tween
        // has left the system.
        t.RunFor(1);
        Assert.Equal(1, completed);
        Assert.Equal(0, TweenSystem.Current.ActiveCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Kill_stops_a_tween_and_completes_it_only_when_asked(bool complete)
    {
        using var t = new TestRuntime();
        var thing = Thing();
        int completed = 0;
        var tween = thing.DOMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completed++);
        t.RunFor(0.4);
        // Killed at 0.4 of the way, x is 4. With complete set, the tween first jumps to its end at
        // 10 and fires OnComplete; without it the object stays where it was.
        tween.Kill(complete);
        var at = thing.Position;
        t.RunFor(1);

        Assert.False(tween.IsActive);
        Assert.Equal(complete ? 1 : 0, completed);
        Assert.Equal(at, thing.Position);
        Assert.Equal(complete ? 10f : 4f, at.X, 1);
    }

    [Theory]
    [InlineData(LoopType.Restart, 3, 2f)]
    [InlineData(LoopType.Incremental, 3, 6f)]
    [InlineData(LoopType.Yoyo, 2, 0f)]
    public void Loops_restart_add_up_or_turn_back(LoopType type, int loops, float end)
    {
        using var t = new TestRuntime();
        var thing = Thing();
        int steps = 0, completed = 0;
        thing.DOMoveX(2f, 0.5f).SetEase(Ease.Linear).SetLoops(loops, type)
            .OnStepComplete(() => steps++).OnComplete(() => completed++);
        // Stops in the middle of the last pass. For three loops that is 1.25 s, after the passes
        // ending at 0.5 and 1.0, so two steps have been counted.
        t.RunFor(0.5 * loops - 0.25);
        Assert.Equal(loops - 1, steps);
        t.RunFor(0.5);
        Assert.Equal(end, thing.Position.X, 3);
        // The last pass counts as a step too, next to the single OnComplete.
        Assert.Equal(loops, steps);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Endless_incremental_loop_keeps_adding()
    {
        using var t = new TestRuntime();
        var thing = Thing();
        var tween = thing.DOMoveZ(1f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        t.RunFor(10.5);
        // Ten full passes of 1 unit and half of the eleventh.
        Assert.Equal(10.5f, thing.Position.Z, 1);
        Assert.True(tween.IsPlaying);
    }

    [Theory]
    [InlineData(RotateMode.FastBeyond360, 720f)]
    [InlineData(RotateMode.LocalAxisAdd, 720f)]
    [InlineData(RotateMode.Fast, 0f)] // the shortest way to the same orientation is not to turn
    public void Rotation_by_720_turns_twice_only_in_the_modes_that_keep_full_turns(RotateMode mode, float turned)
    {
        using var t = new TestRuntime();
        var thing = Thing();
        thing.DOLocalRotate(new Vector3(0, 720, 0), 2f, mode).SetEase(Ease.Linear);
        // The final orientation is the same for 0 and 720 degrees, so the turn has to be summed
        // frame by frame from the forward direction.
        float total = 0f, yaw = 0f;
        bool passedHalf = false;
        for (int i = 0; i < 150; i++)
        {
            t.Frames(1);
            var f = thing.Forward;
            float now = MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
            // Wraps the change in yaw into -180 to 180, so crossing the seam of Atan2 counts as a
            // small step. From 179 to -179 the difference is -358; adding 540 gives 182, and less
            // 180 that is 2 degrees. This holds while a frame turns less than half a circle; here
            // it is 6 degrees.
            total += ((now - yaw) % 360f + 540f) % 360f - 180f;
            yaw = now;
            // At 6 degrees a frame, a window of 10 either side of 360 cannot be stepped over.
            if (MathF.Abs(total - 360f) < 10f) passedHalf = true;
        }
        Assert.Equal(turned, total, 0);
        Assert.Equal(turned > 0, passedHalf);
        // The absolute value is needed because a quaternion and its negative stand for the same
        // orientation.
        Assert.True(MathF.Abs(Quaternion.Dot(thing.LocalRotation, Quaternion.Identity)) > 0.9999f);
    }

    [Fact]
    public void Sequence_runs_its_parts_in_order_each_from_where_the_last_left_off()
    {
        using var t = new TestRuntime();
        var thing = Thing();
        var log = new List<string>();
        // The timeline: x moves from 0 to 1 s, with the scale joined at its start and over at 0.5
        // s. The pause lasts until 1.5 s and z moves from 1.5 to 2.5 s. InsertCallback takes an
        // absolute time, so it fires at 2 s, inside the z move, although it is added last.
        var seq = Tweens.Sequence()
            .AppendCallback(() => log.Add("begin"))
            .Append(thing.DOMoveX(4f, 1f).SetEase(Ease.Linear).OnComplete(() => log.Add("x done")))
            .Join(thing.DOScale(2f, 0.5f).OnComplete(() => log.Add("scale done")))
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add($"pause over at x {thing.Position.X:0}"))
            .Append(thing.DOMoveZ(3f, 1f).SetEase(Ease.Linear))
            .InsertCallback(2f, () => log.Add($"2 s at z {thing.Position.Z:0.0}"));
        int completed = 0;
        seq.OnComplete(() => completed++);
        Assert.Equal(2.5f, seq.Duration, 4);

        // 1.25 s falls in the pause: x has arrived and z has not started.
        t.RunFor(1.25);
        Assert.Equal(4f, thing.Position.X, 3);
        Assert.Equal(0f, thing.Position.Z, 3);
        t.RunFor(0.75);
        Assert.Equal(1.5f, thing.Position.Z, 1);
        t.RunFor(1);
        Near(new Vector3(4, 0, 3), thing.Position);
        Assert.Equal(new Vector3(2), thing.LocalScale);
        // Order follows time, not the order of the calls: the joined scale ends before the x move
        // it was added after.
        Assert.Equal(new[] { "begin", "scale done", "x done", "pause over at x 4", "2 s at z 1.5" }, log);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Looping_sequence_restarts_its_parts_from_their_start_values()
    {
        using var t = new TestRuntime();
        var thing = Thing();
        int begins = 0;
        Tweens.Sequence()
            .AppendCallback(() => begins++)
            .Append(thing.DOMoveX(1f, 0.5f).SetEase(Ease.Linear))
            .Append(thing.DOMoveX(3f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(3);
        // A quarter second into the second pass, the first move is halfway from 0 to 1, so x is
        // 0.5. Had the pass begun at 3, where the first one ended, x would be 2.
        t.RunFor(1.25);
        Assert.Equal(0.5f, thing.Position.X, 1);
        Assert.Equal(2, begins);
        t.RunFor(2);
        Assert.Equal(3f, thing.Position.X, 3);
        Assert.Equal(3, begins);
    }

    [Theory]
    [InlineData(Ease.OutQuad, 0.75f)] // the default
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    public void Eases_shape_the_progress(Ease ease, float atHalf)
    {
        using var t = new TestRuntime();
        float value = 0f;
        var tween = Tweens.To(() => value, v => value = v, 1f, 1f);
        // OutQuad is left unset on purpose, so that row checks the default ease as well as the
        // curve.
        if (ease != Ease.OutQuad) tween.SetEase(ease);
        t.RunFor(0.5);
        Assert.Equal(atHalf, value, 2);
        t.RunFor(0.5);
        // Compared exactly: the last update must land on the end value, not close to it.
        Assert.Equal(1f, value);
    }

    [Fact]
    public void Delayed_tween_starts_from_the_value_it_finds_after_the_delay()
    {
        using var t = new TestRuntime();
        var thing = Thing();
        thing.DOMoveX(10f, 1f).SetDelay(0.5f).SetEase(Ease.Linear);
        t.RunFor(0.25);
        // Moved during the delay. The tween has to read its start at 0.5 s, so halfway it stands
        // at 8, between 6 and 10; a start read at creation would give 5.
        thing.Position = new Vector3(6, 0, 0);
        t.RunFor(0.25);
        Assert.Equal(6f, thing.Position.X, 2);
        t.RunFor(0.5);
        Assert.Equal(8f, thing.Position.X, 1);
    }

    [Fact]
    public void Unscaled_tween_moves_while_the_game_is_paused_and_pause_holds_a_tween()
    {
        using var t = new TestRuntime();
        var scaled = Thing();
        var unscaled = Thing();
        var held = Thing();
        scaled.DOMoveX(1f, 1f);
        unscaled.DOMoveX(1f, 1f).SetUpdate(true);
        var h = held.DOMoveX(1f, 1f).SetEase(Ease.Linear);
        Time.TimeScale = 0f;
        // Two seconds of frames at time scale 0, enough for the unscaled tween to finish while the
        // scaled one has not moved at all.
        t.Frames(120);
        Assert.Equal(0f, scaled.Position.X);
        Assert.Equal(1f, unscaled.Position.X);

        Time.TimeScale = 1f;
        t.RunFor(0.5);
        h.Pause();
        t.RunFor(1);
        // The held tween was stopped at half its second and must not use up the time that passes
        // while it is paused. After Play it needs only the remaining 0.5 s.
        Assert.Equal(0.5f, held.Position.X, 2);
        h.Play();
        t.RunFor(0.5);
        Assert.Equal(1f, held.Position.X);
        Assert.Equal(1f, scaled.Position.X);
    }

    [Fact]
    public void Tween_whose_object_was_destroyed_stops_silently()
    {
        using var t = new TestRuntime();
        var arrow = Thing();
        var die = Thing();
        int completed = 0;
        arrow.DOMove(Vector3.One, 0.6f).OnComplete(() => completed++);
        // Here the destroyed object's tween sits inside a sequence, so the sequence must end along
        // with it, without its own OnComplete.
        var flight = Tweens.Sequence().Append(die.DOPath(new[] { Vector3.UnitX, Vector3.UnitZ }, 0.8f)).OnComplete(() => completed++);
        t.RunFor(0.2);
        SceneObject.Destroy(arrow.Owner);
        SceneObject.Destroy(die.Owner);
        t.RunFor(1);
        Assert.Equal(0, completed);
        Assert.False(flight.IsActive);
        Assert.Equal(0, TweenSystem.Current.ActiveCount);
        // Stopping silently includes the log: updating a tween whose target is gone must not
        // report an error.
        Assert.Empty(Log.CapturedErrors);
    }

    [Theory]
    [InlineData(PathType.Linear)]
    [InlineData(PathType.CatmullRom)]
    public void A_finished_path_plays_again_through_new_points_from_where_it_stands(PathType type)
    {
        using var t = new TestRuntime();
        var arrow = Thing(new Vector3(0, 0, 0));
        int completed = 0;
        var first = new[] { new Vector3(0, 0, 4), new Vector3(0, 0, 8), new Vector3(0, 0, 12) };
        var flight = arrow.DOPath(first, 0.5f, type, PathMode.Full3D, 10).SetEase(Ease.Linear).SetLookAt(0).OnComplete(() => completed++);
        // A flight still under way refuses to be replayed; it has to finish first.
        Assert.Throws<InvalidOperationException>(() => flight.PlayAgain(first));
        t.RunFor(0.6);
        Assert.Equal(1, completed);
        Assert.False(flight.IsActive);

        arrow.Position = new Vector3(10, 0, 0);
        var second = new[] { new Vector3(10, 0, -2), new Vector3(10, 0, -4), new Vector3(10, 0, -6) };
        // The same tween object is used again and keeps its duration, ease, look-at and
        // OnComplete, which is why the count reaches 2 below without a second subscription.
        Assert.Same(flight, flight.PlayAgain(second));
        Assert.Equal(1, TweenSystem.Current.ActiveCount);
        t.Frames(15); // 0.25 s: halfway along the new path, facing down it
        Near(new Vector3(10, 0, -3), arrow.Position, 0.05f);
        Assert.True(Vector3.Dot(arrow.Forward, -Vector3.UnitZ) > 0.99f);
        Assert.Equal(1, completed);
        t.RunFor(0.3);
        Near(second[^1], arrow.Position);
        Assert.Equal(2, completed);
        // Point 0 of the path is the place the object stood at when PlayAgain was called, ahead of
        // the points passed in.
        Assert.Equal(new Vector3(10, 0, 0), flight.Path!.Points[0]);
        Assert.Equal(0, TweenSystem.Current.ActiveCount);
    }

    [Fact]
    public void Completion_callback_may_start_the_next_leg()
    {
        using var t = new TestRuntime();
        var needle = Thing();
        int legs = 0;
        void Leg(float to, float back)
        {
            legs++;
            // Starts a tween from inside another one's completion, while the system is still
            // updating. Swapping the two arguments sends the needle back and forth.
            needle.DOLocalMoveX(to, 2f).OnComplete(() => Leg(back, to));
        }
        Leg(316.7f, -321f);
        t.RunFor(5);
        // Legs start at 0, 2 and 4 s, so at 5 s the third is running and is the only active tween.
        Assert.Equal(3, legs);
        Assert.InRange(needle.LocalPosition.X, -321f, 316.7f);
        Assert.Equal(1, TweenSystem.Current.ActiveCount);
    }

    [Fact]
    public void UI_rectangle_moves_by_its_anchored_position_and_is_killed_by_target()
    {
        using var t = new TestRuntime();
        var icon = new SceneObject("icon").AddComponent<Rect>();
        icon.AnchoredPosition = new Vector2(-670, -505);
        icon.DOAnchorPosX(194f, 0.5f).SetEase(Ease.Linear);
        icon.DOAnchorPosY(-405f, 1f).SetEase(Ease.Linear);
        t.RunFor(0.5);
        Assert.Equal(194f, icon.AnchoredPosition.X, 2);
        Assert.Equal(-455f, icon.AnchoredPosition.Y, 1);
        // DOKill returns how many tweens it stopped. The x tween ended at 0.5 s, so just the y
        // tween is left, halfway from -505 to -405.
        Assert.Equal(1, icon.DOKill());
        t.RunFor(1);
        Assert.Equal(-455f, icon.AnchoredPosition.Y, 1);
    }
}
