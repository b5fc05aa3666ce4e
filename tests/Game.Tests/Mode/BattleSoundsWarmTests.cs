using Engine.Audio;

namespace DiceSiege.Tests.Mode;

[Collection("game")]
public class BattleSoundsWarmTests
{
    private static bool Made(string name) =>
        Globals.Instance.assetsManager!.m_assets!.TryGetValue(AppConst.SoundPath + name, out var clip) && clip is AudioClip;

    // The battle's opening clips are made as the start button is pressed, not in the frame that
    // first plays each; the manager's own list of played clips is left as it was, and with the
    // sound off nothing is made at all.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Starting_a_battle_makes_its_opening_clips_and_leaves_the_played_list_alone(bool soundOn)
    {
        using var b = new BattleBoot();
        UnitFactory.isOpenMusie = soundOn;
        Assert.All(AudioManager.BattleOpeningSounds, name => Assert.False(Made(name), name));
        var played = AudioManager._audios?.Select(a => a.name).ToArray() ?? [];

        b.Start();

        Assert.All(AudioManager.BattleOpeningSounds, name => Assert.Equal(soundOn, Made(name)));
        Assert.Equal(played, AudioManager._audios?.Select(a => a.name).ToArray() ?? []);
        if (!soundOn) return;

        // A clip made ahead is the one the manager plays when the enemy first throws.
        b.RunUntil(() => AudioManager._audios?.Any(a => a.name == NpcBattery.ThrowSound) == true, 10);
        Assert.Same(Globals.Instance.assetsManager!.m_assets![AppConst.SoundPath + NpcBattery.ThrowSound],
            AudioManager._audios!.First(a => a.name == NpcBattery.ThrowSound).audio);
    }
}
