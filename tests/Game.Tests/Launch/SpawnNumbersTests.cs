using System.Numerics;
using DiceSiege.Tests.Dice;
using Engine.Rendering;
using Engine.Scene;

namespace DiceSiege.Tests.Launch;

/// <summary>The "+N." counter over a die that made its soldiers: shown again for the next die rather than made anew, and looking as new each time.</summary>
[Collection("game")]
public sealed class SpawnNumbersTests
{
    // What a player sees of a counter over its showing: its place, its text's rise and its fading colour, frame by frame.
    private static List<(Vector3 at, Vector3 rise, Color color, string text)> Watch(DiceField f, FlyFont counter, int frames)
    {
        var seen = new List<(Vector3, Vector3, Color, string)>();
        var text = counter.Transform.GetChild(0);
        var mesh = text.GetComponent<TextMesh>()!;
        for (int i = 0; i < frames; i++)
        {
            seen.Add((counter.Transform.Position, text.LocalPosition, mesh.Color, mesh.Text));
            f.G.Frames(1);
        }
        return seen;
    }

    // Hit numbers ("-1") are floating numbers too, once the soldiers meet.
    private static FlyFont ShowingCounter() =>
        Assert.Single(SceneObject.FindObjectsOfType<FlyFont>(), c => c.Owner.ActiveInHierarchy && c.m_isPlay && c.m_textMesh!.Text.StartsWith('+'));

    [Theory]
    [InlineData(1, true)]
    [InlineData(4, false)]
    public void The_next_die_of_a_side_shows_the_same_counter_as_new(int seed, bool blue)
    {
        using var f = new DiceField(seed);
        var group = blue ? f.Bsoldiers : f.Rsoldiers;
        var spot = new Vector3(1, 0.5f, blue ? -4 : 4);

        var first = f.RunUntilGone(f.Throw(blue, spot));
        var counter = ShowingCounter();
        Assert.Same(group.Transform, counter.Transform.Parent);
        var firstShow = Watch(f, counter, 40);
        f.G.RunFor(FlyFont.ShowSeconds);
        Assert.False(counter.Owner.ActiveSelf, "a spent counter rests hidden");

        // The other side's die gets a counter of its own colour.
        f.RunUntilGone(f.Throw(!blue, new Vector3(-1, 0.5f, blue ? 4 : -4)));
        var other = ShowingCounter();
        Assert.NotSame(counter, other);
        Assert.Equal(!blue, other.IsBule);
        f.G.RunFor(FlyFont.ShowSeconds + 0.1);

        var second = f.RunUntilGone(f.Throw(blue, spot + new Vector3(-2, 0, 0)));
        Assert.Same(counter, ShowingCounter());
        var secondShow = Watch(f, counter, 40);

        Assert.Equal("+" + first.LastFace + ".", firstShow[0].text);
        Assert.Equal("+" + second.LastFace + ".", secondShow[0].text);
        Assert.True(Vector3.Distance(second.LastPosition + Vector3.UnitY, secondShow[0].at) < 0.2f);
        for (int i = 0; i < firstShow.Count; i++)
        {
            // Where it stands follows its die; how it rises and fades is the same as the first time.
            Assert.Equal(firstShow[i].at - firstShow[0].at, secondShow[i].at - secondShow[0].at);
            Assert.Equal(firstShow[i].rise, secondShow[i].rise);
            Assert.Equal(firstShow[i].color, secondShow[i].color);
        }
        Assert.Equal(blue, counter.IsBule);
        Assert.Equal(2, SpawnNumbers.Made);
        Assert.Empty(f.G.Errors);
    }

    [Fact]
    public void A_counter_goes_with_its_level_and_the_next_level_makes_its_own()
    {
        using var f = new DiceField(2);
        var spot = new Vector3(0, 0.5f, -4);
        f.RunUntilGone(f.Throw(true, spot));
        var counter = ShowingCounter();

        // The level ends: its soldiers' group goes, and the counters kept under it with it.
        SceneObject.Destroy(f.Bsoldiers);
        f.G.Frames(1);
        Assert.False(SceneObject.Alive(counter.Owner));

        var next = new SceneObject("Bsoldiers");
        var die = f.Load(true);
        die.SoldiersObj = next;
        die.WuXianFly(DiceField.Curve(die.Transform.Position, spot, 8f));
        f.RunUntilGone(die);
        var fresh = ShowingCounter();
        Assert.NotSame(counter, fresh);
        Assert.Same(next.Transform, fresh.Transform.Parent);
        Assert.Equal(1, SpawnNumbers.Made);
        Assert.Empty(f.G.Errors);
    }
}
