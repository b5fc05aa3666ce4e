/*
 * Plays scripted mouse input against a button and checks who gets it: the button, pointer
 * listeners or the game world. Setup builds a screen, a canvas with one button and a WorldProbe,
 * and the tests then move the pointer, press or release and advance frames so that the engine
 * reads the change. Input.Source is static and decides where the pointer state comes from, so it
 * must be set before the frames that should see it. The press decides the owner: once claimed by
 * the UI, it stays hidden from the world up to the release.
 */
using System.Numerics;
using Engine.Inputs;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using static Engine.Tests.UI.UiTestScene;

namespace Engine.Tests.UI;

[Collection("engine")]
public sealed class ButtonTests
{
    /// <summary>What the world (game behaviours) sees of the primary button.</summary>
    private sealed class WorldProbe : Behaviour
    {
        public int Downs, Ups, Held;
        protected override void Update()
        {
            if (Input.GetMouseButtonDown(0)) Downs++;
            if (Input.GetMouseButtonUp(0)) Ups++;
            if (Input.GetMouseButton(0)) Held++;
        }
    }

    /// <summary>
    /// The caller owns the returned runtime and disposes it; the tests do so with a using on the
    /// tuple's first item.
    /// </summary>
    private static (TestRuntime t, ScriptedInput input, Button button, WorldProbe world) Setup()
    {
        var t = new TestRuntime();
        _ = SetScreen(450, 1000); // the default size, left as it is
        var input = new ScriptedInput();
        Input.Source = input;
        var canvas = Ui.Canvas();
        var button = Ui.Button(canvas.Transform, "Play", "PLAY", Color.FromHex("#3BB273"), new Vector2(360, 130));
        button.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, -300);
        var world = new SceneObject("World").AddComponent<WorldProbe>();
        // Frames run before the test acts, so the button is laid out and found by the time the
        // first press comes.
        t.Frames(2);
        return (t, input, button, world);
    }

    [Theory]
    [InlineData(true, true, 1)]    // pressed and released over it: a click
    [InlineData(true, false, 0)]   // dragged off before release: no click
    [InlineData(false, true, 0)]   // not interactable: no click, but the press is still the UI's
    public void A_press_on_a_button_is_kept_from_the_world_and_clicks_on_release_inside(bool interactable, bool releaseInside, int clicks)
    {
        var (t, input, button, world) = Setup();
        using var _ = t;
        int clicked = 0;
        button.OnClick.AddListener(() => clicked++);
        button.Interactable = interactable;

        input.Position = CenterOnScreen(button);
        input.Press();
        t.Frames(1);
        // The claim does not depend on Interactable, while IsPressed does: a disabled button still
        // shields the world behind it.
        Assert.True(Input.PointerClaimed);
        Assert.Equal(interactable, button.IsPressed);
        t.Frames(3);
        // Leaves the button with the mouse still down. The world counters checked below must stay
        // at 0 here too, so the claim outlasts the pointer's stay over the button.
        if (!releaseInside) input.Position = new Vector2(20, 20);
        t.Frames(1);
        input.Release();
        t.Frames(2);

        Assert.Equal(clicks, clicked);
        Assert.Equal((0, 0, 0), (world.Downs, world.Ups, world.Held));
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void A_press_beside_the_ui_reaches_the_world_and_clicks_nothing()
    {
        var (t, input, button, world) = Setup();
        using var _ = t;
        int clicked = 0;
        button.OnClick.AddListener(() => clicked++);

        input.Position = new Vector2(20, 980);
        input.Press();
        t.Frames(1);
        Assert.False(Input.PointerClaimed);
        // The press began outside, so neither moving over the button nor releasing there may claim
        // it. The world gets both its down and its up.
        input.Position = CenterOnScreen(button); // a drag that ends over the button is still the world's
        t.Frames(1);
        input.Release();
        t.Frames(1);
        Assert.Equal((1, 1), (world.Downs, world.Ups));
        Assert.Equal(0, clicked);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_rest_still_run_and_copies_keep_their_own_lists()
    {
        var (t, input, button, _) = Setup();
        using var __ = t;
        var calls = new List<string>();
        void First() => calls.Add("first");
        button.OnClick.AddListener(First);
        // Placed between the other two, so that "third" in the result shows the remaining
        // listeners run after the exception.
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => calls.Add("third"));

        // Copied once all three listeners are in place. Clearing the copy's list and taking one
        // from the original must then leave 0 and 2; a shared list would leave both at the same
        // count.
        var copy = SceneObject.Instantiate(button.Owner, button.Transform.Parent).GetComponent<Button>()!;
        copy.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, 300); // not over the original
        copy.OnClick.RemoveAllListeners();
        // Removal works with a second conversion of First, since delegates with the same method
        // and target are equal.
        button.OnClick.RemoveListener(First);

        input.Position = CenterOnScreen(button);
        input.Press();
        t.Frames(1);
        input.Release();
        t.Frames(1);

        Assert.Equal(new[] { "third" }, calls);
        // The exception does not reach the test through Frames; it ends up in the captured errors.
        Assert.Contains(Engine.Platform.Log.CapturedErrors, e => e.Contains("boom"));
        Assert.Equal(0, copy.OnClick.ListenerCount);
        Assert.Equal(2, button.OnClick.ListenerCount);
    }

    [Fact]
    public void Pointer_entries_hear_enter_down_up_click_and_exit_in_order()
    {
        var (t, input, button, _) = Setup();
        using var __ = t;
        var canvas = button.GetComponent<RectTransform>()!.Canvas!;
        var pad = Box(canvas.Transform, "pad", new(0.5f), new(0, 300), new(300, 300));
        var events = pad.Owner.AddComponent<PointerEvents>();
        var log = new List<string>();
        events.OnEnter.AddListener(_ => log.Add("enter"));
        events.OnDown.AddListener(e => log.Add($"down@{e.PressPosition.X:0},{e.PressPosition.Y:0}"));
        events.OnUp.AddListener(_ => log.Add("up"));
        events.OnClick.AddListener(_ => log.Add("click"));
        events.OnExit.AddListener(_ => log.Add("exit"));

        // One change per frame from here on, so that each event has a frame of its own. Only up
        // and click share one, and there the up must come first.
        var centre = CenterOnScreen(pad);
        input.Position = centre;
        t.Frames(1);
        input.Press();
        t.Frames(1);
        input.Release();
        t.Frames(1);
        input.Position = new Vector2(5, 5);
        t.Frames(1);

        Assert.Equal(new[] { "enter", $"down@{centre.X:0},{centre.Y:0}", "up", "click", "exit" }, log);
    }

    /// <summary>A window's mouse as sampled once a frame: per frame, whether the button is down and whether it went up since the last sample.</summary>
    private sealed class SampledWindow(Vector2 at, (bool down, bool released)[] frames) : IInputSource
    {
        /// <summary>
        /// Keeps state between samples, so there is one latch for each window and it must see the
        /// samples in order.
        /// </summary>
        private readonly ClickLatch _latch = new();
        private int _frame;

        public PointerState ReadPointer()
        {
            // Each call moves on one sample, so the array matches frames only while the pointer is
            // read once a frame. Past the end the mouse reads as up and not released.
            var (down, released) = _frame < frames.Length ? frames[_frame] : (false, false);
            _frame++;
            return new PointerState { Position = at, Primary = _latch.Sample(down, released) };
        }

        public bool IsKeyDown(int key) => false;
    }

    public static TheoryData<string, (bool, bool)[], int> Samples => new()
    {
        // A tap inside one frame: never seen down, released.
        { "tap", new[] { (false, false), (false, true), (false, false), (false, false) }, 1 },
        { "held", new[] { (false, false), (true, false), (true, false), (false, true), (false, false) }, 1 },
        // Two taps a few frames apart: each is its own click.
        { "two taps", new[] { (false, false), (false, true), (false, false), (false, false), (false, true), (false, false), (false, false) }, 2 },
        { "nothing", new[] { (false, false), (false, false), (false, false) }, 0 },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void A_press_and_release_within_one_frame_is_a_click(string name, (bool, bool)[] frames, int clicks)
    {
        var (t, _, button, world) = Setup();
        using var _t = t;
        int clicked = 0;
        button.OnClick.AddListener(() => clicked++);
        // Replaces the scripted input that Setup installed. The centre is taken after Setup's
        // frames, when the button has its place on screen.
        Input.Source = new SampledWindow(CenterOnScreen(button), frames);
        // The two extra frames give a late click time to arrive, and a surplus one time to be
        // noticed.
        t.Frames(frames.Length + 2);
        // Uses a message rather than Assert.Equal so that a failure names the sample.
        Assert.True(clicks == clicked, $"{name}: {clicked} clicks");
        // A tap too short to be seen down must still be claimed by the UI and not leak to the
        // world.
        Assert.Equal(0, world.Downs);
    }
}
