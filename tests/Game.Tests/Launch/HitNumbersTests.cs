/*
 * Exercises the damage numbers in a running battle: HitNumbers.Show is called directly, frames are
 * stepped, and the FlyFont objects in the scene are inspected. Hits of one side that are close in
 * place and time share a number, and a number that has finished is hidden and handed out again by
 * a later Show. The tests check the merging, the limit on how many objects get made, and that a
 * reused number plays just like a new one.
 */
using System.Numerics;
using DiceSiege.Tests.Mode;
using Engine.Rendering;
using Engine.Scene;

namespace DiceSiege.Tests.Launch;

/// <summary>The numbers over hit soldiers in a real battle scene: merged, in their side's colour, reused.</summary>
[Collection("game")]
public sealed class HitNumbersTests
{
    /// <summary>
    /// The text sits on the number's first child, not on the FlyFont's own object.
    /// </summary>
    private static string TextOf(FlyFont f) => f.Transform.GetChild(0).GetComponent<TextMesh>()!.Text;

    private static List<FlyFont> Showing() =>
        SceneObject.FindObjectsOfType<FlyFont>().Where(f => f.Owner.ActiveInHierarchy && f.m_isPlay).ToList();

    [Fact]
    public void HitsTogetherAddUpOnOneNumberPerSide()
    {
        using var boot = new BattleBoot();
        var at = new Vector3(-2, 1, 4);
        // These seven hits spread over only 0.6 units, so they merge into "-7". The other side's
        // three at the same spot stay apart as "-3", and the hit 5 units away gets its own "-1".
        for (int i = 0; i < 7; i++) HitNumbers.Show(true, at + new Vector3(0.1f * i, 0, 0));
        for (int i = 0; i < 3; i++) HitNumbers.Show(false, at);
        HitNumbers.Show(true, at + new Vector3(5, 0, 0)); // another fight further off
        boot.Frames(1);

        var shown = Showing();
        Assert.Equal(3, shown.Count);
        Assert.Equal(new[] { "-1", "-3", "-7" }, shown.Select(TextOf).OrderBy(t => t));
        var blue = shown.Where(f => f.IsBule).Select(TextOf).OrderBy(t => t);
        Assert.Equal(new[] { "-1", "-7" }, blue);
    }

    [Fact]
    public void HitsAMomentApartShowAgainAndSpentNumbersAreReused()
    {
        using var boot = new BattleBoot();
        var at = new Vector3(-2, 1, 4);
        HitNumbers.Show(true, at);
        // Waiting just past the merge time makes the next hit at the same spot start a second
        // number instead of turning the first into "-2".
        boot.RunFor(HitNumbers.MergeSeconds + 0.1);
        HitNumbers.Show(true, at);
        boot.Frames(1);
        Assert.Equal(new[] { "-1", "-1" }, Showing().Select(TextOf));

        // A whole battle's worth of blows, spread over time: the numbers made stay few.
        boot.RunFor(FlyFont.ShowSeconds + 0.1);
        Assert.Empty(Showing());
        // Taken once every number is spent, as the lower bound below. The 200 hits may bring the
        // total to 40 at most, which holds only if spent numbers are reused.
        int made = HitNumbers.Made;
        for (int i = 0; i < 200; i++)
        {
            HitNumbers.Show(i % 2 == 0, at + new Vector3(i % 5, 0, 0));
            boot.Frames(3);
        }
        Assert.InRange(HitNumbers.Made, made, 40);
        Assert.Empty(boot.G.Errors);
    }

    // What a player sees of a number over its showing: its place, its text's rise and its colour, frame by frame.
    private static List<(Vector3 at, Vector3 rise, Color color, string text)> Watch(BattleBoot boot, FlyFont font, int frames)
    {
        var seen = new List<(Vector3, Vector3, Color, string)>();
        var text = font.Transform.GetChild(0);
        var mesh = text.GetComponent<TextMesh>()!;
        for (int i = 0; i < frames; i++)
        {
            // Recorded before stepping, so entry 0 is the state right after Show, before any frame
            // has run.
            seen.Add((font.Transform.Position, text.LocalPosition, mesh.Color, mesh.Text));
            boot.Frames(1);
        }
        return seen;
    }

    [Fact]
    public void A_reused_number_rises_and_fades_as_a_new_one()
    {
        using var boot = new BattleBoot();
        var made = HitNumbers.Show(false, new Vector3(1, 1, 2))!;
        // The five extra frames carry the recording past the end of the showing, so the number is
        // already hidden and free for reuse.
        var first = Watch(boot, made, (int)(FlyFont.ShowSeconds * 60) + 5);
        Assert.False(made.Owner.ActiveSelf);

        // Same side as before, so the colours can be compared, but another place, so a position
        // left over from the first showing would be noticed.
        var again = HitNumbers.Show(false, new Vector3(-3, 1, 5))!;
        Assert.Same(made, again);
        var second = Watch(boot, again, first.Count);

        Assert.Equal(new Vector3(-3, 1, 5), second[0].at);
        for (int i = 0; i < first.Count; i++)
        {
            // Compared exactly and frame by frame, so any rise, fade or text left over from the
            // first showing fails at the frame where it appears.
            Assert.Equal(first[i].rise, second[i].rise);
            Assert.Equal(first[i].color, second[i].color);
            Assert.Equal(first[i].text, second[i].text);
        }
        Assert.Empty(boot.G.Errors);
    }
}
