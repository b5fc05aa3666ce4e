/*
 * Covers small helpers: splitting text into lists, shuffling, the numeric text check, listener
 * wrappers, the network check and the vibration switches. Most tests are plain input and output.
 * The last two change static hooks or flags, so they put the hook back in a finally block or start
 * from GameState.ResetAll, and the class runs in the "game" collection. Math here is the game's
 * own class, not System.Math.
 */
using Engine.Platform;

namespace DiceSiege.Tests.Data;

[Collection("game")]
public sealed class UtilTests
{
    [Theory]
    [InlineData("1,x,3", new[] { 1, 0, 3 })]
    [InlineData("40|60|-5", new[] { 40, 60, -5 })]
    [InlineData("7", new[] { 7 })]
    [InlineData(",", new[] { 0, 0 })]
    [InlineData("", new int[0])]
    [InlineData(null, new int[0])]
    public void StrToIntList_reads_each_part_or_zero(string? text, int[] expected)
    {
        // Picks the separator from the text, so one set of cases serves both the char and the
        // string overload. A lone "," has two empty parts and gives two zeros, while empty or null
        // text gives no elements at all.
        var sep = text != null && text.Contains('|') ? '|' : ',';
        Assert.Equal(expected, Util.StrToIntList(text, sep));
        Assert.Equal(expected, Util.StrToIntList(text, sep.ToString()));
    }

    [Theory]
    [InlineData("a,,b", new[] { "a", "", "b" })]
    [InlineData(",a,", new[] { "", "a", "" })]
    [InlineData("", new string[0])]
    [InlineData(null, new string[0])]
    public void StrToStrList_keeps_empty_parts(string? text, string[] expected)
    {
        Assert.Equal(expected, Util.StrToStrList(text, ','));
    }

    [Fact]
    public void RandomSortList_gives_every_order_of_a_new_list()
    {
        // The fixed seed makes the counts below repeatable.
        using var g = new GameTestRuntime(seed: 7);
        var source = new List<int> { 1, 2, 3 };
        var counts = new Dictionary<string, int>();
        for (int i = 0; i < 600; i++)
        {
            var shuffled = Util.RandomSortList(source);
            Assert.NotSame(source, shuffled);
            // Sorted, both lists must match, so no element is lost or doubled by the shuffle.
            Assert.Equal(source.Order(), shuffled.Order());
            var key = string.Join("", shuffled);
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        Assert.Equal(new[] { 1, 2, 3 }, source);
        Assert.Equal(6, counts.Count);
        // Three elements have 6 orders, so 600 shuffles average 100 for each. The range of 60 to
        // 140 leaves room for chance but catches a shuffle that clearly favours some orders.
        Assert.All(counts.Values, n => Assert.InRange(n, 60, 140));
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("+", true)]
    [InlineData(".", true)]
    [InlineData("12", true)]
    [InlineData("-1.5", true)]
    [InlineData("+.5", true)]
    [InlineData("1.2.3", false)]
    [InlineData("1e5", false)]
    [InlineData(" 1", false)]
    [InlineData("abc", false)]
    [InlineData("١٢", false)]
    [InlineData(null, false)]
    public void IsNumeric_matches_sign_digits_and_one_point(string? text, bool expected)
    {
        // This is a check of form, not a promise that the text parses: an empty text, a lone sign
        // and a lone point all pass. Exponents, spaces and non-ASCII digits do not.
        Assert.Equal(expected, Math.IsNumeric(text));
    }

    [Fact]
    public void Listeners_call_back_with_their_parameter()
    {
        var clicks = new List<Action>();
        var pointer = new List<Action<string>>();
        var got = new List<int>();
        // The helper is given the function that adds a listener, so a plain list can stand for the
        // button. Each call must bind its own parameter: 2 and 5 arrive separately once the stored
        // actions run.
        Util.ButtonAddListening(clicks.Add, got.Add, 2);
        Util.ButtonAddListening(clicks.Add, got.Add, 5);
        Util.PointerDownAddListening<string, int>(pointer.Add, got.Add, 9);
        clicks.ForEach(c => c());
        // The event's own argument is dropped; the callback receives the 9 it was registered with.
        pointer.ForEach(p => p("event data"));
        Assert.Equal(new[] { 2, 5, 9 }, got);
    }

    [Fact]
    public void Reachability_comes_from_the_device_hook()
    {
        var old = Utility.Reachability;
        try
        {
            Utility.Reachability = () => false;
            Assert.False(Utility.CheckIsNetWork());
            Utility.Reachability = () => true;
            Assert.True(Utility.CheckIsNetWork());
        }
        finally
        {
            // The hook is static and would otherwise stay replaced for later tests.
            Utility.Reachability = old;
        }
    }

    [Fact]
    public void Switches_start_on_and_a_shock_is_one_fixed_pulse()
    {
        using var g = new GameTestRuntime();
        // Each flag is first set to the opposite of its starting value, so the checks after the
        // reset cannot pass by chance.
        UnitFactory.isOpenMusie = false;
        UnitFactory.IsShock = false;
        UnitFactory.IsFrsitGame = true;
        Math.isShock = false;
        GameState.ResetAll(); // what a new start sees
        Assert.True(UnitFactory.IsOpenMusie && UnitFactory.IsShock && Math.IsShock);
        Assert.False(UnitFactory.IsFrsitGame);
        Assert.Equal(UnitFactory.GameType.Stop, UnitFactory.CurGameType);

        var pulses = new List<(float seconds, float strength)>();
        Action<float, float> listener = (s, k) => pulses.Add((s, k));
        Vibrator.Shake += listener;
        try
        {
            UnitFactory.Shock();
            Vibrator.Instance.Vibrate(Vibration.VERY_LONG);
            Vibrator.Instance.Vibrate(0L);
        }
        finally
        {
            Vibrator.Shake -= listener;
        }
        // Three calls give two pulses: the zero-length request adds none. VERY_LONG gives the same
        // pulse as Shock, so the requested length does not change its duration or strength.
        Assert.Equal(2, pulses.Count);
        Assert.All(pulses, p => Assert.Equal((Vibrator.PulseSeconds, Vibrator.PulseStrength), p));
        Assert.Empty(g.Errors);
    }
}
