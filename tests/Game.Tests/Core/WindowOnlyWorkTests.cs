/*
 * Plays the same seeded autoplay run twice, once with the picture-only work done and once with it
 * skipped, and compares the results. Autoplay gathers one run into a Play record: log, tally, the
 * roles' positions and the next random draw. Posed is not compared between the runs; it proves
 * that the switch really made them differ.
 */
using System.Numerics;
using Engine.Platform;
using Engine.Resources;
using Engine.Scene;

namespace DiceSiege.Tests.Core;

/// <summary>
/// What a run without a window leaves undone (soldiers' poses, rising hit numbers) changes nothing
/// the battle decides: the same seed plays the same levels.
/// </summary>
[Collection("game")]
public sealed class WindowOnlyWorkTests
{
    private const int Levels = 2;

    /// <summary>
    /// NextDraw is taken after the last frame, so a random draw too many or too few shows even when
    /// the log hides it.
    /// </summary>
    private sealed record Play(string[] Log, string Summary, string Bodies, int NextDraw, bool Posed);

    private static Play Autoplay(bool pictured)
    {
        Pictured.WithoutWindow = pictured;
        try
        {
            using var g = new GameTestRuntime(seed: 1);
            var summary = g.BootAutoplay();
            bool posed = false;
            // The cap is 300 unscaled seconds a level, 600 in all; a stuck run then fails on the
            // count below instead of looping for ever.
            while (summary.Played < Levels && g.Rt.UnscaledTimeD < Levels * 300.0)
            {
                g.Frames(1);
                // A soldier's model leaves its rest once the pose is played: bobbing, striking or falling.
                if (!posed)
                    foreach (var p in SceneObject.FindObjectsOfType<SoldiersPose>())
                        if (p.Model!.LocalPosition != Vector3.Zero || p.Weapon!.LocalRotation != p.WeaponRest) { posed = true; break; }
            }
            Assert.Equal(Levels, summary.Played);
            Assert.Empty(g.Errors);
            // Sorted as text, so the order in which the scene returns the roles cannot make equal
            // runs differ.
            var bodies = string.Join(";", SceneObject.FindObjectsOfType<Role>()
                .Select(r => $"{r.Owner.Name}@{r.Transform.Position}").OrderBy(s => s, StringComparer.Ordinal));
            return new Play(g.Lines.ToArray(), summary.ToString()!, bodies, Rng.Range(0, int.MaxValue), posed);
        }
        finally
        {
            Pictured.WithoutWindow = false;
            AdNetworkSimulation.Restore();
        }
    }

    [Fact]
    public void Autoplayed_levels_play_the_same_with_the_poses_and_hit_numbers_skipped()
    {
        var shown = Autoplay(pictured: true);
        var skipped = Autoplay(pictured: false);

        Assert.True(shown.Posed, "the soldiers should have been posed when the pose is played");
        Assert.False(skipped.Posed, "with no window the models should stay at rest");
        // -1 means no difference within the shared length. The lengths are compared as well, since
        // one log could be just the beginning of the other.
        int first = Enumerable.Range(0, System.Math.Min(shown.Log.Length, skipped.Log.Length)).FirstOrDefault(i => shown.Log[i] != skipped.Log[i], -1);
        Assert.True(first < 0 && shown.Log.Length == skipped.Log.Length,
            first < 0 ? $"one log is longer: {shown.Log.Length} and {skipped.Log.Length} lines" : $"line {first + 1} differs:\n  {shown.Log[first]}\n  {skipped.Log[first]}");
        Assert.Equal(shown.Summary, skipped.Summary);
        Assert.Equal(shown.Bodies, skipped.Bodies);
        Assert.Equal(shown.NextDraw, skipped.NextDraw);
    }
}
