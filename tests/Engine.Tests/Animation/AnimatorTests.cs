/*
 * Exercises the animator's clock, its events, its state changes and the pose it works out. Make
 * puts a controller, often the one from Soldier, on an object with two listening components, and a
 * test then plays a state and lets time pass. Time moves either by calling Update directly, which
 * gives exact steps, or by RunFor, which goes through the runtime's frames. Each test opens a
 * TestRuntime first, and the error checks read the lines Log captured.
 */
using Engine.Animation;
using Engine.Platform;
using Engine.Scene;

namespace Engine.Tests.Animation;

[Collection("engine")]
public sealed class AnimatorTests
{
    /// <summary>
    /// Receives events in three shapes: no argument, a text and a number. The fields only add up,
    /// so a test can tell a missed call from a doubled one.
    /// </summary>
    private sealed class Fighter : Behaviour
    {
        public int Hits;
        public List<string> Said = new();
        public int Number;
        public void AttackEvent() => Hits++;
        /// <summary>
        /// Private, yet the test with "hello" expects it to run, so the search for a receiver has
        /// to include methods that are not public.
        /// </summary>
        private void Say(string text) => Said.Add(text);
        public void Count(int n) => Number += n;
    }

    // A second component with the same method: events reach every component that has it.
    private sealed class Echo : Behaviour
    {
        public int Hits;
        public void AttackEvent() => Hits++;
    }

    /// <summary>
    /// The order counts: "stand" is added first, and the tests expect it as the state the animator
    /// starts in and returns to on Rebind. The attack loops with a length of 1 s, so its event
    /// falls at 0.5 s, 1.5 s, 2.5 s and so on, which the timings in the tests rely on.
    /// </summary>
    private static AnimatorController Soldier()
    {
        var c = new AnimatorController("soldier");
        c.AddState("stand", 1f, loop: true, PoseKind.Idle);
        c.AddState("run", 0.6f, loop: true, PoseKind.Run);
        c.AddState("attack", 1f, loop: true, PoseKind.Attack).AddEvent(0.5f, "AttackEvent");
        c.AddState("die", 1f, pose: PoseKind.Die);
        // Names say nothing about poses: "soldier_idle" holds "die" and "shield_run" holds "run".
        c.AddState("soldier_idle", 1f, loop: true, PoseKind.Idle);
        c.AddState("shield_run", 1f);
        return c;
    }

    /// <summary>
    /// The controller is set before Fighter and Echo exist, so the events reach them only if
    /// receivers are looked up later than that assignment.
    /// </summary>
    private static (Animator anim, Fighter fighter, Echo echo) Make(AnimatorController c)
    {
        var o = new SceneObject("soldier");
        var anim = o.AddComponent<Animator>();
        anim.Controller = c;
        return (anim, o.AddComponent<Fighter>(), o.AddComponent<Echo>());
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.1f)]
    [InlineData(0.5f)]  // lands exactly on the event every other step
    [InlineData(0.7f)]
    [InlineData(2.5f)]  // several cycles in one step
    public void Looping_attack_fires_its_half_way_event_once_per_cycle(float step)
    {
        using var t = new TestRuntime();
        var (anim, fighter, echo) = Make(Soldier());
        anim.Play("attack");
        double played = 0;
        while (played < 5.2) { anim.Update(step); played += step; }
        // Events fall at 0.5, 1.5, 2.5 and so on, and one landed on exactly counts as fired. With
        // a step of 2.5 the loop ends at 7.5, so floor(7.0) + 1 = 8 hits; with 0.7 it ends at
        // about 5.6, so floor(5.1) + 1 = 6.
        int expected = (int)Math.Floor(played - 0.5) + 1;
        Assert.Equal(expected, fighter.Hits);
        Assert.Equal(expected, echo.Hits);
        Assert.True(anim.IsPlaying("attack"));
    }

    [Fact]
    public void Attack_that_does_not_loop_fires_once_then_hands_over()
    {
        using var t = new TestRuntime();
        var c = new AnimatorController("melee");
        c.AddState("stand", 1f, loop: true);
        c.AddState("attack", 0.8f).Then("stand").AddEvent(0.5f, "AttackEvent");
        var (anim, fighter, _) = Make(c);
        anim.Play("attack");
        // The event has passed by 0.7 s but the 0.8 s state has not ended, so the animator must
        // still be in "attack". The next 2 s carry it over the end into "stand".
        t.RunFor(0.7);
        Assert.True(anim.IsInState("attack"));
        t.RunFor(2);
        Assert.Equal(1, fighter.Hits);
        Assert.Equal("stand", anim.CurrentStateName);

        // Playing again restarts it, so the event fires again.
        anim.Play("attack");
        // Stops short of the 0.8 s end, so the second hit can only come from the restarted state.
        t.RunFor(0.5);
        Assert.Equal(2, fighter.Hits);
    }

    [Fact]
    public void Events_pass_their_argument_and_a_missing_receiver_is_reported_once()
    {
        using var t = new TestRuntime();
        var c = new AnimatorController("talk");
        c.AddState("talk", 1f, loop: true)
            .AddEvent(0f, "Say", "hello")
            .AddEvent(0.25f, "Count", 3)
            .AddEvent(0.75f, "Nobody");
        var (anim, fighter, _) = Make(c);
        // 120 steps of 1/60 s reach 2 s. The event at 0 fires on entry and again at both wraps,
        // "Count" fires at 0.25 and 1.25 s and so adds 3 twice, and "Nobody" comes up twice but
        // may be logged only once.
        for (int i = 0; i < 120; i++) anim.Update(1f / 60f);
        Assert.Equal(new[] { "hello", "hello", "hello" }, fighter.Said); // at 0, 1 and 2 s
        Assert.Equal(6, fighter.Number);
        Assert.Single(Log.CapturedErrors, e => e.Contains("Nobody"));
    }

    [Fact]
    public void Rebind_returns_to_the_default_state_from_its_start()
    {
        using var t = new TestRuntime();
        var (anim, _, _) = Make(Soldier());
        Assert.Equal("stand", anim.CurrentStateName);
        anim.Play("run");
        t.RunFor(0.3);
        // Stop freezes the animator without leaving the state, so IsInState stays true while
        // IsPlaying turns false.
        anim.Stop();
        Assert.True(anim.IsInState("run"));
        Assert.False(anim.IsPlaying("run"));

        // Rebind has to lift the stop as well as change the state; otherwise the 0.5 s run below
        // would leave NormalizedTime at 0.
        anim.Rebind();
        Assert.Equal("stand", anim.CurrentStateName);
        Assert.Equal(0f, anim.NormalizedTime);
        Assert.False(anim.IsStopped);
        t.RunFor(0.5);
        Assert.Equal(0.5f, anim.NormalizedTime, 2);
    }

    [Fact]
    public void Unknown_state_is_reported_once_and_the_current_state_goes_on()
    {
        using var t = new TestRuntime();
        var (anim, _, _) = Make(Soldier());
        anim.Play("run");
        // Asked for twice to show that the error is logged once per unknown name and not once per
        // call.
        anim.Play("fly");
        anim.Play("fly");
        Assert.Equal("run", anim.CurrentStateName);
        Assert.Single(Log.CapturedErrors, e => e.Contains("fly"));
    }

    private class Base : Behaviour
    {
        public readonly List<string> Heard = new();
        public virtual void AttackEvent() => Heard.Add("base");
    }

    private sealed class Derived : Base
    {
        public override void AttackEvent() => Heard.Add("derived");
    }

    [Fact]
    public void Events_reach_the_components_the_object_has_when_they_fire()
    {
        using var t = new TestRuntime();
        var o = new SceneObject("soldier");
        var anim = o.AddComponent<Animator>();
        anim.Controller = Soldier();
        var first = o.AddComponent<Derived>();
        anim.Play("attack");
        // Time since Play decides who hears what: 0.6 s is past the event at 0.5, the next run
        // reaches 1.6 s and passes 1.5, and the last reaches 2.6 s and passes 2.5. Changes to the
        // components are made between those events.
        t.RunFor(0.6);
        // A component added between two events hears the second; an override is the method called.
        var later = o.AddComponent<Base>();
        var echo = o.AddComponent<Echo>();
        t.RunFor(1.0);
        Assert.Equal(new[] { "derived", "derived" }, first.Heard);
        Assert.Equal(new[] { "base" }, later.Heard);
        Assert.Equal(1, echo.Hits);
        // One destroyed in between hears no more.
        SceneObject.Destroy(echo);
        t.RunFor(1.0);
        Assert.Equal(1, echo.Hits);
        Assert.Equal(3, first.Heard.Count);
        // The destroyed Echo must drop out silently, without being reported as a missing receiver.
        Assert.Empty(Log.CapturedErrors);
    }

    [Fact]
    public void A_copy_of_a_template_calls_its_own_components()
    {
        using var t = new TestRuntime();
        // The template's own count is checked too: a copy that kept calls bound to the template's
        // components would raise that one instead of its own.
        var template = SceneObject.CreateTemplate("soldier");
        template.AddComponent<Animator>().Controller = Soldier();
        template.AddComponent<Fighter>();
        var first = SceneObject.Instantiate(template);
        var second = SceneObject.Instantiate(template);
        first.GetComponent<Animator>()!.Play("attack");
        second.GetComponent<Animator>()!.Play("attack");
        t.RunFor(0.6);
        Assert.Equal(1, first.GetComponent<Fighter>()!.Hits);
        Assert.Equal(1, second.GetComponent<Fighter>()!.Hits);
        Assert.Equal(0, template.GetComponent<Fighter>()!.Hits);
    }

    [Theory]
    [InlineData("run", 0.25f, 0.08f, 0f, 0f)]    // top of the first bounce
    [InlineData("run", 0.5f, 0f, 0f, 0f)]        // foot down
    [InlineData("attack", 0.5f, 0f, 70f, 0f)]    // the strike
    [InlineData("attack", 0f, 0f, 0f, 0f)]
    [InlineData("die", 0.3f, 0f, 0f, 0.5f)]      // half-way down
    [InlineData("die", 3f, 0f, 0f, 1f)]          // lying, and stays so
    [InlineData("soldier_idle", 0.5f, 0.012f, 0f, 0f)] // breathes, never falls
    [InlineData("shield_run", 0.25f, 0f, 0f, 0f)] // no pose named: holds still
    public void States_drive_the_procedural_pose(string state, float normalizedTime, float bob, float swing, float fall)
    {
        using var t = new TestRuntime();
        var (anim, _, _) = Make(Soldier());
        anim.Play(state);
        // Update takes seconds, so the fraction is scaled by the state's length: 0.25 of "run" is
        // 0.15 s. For "die", 3 lengths run far past the end of a state that does not loop, and the
        // fall must stay at 1.
        anim.Update(normalizedTime * anim.CurrentState!.Length);
        Assert.Equal(bob, anim.PoseBob, 3);
        Assert.Equal(swing, anim.PoseSwing, 2);
        Assert.Equal(fall, anim.PoseFall, 3);
    }

    [Fact]
    public void Cross_fade_blends_the_pose_into_the_new_state()
    {
        using var t = new TestRuntime();
        var (anim, _, _) = Make(Soldier());
        anim.Play("attack");
        anim.Update(0.5f);
        Assert.Equal(70f, anim.PoseSwing, 2);
        // The state's name changes at once, but the pose starts from where it was. Idle has no
        // swing, so half-way through the 0.2 s fade the 70 degrees have dropped to 35, and at its
        // end to 0.
        anim.CrossFade("stand", 0.2f);
        Assert.Equal("stand", anim.CurrentStateName);
        Assert.Equal(70f, anim.PoseSwing, 2);
        anim.Update(0.1f);
        Assert.Equal(35f, anim.PoseSwing, 1);
        anim.Update(0.1f);
        Assert.Equal(0f, anim.PoseSwing, 3);
    }
}
