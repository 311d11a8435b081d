using System.Numerics;
using FestivalArcher.Engine;

namespace FestivalArcher.Game.Tests;

/// <summary>A whole shot on the real physics: the bow looses an arrow that flies into the range.</summary>
public class ClassicRoadTests
{
    const float Slow = 1f / 20;

    static (ClassicStage s, Emitarrow bow) Range()
    {
        var s = new ClassicStage(begin: false);
        // the effigy controller hears its target through the body it carries
        s.EffigyBody.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        s.Target.SetParent(s.EffigyBody);
        s.Target.AddComponent(new BoxCollider { Size = new Vector3(0.6f, 0.6f, 0.05f), IsTrigger = true });
        // the body stands beside the target under the same carrier
        var body = s.Obj("body", s.EffigyBody);
        body.Tag = ContactNames.EffigyBody;
        body.Position = new Vector3(-2, 2.5f, 6.8f);
        body.AddComponent(new BoxCollider { Size = new Vector3(1, 3, 0.3f), IsTrigger = true });
        var backstop = s.Obj("backstop");
        backstop.Tag = ContactNames.Backstop;
        backstop.Position = new Vector3(0, 2.5f, 9);
        backstop.AddComponent(new BoxCollider { Size = new Vector3(10, 10, 0.05f), IsTrigger = true });

        var template = new SceneObject("arrow") { Tag = ContactNames.Arrow };
        template.AddComponent(new SphereCollider { Radius = 0.03f, IsTrigger = true });
        template.AddComponent(new Arrowmove());
        var spawn = s.Obj("spawnPoint");
        // the arrow flies along its own -x: turn that to face down the range (+z)
        spawn.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        Assert.True(Vector3.Distance(Vector3.Transform(-Vector3.UnitX, spawn.Rotation), Vector3.UnitZ) < 1e-5f);
        var bow = s.Obj("bow").AddComponent(new Emitarrow { arrow = template, prearow = s.Obj("prearow"), spawnPoint = spawn, Actionbtns = s.Actionbtns });
        s.Frame();
        s.Cp.Level(1);
        return (s, bow);
    }

    static void Run(ClassicStage s, float seconds)
    {
        for (int i = 0; i < (int)MathF.Round(seconds / Slow); i++) s.Scene.Frame(Slow);
    }

    // The target's side of the contact goes first and removes every arrow, so the arrow never
    // hears it and its +1 for the target is not counted; the next start or the reset sets the
    // counter anyway.
    [Fact]
    public void A_shot_through_the_target_at_20_frames_a_second_wins_the_level()
    {
        var (s, bow) = Range();
        bow.spawnPoint!.Position = new Vector3(0, 2.524f, 4);

        bow.shoot();
        Run(s, 2f);

        Assert.Equal(1015, Raavanblast.coinscore);
        Assert.Equal(2, Playmanager.currentLevel);
        Assert.Equal(1, Characterpositioning.maxLevelUnlocked);
        Assert.True(s.BlastFx.ActiveSelf && !s.Target.ActiveSelf);
        Assert.Equal(0, s.Scene.CountWithTag(ContactNames.Arrow));
        Assert.Equal(10, Raavanblast.score);
    }

    [Fact]
    public void A_shot_into_the_body_beside_the_target_costs_an_arrow_and_wins_nothing()
    {
        var (s, bow) = Range();
        bow.spawnPoint!.Position = new Vector3(-2, 2.524f, 4);

        bow.shoot();
        Run(s, 3f);

        var arrow = Assert.Single(s.Scene.FindAllWithTag(ContactNames.Arrow));
        Assert.False(arrow.GetComponent<Arrowmove>()!.shouldmove);
        Assert.Equal((1000, 9, 1), (Raavanblast.coinscore, Raavanblast.score, Playmanager.currentLevel));
        Assert.True(s.Target.ActiveSelf);
    }

    [Fact]
    public void A_shot_past_the_target_sticks_in_the_backstop_and_costs_nothing()
    {
        var (s, bow) = Range();
        bow.spawnPoint!.Position = new Vector3(2, 2.524f, 4);

        bow.shoot();
        Run(s, 3f);

        var arrow = Assert.Single(s.Scene.FindAllWithTag(ContactNames.Arrow));
        Assert.False(arrow.GetComponent<Arrowmove>()!.shouldmove);
        Assert.InRange(arrow.Position.Z, 8.8f, 9.1f);
        Assert.Equal((1000, 10), (Raavanblast.coinscore, Raavanblast.score));
    }
}
