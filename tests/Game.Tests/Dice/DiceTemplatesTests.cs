/*
 * Checks the content built in code against itself, without playing a battle. The die tests compare
 * two descriptions of the same faces, the named markers that decide a roll and the pips modelled
 * in the mesh, since a mismatch would show the player one number and make another. The last test
 * registers the catalogue and then loads templates and sounds by path, and looks at the tornado's
 * collision setup.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scene;

namespace DiceSiege.Tests.Dice;

/// <summary>The templates built in code: the die's faces agree with its model, and every registered path loads.</summary>
[Collection("game")]
public sealed class DiceTemplatesTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_die_template_has_a_gravity_free_body_a_box_and_six_markers_with_opposite_faces_adding_to_7(bool blue)
    {
        using var g = new GameTestRuntime();
        var root = DiceTemplates.BuildDie(blue);
        var die = root.GetComponent<DiceSiege.Dice>()!;

        Assert.Equal(blue ? "DiceB" : "DiceR", root.Name);
        var body = root.GetComponent<Rigidbody>()!;
        Assert.False(body.UseGravity);
        Assert.Same(body, die.DiceBody);
        Assert.Equal(new Vector3(DiceTemplates.Size), root.GetComponent<BoxCollider>()!.Size);
        Assert.Equal(blue, die.IsHeroDice);
        // The names matter as much as the count: a roll is parsed from them.
        Assert.Equal(new[] { "1", "2", "3", "4", "5", "6" }, die.triggleList.Select(m => m.Owner.Name));
        foreach (var marker in die.triggleList)
        {
            // Looks for the marker at the mirrored position. Single fails if there is none or more
            // than one, so "2" must have exactly one partner, and it must be "5".
            var opposite = die.triggleList.Single(m => Vector3.Distance(m.Transform.LocalPosition, -marker.Transform.LocalPosition) < 1e-4f);
            Assert.Equal(7, int.Parse(marker.Owner.Name) + int.Parse(opposite.Owner.Name));
            Assert.Same(root, marker.Owner.Parent);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Turned_with_a_face_up_the_die_shows_that_many_pips_on_top_and_that_faces_marker_is_highest(int face)
    {
        using var g = new GameTestRuntime();
        var root = SceneObject.Instantiate(DiceTemplates.BuildDie(true));
        var normal = DiceTemplates.FaceNormal(face);
        var axis = Vector3.Cross(normal, Vector3.UnitY);
        // A normal already along the vertical gives a zero cross product, which cannot be
        // normalised. Up then needs no turn and down needs half a turn about X; a side face gets
        // acos(0), a quarter turn.
        var turn = axis.LengthSquared() < 1e-6f
            ? (normal.Y > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI))
            : Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(Vector3.Dot(normal, Vector3.UnitY)));
        // An arbitrary heading, so the result does not rest on the die being square to the world
        // axes.
        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        // Concatenate applies its first argument first: the face is brought up, then spun about
        // the vertical, which keeps it on top.
        root.Transform.Rotation = Quaternion.Concatenate(turn, yaw);

        var die = root.GetComponent<DiceSiege.Dice>()!;
        var highest = die.triggleList.OrderByDescending(m => m.Transform.Position.Y).First();
        Assert.Equal(face.ToString(), highest.Owner.Name);

        // Pips stand proud of the faces: count the separate pip tops above the upper face.
        var mesh = root.GetComponentInChildren<MeshRenderer>()!.Mesh!;
        var world = root.Transform.WorldMatrix;
        var top = new List<Vector3>();
        foreach (var p in mesh.Positions)
        {
            // Back out the yaw so the pips line up with the world axes.
            var w = Vector3.Transform(Vector3.Transform(p, world) - root.Transform.Position, Quaternion.Inverse(yaw));
            // The 0.01 margin leaves out the flat face itself and keeps the raised parts of the
            // pips.
            if (w.Y > DiceTemplates.Size / 2 + 0.01f) top.Add(w);
        }
        // Pips sit on a grid a quarter of the die apart and are narrower than that: snap each point to its pip.
        var pips = top.Select(p => (MathF.Round(p.X / 0.25f), MathF.Round(p.Z / 0.25f))).Distinct().Count();
        // Points at x = 0.20 and x = 0.30 both snap to 1, so the many vertices of one pip count
        // once.
        Assert.Equal(face, pips);
    }

    [Fact]
    public void Every_registered_template_and_sound_loads()
    {
        using var g = new GameTestRuntime();
        // Registration has to come first, as the loads below find their assets by path.
        ContentCatalog.RegisterAll();

        foreach (var name in new[] { "DiceB", "DiceR", "mao", "huoqiou", "bingzhuiBule", "xuanfeng", "Double_01" })
            Assert.Equal(name, Assert.IsType<SceneObject>(AssetStore.Load(AssetPathUtil.GetPrefab(name))).Name);
        // The minimum length catches a clip that loads but holds next to no sound.
        foreach (var name in new[] { "shaizi", "chubing", "bingdong", "zidan" })
            Assert.True(Assert.IsType<AudioClip>(AssetStore.Load(AppConst.SoundPath + name)).Length > 0.05f);

        var tornado = AssetStore.Load<SceneObject>(AssetPathUtil.GetPrefab("xuanfeng"))!;
        var trigger = tornado.GetComponent<CapsuleCollider>()!;
        Assert.True(trigger.IsTrigger);
        // An ignored layer pair would raise no trigger contact, so the tornado would pass through
        // its stop wall and the enemies alike.
        Assert.False(Physics.GetIgnoreLayerCollision(tornado.Layer, GameLayers.TornadoStop));
        Assert.False(Physics.GetIgnoreLayerCollision(tornado.Layer, GameLayers.EnemySoldier));
    }
}
