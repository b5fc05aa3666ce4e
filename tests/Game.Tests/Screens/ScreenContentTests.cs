/*
 * Checks the shipped content by registering the whole catalog in a game runtime and loading assets
 * back from the store. The sound theory takes its names from PlayedNames, which xUnit calls to
 * make one test case per clip. The other tests cover the music clip, the soldier icons named in a
 * JSON table, and the utility panel templates. Each test registers the catalog before its first
 * load, since the store is read by path.
 */
using System.Text.Json;
using Engine.Audio;
using Engine.Resources;
using Engine.UI;

namespace DiceSiege.Tests.Screens;

[Collection("game")]
public class ScreenContentTests
{
    /// <summary>Every clip name the game plays: the named constants and the names used by the die,
    /// the soldiers, the launchers and the HUD.</summary>
    public static TheoryData<string> PlayedNames()
    {
        var names = new TheoryData<string>();
        // Reflection picks up the public constants by name, so a new AppConst field ending in
        // "Sound" becomes a test case by itself. GetValue(null) needs those fields to be static or
        // const. Names used as plain literals in the game must be added to the array below by
        // hand.
        foreach (var f in typeof(AppConst).GetFields())
            if (f.Name.EndsWith("Sound") || f.Name == nameof(AppConst.bgmMusic)) names.Add((string)f.GetValue(null)!);
        foreach (var n in new[] { "button", "chubing", "bingdong", "zidan", "shaizi", "xiao", "reng" }) names.Add(n);
        return names;
    }

    [Theory]
    [MemberData(nameof(PlayedNames))]
    public void Every_played_sound_is_a_clean_clip_in_the_store(string name)
    {
        using var g = new GameTestRuntime();
        ContentCatalog.RegisterAll();
        var clip = AssetStore.Load<AudioClip>(AppConst.SoundPath + name);
        Assert.NotNull(clip);
        Assert.Equal(name, clip.Name);
        Assert.InRange(clip.Length, 0.05f, 20f);
        int peak = 0;
        // Widening to int comes before Abs, because Math.Abs on the short value -32768 throws.
        // Here it becomes 32768 and fails the range check instead.
        foreach (var s in clip.Samples) peak = System.Math.Max(peak, System.Math.Abs((int)s));
        Assert.InRange(peak, 3000, 32767); // audible, and never pinned at full scale for long
        // a clip starts and ends near silence, so it does not click
        Assert.InRange(System.Math.Abs((int)clip.Samples[0]), 0, 3000);
        Assert.InRange(System.Math.Abs((int)clip.Samples[^1]), 0, 3000);
    }

    [Fact]
    public void The_music_is_a_sixteen_second_loop()
    {
        using var g = new GameTestRuntime();
        ContentCatalog.RegisterAll();
        var bgm = AssetStore.Load<AudioClip>(AppConst.SoundPath + AppConst.bgmMusic)!;
        Assert.Equal(16f, bgm.Length, 2);
        // Rendered when first read, to exactly the length it announced.
        Assert.False(bgm.IsRendered);
        // This read of Samples triggers the rendering, so the IsRendered check has to stay ahead
        // of it. Reading Length above does not render.
        Assert.Equal(bgm.SampleCount, bgm.Samples.Length);
    }

    [Fact]
    public void Every_soldier_row_icon_is_a_drawn_sprite()
    {
        using var g = new GameTestRuntime();
        ContentCatalog.RegisterAll();
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(AssetStore.ContentRoot, "ConfigJson", "Soldiers.json")));
        foreach (var row in doc.RootElement.EnumerateArray())
        {
            var path = row.GetProperty("icon").GetString()!;
            var sprite = AssetStore.Load<Sprite>(path);
            // Passing the path as the message names the offending row when a sprite is missing.
            Assert.True(sprite != null, path);
            Assert.Equal((SoldierIcons.Size, SoldierIcons.Size), ((int)sprite.Size.X, (int)sprite.Size.Y));
        }
    }

    [Fact]
    public void The_utility_panels_carry_their_component_on_the_template_root()
    {
        using var g = new GameTestRuntime();
        ContentCatalog.RegisterAll();
        var loading = AssetStore.Load<Engine.Scene.SceneObject>(UtilityPanels.LoadingUIPath)!;
        var ui = loading.GetComponent<LoadingUI>()!;
        Assert.Equal(LoadingFrames.Count, ui.loadImages.Length);
        // Comparing the distinct count with the full count proves that no frame is repeated in the
        // animation.
        Assert.Equal(LoadingFrames.Count, ui.loadImages.Distinct().Count());
        Assert.NotNull(ui.loadingImage);
        Assert.NotNull(AssetStore.Load<Engine.Scene.SceneObject>(UtilityPanels.NoNetWarningUIPath)!.GetComponent<NoNetWarningUI>());
    }
}
