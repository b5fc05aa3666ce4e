/*
 * Checks that a PerRun slot keeps one value for the current runtime, made by its factory on first
 * read or given by Set, and that the next runtime does not inherit it.
 */
namespace Engine.Tests.Core;

[Collection("engine")]
public sealed class PerRunTests
{
    private sealed class Registry
    {
        public int Gold;
    }

    [Fact]
    public void Each_runtime_has_its_own_value_and_a_new_one_starts_without_the_last()
    {
        var slot = new PerRun<Registry>(static () => new Registry());
        Registry first;
        using (new TestRuntime())
        {
            first = slot.Value!;
            first.Gold = 50;
            Assert.Same(first, slot.Value);
        }
        using (new TestRuntime())
        {
            var second = slot.Value!;
            Assert.NotSame(first, second);
            Assert.Equal(0, second.Gold);
            // Peek shows the emptied slot without calling the factory; reading Value then makes a
            // new registry.
            slot.Forget();
            Assert.Null(slot.Peek);
            Assert.NotSame(second, slot.Value);
        }
    }

    [Fact]
    public void A_registration_made_by_set_is_gone_with_its_runtime()
    {
        // This factory gives nothing, so a value can only come from Set.
        var slot = new PerRun<Registry>(static () => null);
        using (new TestRuntime())
        {
            Assert.Null(slot.Value);
            var mine = new Registry();
            slot.Set(mine);
            Assert.Same(mine, slot.Value);
        }
        using (new TestRuntime()) Assert.Null(slot.Value);
    }
}
