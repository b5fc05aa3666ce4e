using System.Numerics;
using Engine.Platform;
using Engine.Rendering;
using Engine.Rendering.Gpu;
using Engine.Scene;
using DiceSiege.Tests.Mode;

namespace DiceSiege.Tests.Battle;

/// <summary>
/// In battle the still scenery is drawn once into a backdrop and copied onto the screen each
/// frame. A backdrop kept after anything it shows has changed would leave a moved tree standing
/// where it was, a recoloured one in its old colour, or the whole field a shake behind the
/// soldiers: whatever changes, the changed batch must be drawn as usual in that very frame and the
/// backdrop made again without it. These follow the real battle's plans under its real camera.
/// </summary>
[Collection("game")]
public sealed class StillBackdropTests
{
    // The first level started as the game starts it, its camera moved to the battle's view.
    private sealed class Battle : IDisposable
    {
        private readonly BattleBoot _boot = new();
        public readonly StillBackdrop Backdrop = new();
        public RenderPlan Plan = null!;
        public int Width = 450, Height = 1000;

        public Battle()
        {
            Camera.Main!.GetComponent<Engine.Animation.Animator>()!.Play(BattleCameraRig.StartState);
            _boot.RunFor(3);
        }

        /// <summary>One frame of the game, then the backdrop's decision on its plan; true when the backdrop takes part.</summary>
        public bool Frame()
        {
            _boot.Frames(1);
            Plan = RenderSystem.Current.BuildPlan();
            var cam = Camera.Main!;
            return Backdrop.Update(Plan, RenderSystem.Current.Lighting, Width, Height, cam.ClearBackground ? cam.BackgroundColor : null);
        }

        /// <summary>Frames until the backdrop holds <paramref name="mesh"/>; fails after two seconds.</summary>
        public void UntilHeld(string mesh) => Until(() => Held(mesh), $"the {mesh}");

        public void Until(Func<bool> held, string what)
        {
            for (int i = 0; i < 120; i++)
                if (Frame() && held()) return;
            Assert.Fail($"the backdrop never held {what} (held: {string.Join(", ", HeldNames())})");
        }

        public bool Held(string mesh) => HeldNames().Contains(mesh);

        /// <summary>Whether the backdrop holds the batch that draws <paramref name="r"/> where it stands now.</summary>
        public bool Holds(MeshRenderer r)
        {
            var world = r.Transform.WorldMatrix;
            for (int i = 0; i < Plan.Batches.Count; i++)
            {
                var batch = Plan.Batches[i];
                if (batch.Mesh != r.Mesh) continue;
                foreach (var inst in Plan.Instances.Slice(batch.FirstInstance, batch.InstanceCount))
                    if (inst.World == world) return Backdrop.Holds(i);
            }
            return false;
        }

        /// <summary>A tree the backdrop holds (one in view).</summary>
        public MeshRenderer HeldTree()
        {
            var all = RenderSystem.Current.MeshRenderers;
            for (int i = 0; i < all.Count; i++)
                if (all[i].Mesh?.Name == "round tree" && Holds(all[i])) return all[i];
            throw new InvalidOperationException("no tree in view is held");
        }

        public IEnumerable<string> HeldNames()
        {
            for (int i = 0; i < Plan.Batches.Count; i++)
                if (Backdrop.Holds(i)) yield return Plan.Batches[i].Mesh.Name;
        }

        public void Dispose() => _boot.Dispose();
    }

    private static MeshRenderer Renderer(string mesh)
    {
        var all = RenderSystem.Current.MeshRenderers;
        for (int i = 0; i < all.Count; i++)
            if (all[i].Mesh?.Name == mesh && all[i].IsActiveAndEnabled) return all[i];
        throw new InvalidOperationException($"no {mesh} on the field");
    }

    [Fact]
    public void The_battle_holds_its_scenery_and_none_of_its_soldiers_and_is_made_once_while_it_stands_still()
    {
        using var b = new Battle();
        b.UntilHeld("round tree");
        Assert.True(b.Backdrop.Stale, "a backdrop first holding the trees must be drawn before it is copied");
        foreach (var scenery in new[] { "ground", "castle", "flowers", "bush" })
            Assert.True(b.Held(scenery), $"the {scenery} is not held (held: {string.Join(", ", b.HeldNames())})");
        // It is drawn once: the frames after copy it as it is.
        b.Backdrop.Made();
        for (int i = 0; i < 10; i++)
        {
            Assert.True(b.Frame());
            Assert.False(b.Backdrop.Stale, $"made again {i + 1} frames later (held: {string.Join(", ", b.HeldNames())})");
        }
        int soldiers = 0;
        for (int i = 0; i < b.Plan.Batches.Count; i++)
        {
            var batch = b.Plan.Batches[i];
            if (batch.Pass == RenderPass.Impostors) soldiers += batch.InstanceCount;
            Assert.False(b.Backdrop.Holds(i) && batch.Pass != RenderPass.Opaque, $"{batch.Mesh.Name} ({batch.Pass}) is held");
        }
        Assert.True(soldiers > 0, "no soldiers on the field to leave out");
        Assert.True(b.Backdrop.HeldTriangles > 5000, $"only {b.Backdrop.HeldTriangles} triangles held");
    }

    public static TheoryData<string> Changes => new()
    {
        "a tree moves", "a tree turns red", "the tree model is recoloured", "the camera shakes",
        "the camera shakes while a tree moves", "the light turns", "the window is resized", "the sky's colour changes", "the ground is painted again",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Whatever_changes_is_drawn_as_usual_that_very_frame_and_the_backdrop_is_made_again(string change)
    {
        using var b = new Battle();
        b.UntilHeld("round tree");
        b.Backdrop.Made();
        Assert.True(b.Frame());
        Assert.False(b.Backdrop.Stale, "the backdrop is made again with nothing changed");

        var tree = b.HeldTree();
        var changed = tree;
        bool wholeView = false;
        switch (change)
        {
            case "a tree moves": tree.Transform.Position += new Vector3(0.01f, 0, 0); break;
            case "a tree turns red": tree.Material.Color = new Color(1, 0, 0); break;
            case "the tree model is recoloured": tree.Mesh!.SetColor(new Color(0.2f, 0.5f, 0.2f)); break;
            case "the camera shakes": CameraShake.Kick(0.3f, 0.05f); wholeView = true; break;
            case "the camera shakes while a tree moves":
                CameraShake.Kick(0.3f, 0.05f);
                tree.Transform.Position += new Vector3(0.01f, 0, 0);
                wholeView = true;
                break;
            case "the light turns": RenderSystem.Current.Lighting.Direction += new Vector3(0.01f, 0, 0); wholeView = true; break;
            case "the window is resized": b.Width = 451; wholeView = true; break;
            case "the sky's colour changes": Camera.Main!.BackgroundColor = new Color(0.5f, 0.5f, 0.5f); wholeView = true; break;
            case "the ground is painted again":
                changed = Renderer("ground");
                Assert.NotNull(changed.SharedMaterial!.MainTexture);
                changed.SharedMaterial.MainTexture!.Apply();
                break;
        }

        bool active = b.Frame();
        if (wholeView)
            Assert.False(active, "the backdrop was copied under another view");
        else
        {
            Assert.True(active, "one changed batch gave up the whole backdrop");
            Assert.False(b.Holds(changed), $"the changed {changed.Mesh!.Name} was copied from the backdrop");
            Assert.True(b.Backdrop.Stale, "the backdrop still shows the changed batch");
            Assert.True(b.Held(changed == tree ? "ground" : "castle"), "the batches that did not change are no longer held");
        }
        // Once it stands still again, it is held again, in a backdrop made anew; but a shake ends
        // where it began, and the backdrop made before it is copied again as it was.
        b.Until(() => b.Holds(changed), $"the changed {changed.Mesh!.Name}");
        Assert.Equal(change != "the camera shakes", b.Backdrop.Stale);
    }

    [Fact]
    public void A_batch_that_keeps_moving_after_it_was_held_waits_twice_as_long_each_time()
    {
        using var b = new Battle();
        b.UntilHeld("round tree");
        var tree = b.HeldTree();
        var waits = new List<int>();
        for (int round = 0; round < 4; round++)
        {
            tree.Transform.Position += new Vector3(0.01f, 0, 0);
            int frames = 0;
            do
            {
                frames++;
                Assert.True(b.Frame(), "the backdrop was given up while one tree moved");
                Assert.True(b.Held("ground"), "the ground was not held while a tree waited");
            } while (!b.Holds(tree) && frames < 300);
            waits.Add(frames);
        }
        for (int i = 1; i < waits.Count; i++)
            Assert.True(waits[i] >= 2 * waits[i - 1] - 1, $"the tree waited {string.Join(", ", waits)} frames");
        Assert.True(waits[^1] <= StillBackdrop.MostStillFrames + 1, $"the tree waited {string.Join(", ", waits)} frames");
    }

    [Fact]
    public void A_small_batch_that_comes_to_rest_is_drawn_as_usual_until_the_backdrop_is_made_again_for_something_else()
    {
        using var b = new Battle();
        b.UntilHeld("grass tuft");
        b.Backdrop.Made();
        var grass = Renderer("grass tuft");
        Assert.True(b.Holds(grass));
        // The tufts move: the backdrop is made again without them, once.
        grass.Transform.Position += new Vector3(0.01f, 0, 0);
        Assert.True(b.Frame());
        Assert.True(b.Backdrop.Stale, "the backdrop still shows the moved tufts");
        b.Backdrop.Made();
        // They stand still again, but are too few triangles to make it again for: they are drawn as usual.
        for (int i = 0; i < 40; i++)
        {
            Assert.True(b.Frame());
            Assert.False(b.Holds(grass), $"the tufts were held {i + 1} frames later");
            Assert.False(b.Backdrop.Stale, $"made again {i + 1} frames later (held: {string.Join(", ", b.HeldNames())})");
        }
        // Made again for a tree that moved, it takes them in.
        var tree = b.HeldTree();
        tree.Transform.Position += new Vector3(0.01f, 0, 0);
        Assert.True(b.Frame());
        Assert.True(b.Backdrop.Stale);
        Assert.True(b.Holds(grass), "the resting tufts did not join the backdrop made anew");
    }
}
