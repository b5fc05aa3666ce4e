using System.Runtime.InteropServices;
using Engine.Resources;
using Engine.UI;

namespace DiceSiege.Tests;

/// <summary>
/// The game's drawn pictures are described when a screen loads them and painted later: on worker
/// threads at once in a window, never in a run without one. Either way a picture must come out as
/// painting it there and then would make it, and a frame that needs it first gets it whole.
/// </summary>
[Collection("game")]
public class DeferredPaintingTests
{
    public static TheoryData<string> Pictures => new()
    {
        GameSprites.IconSwordsman, GameSprites.IconArcher, GameSprites.IconCavalry, GameSprites.IconCastle,
        GameSprites.Button, GameSprites.Panel, GameSprites.BarFrame, GameSprites.BarFill, GameSprites.Coin,
        GameSprites.SplashBackground, GameSprites.SplashArt, GameSprites.Sun, GameSprites.Cloud,
        GameSprites.LoadingBackground, GameSprites.LoadingFrame + 0, GameSprites.LoadingFrame + (LoadingFrames.Count - 1),
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void A_picture_painted_on_a_worker_is_the_one_painted_on_first_use(string path)
    {
        using var g = new GameTestRuntime();
        GameSprites.Register();
        var onUse = GameSprites.Load(path)!;
        Assert.False(onUse.IsPainted);
        var expected = Bytes(onUse);

        Sprite.PaintAhead = true;
        try
        {
            GameSprites.Register(); // new factories: the same pictures made again
            var ahead = GameSprites.Load(path)!;
            Assert.NotSame(onUse, ahead);
            // Read at once, as a first frame does: it waits for the worker or paints it itself.
            Assert.Equal(onUse.Size, ahead.Size);
            Assert.Equal(onUse.Region, ahead.Region);
            Assert.Equal(onUse.Border, ahead.Border);
            Assert.True(expected.AsSpan().SequenceEqual(Bytes(ahead)), $"{path}: the picture painted ahead differs");
        }
        finally
        {
            Sprite.PaintAhead = false;
        }
    }

    [Fact]
    public void A_headless_start_and_first_level_paint_no_picture_and_render_no_sound()
    {
        using var g = new GameTestRuntime();
        var summary = g.BootAutoplay();
        g.RunFor(20);
        Assert.Equal("SampleScene", g.Rt.ActiveScene);
        Assert.True(summary.Shots > 0, "the bot should have thrown by now");
        // The launch screen and the HUD laid these out (sizes, nine-slices) without their pixels.
        foreach (var path in new[] { GameSprites.SplashArt, GameSprites.SplashBackground, GameSprites.LoadingFrame + 0, GameSprites.Button })
            Assert.False(GameSprites.Load(path)!.IsPainted, path);
        // The music plays (timed by its length) without its samples.
        var music = AssetStore.Load<Engine.Audio.AudioClip>(AppConst.SoundPath + AppConst.bgmMusic)!;
        Assert.Equal("silent", Engine.Audio.AudioSystem.Current.BackendName);
        Assert.False(music.IsRendered);
        // So do the effects played so far.
        var played = SoundRecipes.All.Keys
            .Select(n => Globals.Instance.assetsManager!.m_assets!.TryGetValue(AppConst.SoundPath + n, out var c) ? c as Engine.Audio.AudioClip : null)
            .OfType<Engine.Audio.AudioClip>().Where(c => c != music).ToArray();
        Assert.NotEmpty(played);
        Assert.All(played, c => Assert.False(c.IsRendered, c.Name));
        Assert.Empty(g.Errors);
    }

    private static byte[] Bytes(Sprite s) => MemoryMarshal.AsBytes(s.TexturePixels).ToArray();
}
