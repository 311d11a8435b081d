/*
 * Measures one second of busy action-mode play and requires that it allocates nothing. The test
 * builds an ArcherRig, adds input, a bow and three enemies, then holds W and shoots four arrows.
 * Only after that warm-up does SteadyWindow measure, and the last checks show that the play was
 * still going on.
 */
using System.Numerics;
using FestivalArcher.Engine;
using FestivalArcher.Game.ActionMode;

namespace FestivalArcher.Game.Tests;

public class ActionSteadyTests
{
    [Fact]
    public void Running_with_arrows_in_flight_and_enemies_walking_and_attacking_allocates_nothing()
    {
        // ArcherInput moves the character here; a MoveDriver beside it would also call Move in the
        // physics steps, with a zero direction.
        var rig = new ArcherRig(drive: false);
        var scene = rig.Scene;
        rig.Archer.AddComponent(new ArcherInput { character = rig.Tpc, cam = scene.Create("cam") });
        var template = new SceneObject("actionarrow") { Tag = ContactNames.Arrow };
        template.AddComponent(new SphereCollider { Radius = 0.05f, IsTrigger = true });
        template.AddComponent(new MeshRenderer());
        template.AddComponent(new Arrowmove_actionmode());
        var spawn = scene.Create("spawnPoint", rig.Archer);
        spawn.LocalPosition = new Vector3(0, 1.4f, 0.5f);
        spawn.LocalEulerAngles = new Vector3(0, 90, 0); // -x along the archer's forward
        var bow = rig.Archer.AddComponent(new Actionemitarrow { arrow = template, prearow = scene.Create("prearow"), spawnPoint = spawn });
        for (int i = 0; i < 3; i++)
        {
            var e = scene.Create("enemy" + i);
            e.Tag = ActionNames.Enemy;
            e.Position = new Vector3(-6 + 6 * i, 0, 30);
            var anim = e.AddComponent(new Animator());
            anim.AddState(ActionNames.Walk);
            anim.AddState(ActionNames.Attack);
            e.AddComponent(new Enemydestroy { target = i == 1 ? scene.Create("post") : rig.Archer, healthbar = scene.Create("bar").AddComponent(new FillImage()) });
            if (i == 1) e.Position = new Vector3(0.5f, 0, 0); // within reach of its post: attacking
        }

        scene.Input.SetKey(Key.W, true);
        for (int i = 0; i < 4; i++)
        {
            bow.Shootactionmode();
            rig.Run(0.3f);
        }
        // Four shots 0.3 s apart and this wait make the first arrow about 2.4 s old when measuring
        // starts.
        rig.Run(1.2f);
        Assert.True(scene.CountWithTag(ContactNames.Arrow) >= 3, "arrows in flight");

        var w = SteadyWindow.Measure(() => rig.Run(1f));

        Assert.True(w.Nothing, w.ToString());
        // Without these two checks, an archer at rest or an empty sky could pass as a quiet
        // second.
        Assert.True(rig.Tpc.m_ForwardAmount > 0.9f, "still running");
        Assert.True(scene.CountWithTag(ContactNames.Arrow) >= 3, "still flying");
    }
}
