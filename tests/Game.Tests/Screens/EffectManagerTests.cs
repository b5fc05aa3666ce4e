/*
 * Checks how EffectManager shows, reuses, hides and takes down effects cloned from a registered
 * template. Time moves only through Tick, which calls Globals.Instance.Update in steps of 0.1
 * seconds, so lifetimes can be counted in ticks. AddEffect returns an id, which is the key of the
 * running effect in m_effectDic, while the instances are kept per template path in m_effectPool.
 * An effect that runs out, or whose target is gone, is noticed in one tick and taken down in the
 * next, so the tests allow one tick more than the lifetime needs.
 */
using System.Numerics;
using Engine.Resources;
using Engine.Scene;

namespace DiceSiege.Tests.Screens;

[Collection("game")]
public class EffectManagerTests
{
    private const string Burst = "Bundles/Effect/Burst";
    private const float Dt = 0.1f;

    /// <summary>
    /// Has no behaviour of its own; it only gives the registry a component whose transform can be
    /// the parent of the pool root.
    /// </summary>
    private sealed class HostComponent : Behaviour { }

    /// <summary>
    /// Registers the template under the path the tests pass to AddEffect; a path without a template
    /// gives id 0 instead of an effect.
    /// </summary>
    private static EffectManager Pool()
    {
        AssetStore.Register(Burst, SceneObject.CreateTemplate("Burst"));
        return new EffectManager();
    }

    private static void Tick(int n = 1)
    {
        for (int i = 0; i < n; i++) Globals.Instance.Update(Dt);
    }

    [Fact]
    public void The_pool_root_hangs_under_the_registry_host_and_the_pool_ticks_from_the_tick_list()
    {
        using var g = new GameTestRuntime();
        var host = new SceneObject("Host").AddComponent<HostComponent>();
        // The host must be set before the pool is built, because the pool root is expected under
        // it straight after construction.
        Globals.Instance.m_mono = host;
        var pool = Pool();
        Assert.Same(host.Transform, pool.m_effectPoolRoot!.Transform.Parent);
        Assert.Equal("EffectPool", pool.m_effectPoolRoot.Name);

        pool.AddEffect(Vector3.Zero, Burst, 0.15f, default, true);
        // From 0.15 the time left goes to 0.05 and then -0.05, and the third tick removes the
        // effect.
        Tick(3);
        Assert.Empty(pool.m_effectDic);
        pool.Dispose();
        // The pool was the only subscriber, so once Dispose has taken it off, the tick delegate is
        // null again.
        Assert.Null(Globals.Instance.update);
    }

    [Fact]
    public void Two_effects_at_once_use_two_instances_and_the_later_one_is_reused_after_both_end()
    {
        using var g = new GameTestRuntime();
        var pool = Pool();
        int a = pool.AddEffect(new Vector3(1, 0, 0), Burst, 0.15f, default, true);
        int b = pool.AddEffect(new Vector3(2, 0, 0), Burst, 0.15f, default, true);
        Assert.Equal((1, 2), (a, b));
        var first = pool.m_effectDic[a].m_obj;
        var second = pool.m_effectDic[b].m_obj;
        Assert.NotSame(first, second);
        Assert.Equal(new Vector3(2, 0, 0), second.Transform.Position);
        Assert.Same(pool.m_effectPoolRoot!.Transform, first.Transform.Parent);

        Tick(3); // 0.15 s: two ticks to run down, the next takes them down
        Assert.Empty(pool.m_effectDic);
        Assert.False(first.ActiveSelf);
        Assert.False(second.ActiveSelf);

        int c = pool.AddEffect(new Vector3(3, 0, 0), Burst, 1f, default, true);
        Assert.Equal(3, c);
        // Both instances are free here, and the one added later is picked.
        Assert.Same(second, pool.m_effectDic[c].m_obj);
        Assert.True(second.ActiveSelf);
        // The count is still 2, so the third showing made no new instance, and an instance in use
        // stays listed in the pool.
        Assert.Equal(2, pool.m_effectPool[Burst].Count);
    }

    [Fact]
    public void An_effect_runs_its_time_and_is_taken_down_in_the_first_tick_after()
    {
        using var g = new GameTestRuntime();
        var pool = Pool();
        int id = pool.AddEffect(Vector3.Zero, Burst, 0.25f, default, true);
        Tick(3);
        Assert.True(pool.m_effectDic.ContainsKey(id)); // 0.25 - 0.3 < 0, but only now noticed...
        Tick();
        Assert.False(pool.m_effectDic.ContainsKey(id)); // ...and taken down in this tick
    }

    [Fact]
    public void A_following_effect_hides_with_its_inactive_target_and_shows_again_with_it()
    {
        using var g = new GameTestRuntime();
        var pool = Pool();
        var target = new SceneObject("Die");
        target.Transform.Position = new Vector3(5, 1, 0);
        // The target overload ties the effect to the object, so its position is read from the
        // target at each tick and not just once.
        int id = pool.AddEffect(target, true, Burst, 1f, default, false, true);
        var fx = pool.m_effectDic[id];

        target.Transform.Position = new Vector3(6, 1, 0);
        Tick();
        Assert.Equal(new Vector3(6, 1, 0), fx.m_obj.Transform.Position);

        target.SetActive(false);
        Tick(2);
        Assert.False(fx.m_obj.ActiveSelf);
        // One tick while shown and two while hidden take 0.3 from 1 second. The comparison is to
        // four decimals because repeated float subtraction is not exact.
        Assert.Equal(0.7f, fx.ExsitTime, 4); // still counting down while hidden

        // A hidden but still running effect is not free for another showing.
        int other = pool.AddEffect(Vector3.Zero, Burst, 1f, default, true);
        Assert.NotSame(fx.m_obj, pool.m_effectDic[other].m_obj);

        target.SetActive(true);
        Tick();
        Assert.True(fx.m_obj.ActiveSelf);
    }

    /// <summary>
    /// Five seconds are far more than the three ticks run here, so only the loss of the target can
    /// end the effect.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void An_effect_whose_target_is_destroyed_ends_at_the_next_tick_unless_it_goes_on(bool isGoto, bool stillShown)
    {
        using var g = new GameTestRuntime();
        var pool = Pool();
        var target = new SceneObject("Die");
        int id = pool.AddEffect(target, true, Burst, 5f, default, isGoto, true);
        Tick();
        // Immediate destruction makes sure the target is already gone when the next tick looks at
        // it.
        SceneObject.DestroyImmediate(target);
        Tick(); // the step sees the target gone
        Tick(); // and the effect is taken down
        Assert.Equal(stillShown, pool.m_effectDic.ContainsKey(id));
    }

    [Fact]
    public void A_missing_template_or_target_gives_id_zero_and_registers_nothing()
    {
        using var g = new GameTestRuntime();
        var pool = Pool();
        Assert.Equal(0, pool.AddEffect(Vector3.Zero, "Bundles/Effect/Nothing", 2f, default, true));
        Assert.Equal(0, pool.AddEffect(null, false, Burst, 2f, default, false, true));
        Assert.Empty(pool.m_effectDic);
        // A failed request uses up no id. The first real effect gets 1, so 0 can only mean that
        // nothing was shown.
        Assert.Equal(0, pool.m_id);
    }

    [Fact]
    public void RemoveEffect_takes_a_registered_effect_down_at_the_next_tick_and_ignores_other_ids()
    {
        using var g = new GameTestRuntime();
        var pool = Pool();
        int id = pool.AddEffect(Vector3.Zero, Burst, 10f, default, true);
        pool.RemoveEffect(id + 100);
        Assert.Empty(pool.m_effectToBeRemovedSet);
        pool.RemoveEffect(id);
        // The object is fetched before the tick because its entry leaves the dictionary when the
        // effect is taken down.
        var obj = pool.m_effectDic[id].m_obj;
        Tick();
        Assert.Empty(pool.m_effectDic);
        Assert.False(obj.ActiveSelf);
    }

    [Fact]
    public void A_fixed_effect_goes_on_layer_zero_and_an_all_zero_rotation_means_none()
    {
        using var g = new GameTestRuntime();
        var template = SceneObject.CreateTemplate("Burst");
        // The template's layer differs from 0, so the 0 found below must have been set by the pool
        // and not copied from the template.
        template.Layer = 9;
        AssetStore.Register(Burst, template);
        var pool = new EffectManager();
        // An all-zero quaternion is what default gives and is no valid rotation, so the pool has
        // to put the identity in its place.
        int id = pool.AddEffect(new Vector3(1, 2, 3), Burst, 1f, new Quaternion(0, 0, 0, 0), true);
        var obj = pool.m_effectDic[id].m_obj;
        Assert.Equal(0, obj.Layer);
        Assert.Equal(Quaternion.Identity, obj.Transform.Rotation);
        Assert.Equal(new Vector3(1, 2, 3), obj.Transform.Position);
    }
}
