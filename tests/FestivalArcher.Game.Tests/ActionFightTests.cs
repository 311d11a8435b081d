using System.Numerics;
using FestivalArcher.Engine;
using FestivalArcher.Game.ActionMode;

namespace FestivalArcher.Game.Tests;

/// <summary>The fight in the real arena, played through its controls by two kinds of player.</summary>
public class ActionFightTests
{
    static (SceneRig rig, ActionParts a) Entered(int seed)
    {
        var rig = new SceneRig(seed: seed);
        Assert.True(rig.Press("action"), "the title shows the action mode");
        return (rig, rig.Parts.Get<ActionParts>());
    }

    static SceneObject? Nearest(ActionParts a)
    {
        SceneObject? near = null;
        float best = float.MaxValue;
        foreach (var e in a.Enemies)
        {
            if (!e.ActiveSelf) continue;
            float d = Vector3.DistanceSquared(e.Position, a.Archer.Position);
            if (d < best) { best = d; near = e; }
        }
        return near;
    }

    /// <summary>Press Shoot every half second until the time is up or the archer falls; the other hand may steer.</summary>
    static float Play(SceneRig rig, float seconds, Action? steer = null)
    {
        float t = 0, next = 0;
        while (t < seconds && !ThirdPersonCharacter.IsDead)
        {
            steer?.Invoke();
            if (t >= next)
            {
                Assert.True(rig.Press("action-shoot"), $"Shoot not shown at {t:0.0} s");
                t += 2 * rig.FrameTime;
                next += 0.5f;
                continue;
            }
            rig.Frame();
            t += rig.FrameTime;
        }
        return t;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_newcomer_who_stands_and_shoots_ahead_lasts_45_seconds_and_fells_two_rowdies(int seed)
    {
        var (rig, a) = Entered(seed);
        float lasted = Play(rig, 45);
        Assert.True(lasted >= 45, $"fell at {lasted:0.0} s with {a.Pool.killnumber} kills");
        Assert.True(a.Pool.killnumber >= 2, $"{a.Pool.killnumber} kills in 45 s");
        Assert.True(Vector3.Distance(a.ArcherStart, a.Archer.Position) < 1.5f, "stood where he started, give or take the knocks");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_player_who_turns_to_the_nearest_rowdy_and_shoots_lasts_90_seconds(int seed)
    {
        var (rig, a) = Entered(seed);
        var input = rig.Scene.Input;
        var cam = a.Camera;
        void Steer()
        {
            var near = Nearest(a);
            var to = near == null ? Vector3.Zero : near.Position - a.Archer.Position;
            to.Y = 0;
            var facing = a.Archer.Forward;
            facing.Y = 0;
            // a small push of the stick toward him while he is off the bow's line, none once faced
            if (to.LengthSquared() < 1e-4f || Vector3.Dot(Vector3.Normalize(to), Vector3.Normalize(facing)) > 0.998f)
            {
                input.JoystickAxes = Vector2.Zero;
                return;
            }
            to = Vector3.Normalize(to);
            var f = cam.Forward;
            f.Y = 0;
            f = Vector3.Normalize(f);
            input.JoystickAxes = 0.25f * new Vector2(Vector3.Dot(to, cam.Right), Vector3.Dot(to, f));
        }

        float lasted = Play(rig, 90, Steer);
        Assert.True(lasted >= 90, $"fell at {lasted:0.0} s with {a.Pool.killnumber} kills");
        Assert.True(a.Pool.killnumber >= 6, $"{a.Pool.killnumber} kills in 90 s");
    }

    // with his back to the arena's wall, and with a rowdy come in right behind him
    [Theory]
    [InlineData("wall 2 behind", 1)]
    [InlineData("back at the wall", 2)] // no room behind: the boom swings up along the wall
    [InlineData("rowdy", 3)]
    public void The_camera_boom_stays_out_of_the_archer_the_wall_behind_him_and_a_rowdy_close_in(string behind, int seed)
    {
        var (rig, a) = Entered(seed);
        var follow = a.Camera.GetComponent<FollowCamera>()!;
        float full = follow.Offset.Length();
        // facing into the arena from just off the south wall's face
        float face = ArenaArt.Min.Z + 0.5f;
        a.Archer.Position = new Vector3(10, a.ArcherStart.Y, face + (behind == "wall 2 behind" ? 2f : behind == "rowdy" ? 8f : 0.4f));
        a.Archer.Rotation = Quaternion.Identity;
        SceneObject? rowdy = null;
        if (behind == "rowdy")
        {
            rowdy = a.Enemies[0];
            rowdy.Position = a.Archer.Position - new Vector3(0, 0, 2.5f);
            rowdy.SetActive(true);
        }
        for (int i = 0; i < 120; i++)
        {
            rig.Frame();
            var cam = a.Camera.Position;
            var archer = a.Archer.Position;
            var flat = new Vector2(cam.X - archer.X, cam.Z - archer.Z);
            Assert.True(flat.Length() > ActionArcherArt.Radius + 0.1f || cam.Y > archer.Y + ActionArcherArt.Height + 0.25f, $"frame {i}: camera {cam} in the archer at {archer}");
            Assert.True(cam.Z > face + 0.1f, $"frame {i}: camera {cam} in the wall");
            if (rowdy is { ActiveSelf: true })
            {
                var r = rowdy.Position;
                Assert.True(new Vector2(cam.X - r.X, cam.Z - r.Z).Length() > 0.4f + 0.1f || cam.Y > r.Y + 1.8f + 0.1f, $"frame {i}: camera {cam} in the rowdy at {r}");
            }
        }
        Assert.True(Vector3.Distance(a.Camera.Position, a.Archer.Position + follow.LookAtOffset) >= 1f, "the view keeps some room round his head");
        if (behind == "wall 2 behind") Assert.True(follow.Boom < full - 2 && follow.Lift < 1, $"boom {follow.Boom} lifted {follow.Lift} not short against the wall");
        else Assert.True(follow.Lift > 5 || follow.Boom < full - 1, "the boom went through the rowdy");
    }
}
