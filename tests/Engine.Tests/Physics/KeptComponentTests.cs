/*
 * Compares GetComponentInParentKept with GetComponentInParent on one collider while marks are
 * added, destroyed, reparented or copied around it. Every case starts from the same three objects,
 * a root, a holder and a body with the collider, and changes them between calls to the local check
 * Same. The asks made before a change matter as much as those after it, because they give the kept
 * look-up an answer that could go stale.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scene;

namespace Engine.Tests;

/// <summary>
/// A collider's kept look-up up its tree answers what the plain look-up answers, however the
/// objects and their components change between asks.
/// </summary>
[Collection("engine")]
public sealed class KeptComponentTests
{
    /// <summary>
    /// Left unsealed so that FinerMark can derive from it, which lets one component answer to two
    /// kinds.
    /// </summary>
    private class Mark : Behaviour { }
    private sealed class FinerMark : Mark { }
    private sealed class Other : Behaviour { }

    public static TheoryData<string> Cases => new()
    {
        "kept on the collider's object", "found on a parent, then moved under another",
        "the kept one destroyed", "one added where there was none", "a base kind asked after a derived one",
        "another kind asked in between", "a copy of the object",
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_kept_look_up_finds_what_the_plain_one_finds(string @case)
    {
        using var t = new TestRuntime();
        var root = new SceneObject("root");
        var holder = new SceneObject("holder");
        var body = PhysicsScene.Box("body", Vector3.Zero);
        var collider = body.GetComponent<PhysicsCollider>()!;
        t.Frames(1);

        // Two nulls also count as the same here, so this proves agreement and not that something
        // was found; cases that need a real find assert it separately.
        void Same<T>() where T : Component
        {
            // Twice: the first ask may keep what it found, the second answers from it.
            for (int i = 0; i < 2; i++) Assert.Same(collider.GetComponentInParent<T>(), collider.GetComponentInParentKept<T>());
        }

        switch (@case)
        {
            case "kept on the collider's object":
                body.AddComponent<Mark>();
                // With two marks on one object, the kept look-up must pick the same one as the
                // plain look-up.
                body.AddComponent<Mark>();
                Same<Mark>();
                Assert.NotNull(collider.GetComponentInParentKept<Mark>());
                break;
            case "found on a parent, then moved under another":
                root.AddComponent<Mark>();
                holder.AddComponent<Mark>();
                body.Transform.SetParent(root.Transform);
                Same<Mark>();
                body.Transform.SetParent(holder.Transform);
                Same<Mark>();
                // With no parent there is no mark left to find, so both look-ups must now give
                // null and not the holder's mark.
                body.Transform.SetParent(null);
                Same<Mark>();
                break;
            case "the kept one destroyed":
                root.AddComponent<Mark>();
                body.Transform.SetParent(root.Transform);
                // Three marks are in reach, two on the body and one on the root, so each
                // destruction has a next answer to fall back on.
                var first = body.AddComponent<Mark>();
                body.AddComponent<Mark>();
                Same<Mark>();
                SceneObject.Destroy(first);
                t.Frames(1);
                Same<Mark>();
                // Destroyed at once with no frame in between, so the kept answer must already be
                // dropped at the very next ask.
                SceneObject.DestroyImmediate(body.GetComponent<Mark>()!);
                Same<Mark>();
                Assert.Same(root.GetComponent<Mark>(), collider.GetComponentInParentKept<Mark>());
                break;
            case "one added where there was none":
                // Asked while nothing matches, so that a remembered "none" would be caught once
                // the mark is added.
                Same<FinerMark>();
                body.AddComponent<FinerMark>();
                Same<FinerMark>();
                break;
            case "a base kind asked after a derived one":
                body.AddComponent<Mark>();
                body.AddComponent<FinerMark>();
                Assert.IsType<FinerMark>(collider.GetComponentInParentKept<FinerMark>());
                // The FinerMark just found is also a Mark, but the plain Mark was added first and
                // must win, so the earlier answer may not be reused for the base kind.
                Assert.IsNotType<FinerMark>(collider.GetComponentInParentKept<Mark>());
                Same<FinerMark>();
                Same<Mark>();
                Same<FinerMark>();
                break;
            case "another kind asked in between":
                body.AddComponent<Mark>();
                body.AddComponent<Other>();
                Same<Mark>();
                Assert.Same(body.GetComponent<Other>(), collider.GetComponentInParentKept<Other>());
                Same<Mark>();
                break;
            case "a copy of the object":
                body.AddComponent<FinerMark>();
                Same<FinerMark>();
                var copy = SceneObject.Instantiate(body);
                t.Frames(1);
                var copied = copy.GetComponent<PhysicsCollider>()!;
                // The copy's collider must find the component on its own object, not the
                // original's that was looked up before copying.
                Assert.Same(copy.GetComponent<FinerMark>(), copied.GetComponentInParentKept<FinerMark>());
                Assert.Same(copy.GetComponent<FinerMark>(), copied.GetComponentInParentKept<Mark>());
                break;
        }
    }
}
