/*
 * Boots the game on a chosen level through BattleBoot and follows the hint panel from the ready
 * screen to just after the first throw. Level 1 must show the panel once the battle starts, while
 * level 2 must keep it hidden throughout.
 */
using DiceSiege.Tests.Mode;
using Engine.Scene;

namespace DiceSiege.Tests.Hud;

/// <summary>The first battle teaches the throw, from the real start-up.</summary>
[Collection("game")]
public sealed class FirstThrowHintTests
{
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void The_first_battle_shows_how_to_throw_until_the_first_throw(int level, bool taught)
    {
        using var b = new BattleBoot(new GameData { level = level, currentStageId = level });
        var hint = SceneObject.FindObjectOfType<FirstThrowHint>()!;
        Assert.False(hint.Panel!.ActiveSelf); // not on the ready screen
        Assert.Equal(taught ? FirstThrowHint.ReadyText : FirstThrowHint.UpgradeText, hint.ReadyBubble!.Text);

        b.Start();
        b.RunFor(0.5);
        Assert.Equal(taught, hint.Panel.ActiveSelf);

        // A throw needs a die in the launcher, so this waits up to 5 seconds.
        b.RunUntil(() => b.Player.m_dice.Count > 0, 5);
        b.Throw();
        b.RunFor(0.5);
        Assert.True(hint.Thrown);
        Assert.False(hint.Panel.ActiveSelf);
    }
}
