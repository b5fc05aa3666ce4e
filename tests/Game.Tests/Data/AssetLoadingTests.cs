/*
 * Covers the way from a name to a loaded asset: the path builders, the cache of AssetsManager and
 * the typed loaders of AssetsHelper. The tests register assets or factories in AssetStore under
 * fresh paths and then ask through the manager or the helper, so a factory's call count tells
 * whether a request got as far as the store. They also fix what a missing asset and one of the
 * wrong kind give, which is not the same for each loader.
 */
using Engine.Resources;
using Engine.Scene;

namespace DiceSiege.Tests.Data;

[Collection("game")]
public sealed class AssetLoadingTests
{
    /// <summary>
    /// Unrelated to SceneObject and TextAsset, so asking for it as either of them is a real
    /// mismatch.
    /// </summary>
    private sealed class Clip;

    /// <summary>
    /// A new name on each call keeps registrations in the static AssetStore from meeting those of
    /// another test.
    /// </summary>
    private static string UniquePath() => "Test/" + Guid.NewGuid().ToString("N");

    [Fact]
    public void A_cached_asset_is_loaded_once_and_an_uncached_one_every_time()
    {
        using var g = new GameTestRuntime();
        var m = new AssetsManager();
        m.Init();
        var p = UniquePath();
        int made = 0;
        AssetStore.RegisterFactory(p, () => { made++; return new Clip(); });

        var first = m.GetAsset(p, true);
        AssetStore.Unload(p); // the store would build it again; the cache must not ask
        Assert.Same(first, m.GetAsset(p, true));
        Assert.Equal(1, made);

        var q = UniquePath();
        int madeQ = 0;
        AssetStore.RegisterFactory(q, () => { madeQ++; return new Clip(); });
        for (int i = 0; i < 3; i++)
        {
            Assert.NotNull(m.GetAsset(q, false));
            // With the store emptied after each read, the factory runs once per request that
            // reaches it, so a count of 3 means the manager kept nothing.
            AssetStore.Unload(q);
        }
        Assert.Equal(3, madeQ);
        Assert.False(m.m_assets!.ContainsKey(q));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 3)]
    public void A_missing_asset_gives_nothing_and_is_logged_until_cached(bool poolflag, int logged)
    {
        using var g = new GameTestRuntime();
        var m = new AssetsManager();
        m.Init();
        var p = UniquePath();
        // With poolflag the null itself is cached under the path, so the second and third reads
        // add no log line: one line in all, against three without it.
        for (int i = 0; i < 3; i++) Assert.Null(m.GetAsset(p, poolflag));
        Assert.Equal(logged, g.Lines.Count(l => l == p));
        Assert.Empty(g.Errors);
        Assert.Equal(poolflag, m.m_assets!.ContainsKey(p));
    }

    [Fact]
    public void Typed_reads_and_depose()
    {
        using var g = new GameTestRuntime();
        var m = new AssetsManager();
        m.Init();
        var p = UniquePath();
        AssetStore.Register(p, new Clip());
        Assert.IsType<Clip>(m.GetAsset<Clip>(p, true));
        // The clip is already cached here. A wrong type throws rather than giving null, so it
        // cannot be mistaken for a missing asset.
        Assert.Throws<InvalidCastException>(() => m.GetAsset<TextAsset>(p, true));
        m.Depose();
        Assert.Null(m.m_assets);
    }

    /// <summary>
    /// GetMaterialShuiWen shares its folder with GetPrefab and not, as its name suggests, with
    /// GetMaterialPath.
    /// </summary>
    public static TheoryData<Func<string, string>, string> Paths => new()
    {
        { AssetPathUtil.GetNormalConfigPath, "Bundles/Independent/N" },
        { AssetPathUtil.GetSoundPath, "Bundles/Sound/N" },
        { AssetPathUtil.GetMaterialPath, "Bundles/Materials/N" },
        { AssetPathUtil.GetMaterialShuiWen, "Bundles/Prefab/N" },
        { AssetPathUtil.GetImagePath, "Bundles/Image/N" },
        { AssetPathUtil.GetUIPrefabPath, "Bundles/UI/N" },
        { AssetPathUtil.GetLevelPrefabPath, "Prefabs/GameLv/Game_level_N" },
        { AssetPathUtil.GetPrefab, "Bundles/Prefab/N" },
        { AssetPathUtil.GetArrowPrefab, "Bundles/Prefab/ball/N" },
        { AssetPathUtil.GetEffectPath, "Bundles/Effect/N" },
        { AssetPathUtil.GetCountryImagePath, "Bundles/Country/N" },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void Paths_append_the_name_to_their_folder(Func<string, string> build, string expected)
    {
        Assert.Equal(expected, build("N"));
    }

    [Fact]
    public void Fixed_paths()
    {
        Assert.Equal("Bundles/Country", AssetPathUtil.GetCountryPath());
        Assert.Equal("Prefabs/GameLv/Game_level_3", AssetPathUtil.GetLevelPrefabPath(3.ToString()));
        Assert.Equal("Bundles/Prefab/blueFont", AssetPathUtil.GetPrefab("blueFont"));
        // This path and the next end in a slash, unlike GetCountryPath, so a name can be appended
        // to them directly.
        Assert.Equal("ConfigJson/", AppConst.ConfigPath);
        Assert.Equal("Sound/", AppConst.SoundPath);
    }

    [Fact]
    public void Typed_loaders_copy_templates_and_refuse_other_kinds()
    {
        using var g = new GameTestRuntime();
        var p = UniquePath();
        var template = SceneObject.CreateTemplate("Swordsman");
        AssetStore.Register(p, template);

        // Without the copy flag the caller holds the registered template itself, so changing it
        // would also change the copies made from it later.
        Assert.Same(template, AssetsHelper.LoadPrefab(p, false));
        var copy = AssetsHelper.LoadPrefab(p, true)!;
        Assert.NotSame(template, copy);
        Assert.Equal("Swordsman(Clone)", copy.Name);
        Assert.True(copy.IsLive);
        Assert.Null(AssetsHelper.LoadPrefab(UniquePath(), true));

        var c = UniquePath();
        AssetStore.Register(c, new Clip());
        Assert.Throws<InvalidCastException>(() => AssetsHelper.LoadPrefab(c, true));
        Assert.IsType<Clip>(AssetsHelper.LoadAudio<Clip>(c));
        Assert.Null(AssetsHelper.LoadAudio<Clip>(UniquePath()));
        // The prefab and material loaders throw on a wrong kind, while the sprite loader below
        // answers null.
        Assert.Throws<InvalidCastException>(() => AssetsHelper.LoadMaterial<TextAsset>(c));
        Assert.Null(AssetsHelper.LoadSprite<TextAsset>(c)); // a sprite is asked for specifically
    }
}
