using Engine.Scene;

namespace DiceSiege.Tests.Dice;

/// <summary>
/// The game's dice are fair: over the dice of an autoplayed run on the real levels (both sides, the
/// real launchers, curves and landing kicks), no face shows far more or far less than a sixth of the time.
/// </summary>
[Collection("game")]
public sealed class DiceFairnessTests
{
    private const int Dice = 300;

    [Fact]
    public void Over_the_dice_of_an_autoplayed_run_every_face_shows_about_a_sixth_of_the_time()
    {
        using var g = new GameTestRuntime(seed: 1);
        try
        {
            var s = g.BootAutoplay();
            while (s.DiceRead < Dice && g.Rt.UnscaledTimeD < Dice * 30.0) g.Frames(1);

            Assert.Equal(Dice, s.DiceRead);
            // A sixth is 50 of 300; a die that keeps the face it landed on shows that face over 100 times.
            for (int face = 1; face <= 6; face++)
                Assert.True(s.Faces[face] is >= 21 and <= 90, $"face {face} came up {s.Faces[face]} times: " + s.DiceLine());
            // Most dice come to rest; the time-out is for dice that soldiers keep pushing.
            Assert.True(s.FacesAtTimeOut * 5 < Dice, s.DiceLine());
        }
        finally
        {
            AdNetworkSimulation.Restore();
        }
    }
}
