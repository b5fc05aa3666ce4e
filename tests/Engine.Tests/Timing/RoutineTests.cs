/*
 * Drives coroutines and physics steps with frames of chosen length and checks when they resume.
 * TestRuntime advances the clock, StartCoroutine hands a routine to the engine, and the routines
 * record times or counts that the tests compare. The runtime has to exist before the scene object
 * that hosts a routine, and time moves only through Frames or RunFor, which makes the numbers
 * repeatable.
 */
using System.Collections;
using Engine.Scene;
using Engine.Timing;

namespace Engine.Tests.Timing;

[Collection("engine")]
public class RoutineTests
{
    private sealed class Host : Behaviour { }

    private static IEnumerator Waits(List<string> log)
    {
        log.Add($"start@{Time.Elapsed:0.00}");
        yield return null;
        log.Add($"frame@{Time.Elapsed:0.00}");
        yield return new WaitForSeconds(0.5f);
        log.Add($"half@{Time.Elapsed:0.00}");
        yield return Nested(log);
        log.Add($"after-nested@{Time.Elapsed:0.00}");
    }

    private static IEnumerator Nested(List<string> log)
    {
        yield return new WaitForSeconds(0.25f);
        log.Add($"nested@{Time.Elapsed:0.00}");
    }

    [Fact]
    public void Routines_run_at_once_then_resume_on_the_frame_time_and_nested_waits()
    {
        using var t = new TestRuntime();
        var host = new SceneObject("h").AddComponent<Host>();
        var log = new List<string>();
        host.StartCoroutine(Waits(log));
        // No frame has run yet, so this entry shows that StartCoroutine itself runs the routine up
        // to its first yield.
        Assert.Equal(new[] { "start@0.00" }, log);
        t.RunFor(1.0, 0.05f);
        // With 0.05 s frames the waits add up: 0.05 + 0.5 = 0.55, then 0.55 + 0.25 = 0.80. The
        // outer routine goes on in the same frame in which the nested one ends, hence 0.80 twice.
        Assert.Equal(new[] { "start@0.00", "frame@0.05", "half@0.55", "nested@0.80", "after-nested@0.80" }, log);
    }

    [Fact]
    public void Routines_end_with_their_object_and_wait_on_scaled_time()
    {
        using var t = new TestRuntime();
        var host = new SceneObject("h").AddComponent<Host>();
        int ticks = 0;
        IEnumerator Forever() { while (true) { ticks++; yield return new WaitForSeconds(0.1f); } }
        host.StartCoroutine(Forever());
        Time.TimeScale = 0;
        t.Frames(10, 0.1f);
        Assert.Equal(1, ticks); // scaled time stood still
        Time.TimeScale = 1;
        t.Frames(3, 0.1f);
        // One tick from the start plus one for each of the three 0.1 s frames.
        Assert.Equal(4, ticks);
        SceneObject.Destroy(host.Owner);
        t.Frames(5, 0.1f);
        Assert.Equal(5, ticks); // one more resume in the frame that destroys it, none after
    }

    [Fact]
    public void Physics_steps_are_fixed_several_in_a_long_frame_and_capped_after_a_stall()
    {
        using var t = new TestRuntime();
        t.Frames(1, 0.05f);
        Assert.Equal(2, t.Rt.FixedStepsLastFrame); // 0.04 of 0.05, 0.01 carried over
        t.Frames(1, 0.01f);
        // The 0.01 carried over and this frame's 0.01 make exactly one step of 0.02.
        Assert.Equal(1, t.Rt.FixedStepsLastFrame);
        t.Frames(1, 5f); // a stall feeds at most MaximumDeltaTime
        // Five steps cover only 0.1 s of the 5 s frame; the rest is not made up by more steps.
        Assert.Equal(5, t.Rt.FixedStepsLastFrame);
    }

    [Fact]
    public void Fixed_step_waits_resume_after_the_next_physics_step()
    {
        using var t = new TestRuntime();
        var host = new SceneObject("h").AddComponent<Host>();
        var seen = new List<bool>();
        IEnumerator R() { yield return WaitForFixedUpdate.Instance; seen.Add(Time.InFixedStep); }
        host.StartCoroutine(R());
        // 0.005 s is shorter than a step, so no physics step runs and the routine keeps waiting.
        // The next frame brings the total to 0.025 s, enough for one.
        t.Frames(1, 0.005f);
        Assert.Empty(seen);
        t.Frames(1, 0.02f);
        Assert.Equal(new[] { true }, seen);
    }
}
