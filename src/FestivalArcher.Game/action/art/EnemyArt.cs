using System.Numerics;
using FestivalArcher.Engine;
using FestivalArcher.Game.Art;

namespace FestivalArcher.Game.ActionMode;

/// <summary>
/// What <see cref="EnemyArt.Build"/> made. Root is tagged "enemy" and carries a kinematic body, the
/// trigger capsule that takes arrows and meets boundaries, and the animator ("walk", "attack");
/// Hand is the "enemyhand" with its solid volume, swung into the archer by "attack"; SpawnPoint is
/// where a coin drops; BarAnchor is the point above the head where the health bar floats.
/// </summary>
public sealed record EnemyParts(SceneObject Root, Animator Animator, SceneObject Hand, SceneObject SpawnPoint, SceneObject BarAnchor);

/// <summary>
/// A fair rowdy in a painted dancer's mask and a striped costume, 1.8 tall, feet at the origin,
/// facing +z, swinging a long lathi. Each index paints him differently.
/// </summary>
public static class EnemyArt
{
    /// <summary>Seconds of one attack swing: a rest, a slow wind-up over the head, a quick chop, a recovery.</summary>
    public const float SwingLength = 3.6f;
    /// <summary>From the swing's start: the lathi goes back and up from here…</summary>
    public const float WindUpFrom = 0.8f;
    /// <summary>…is held high until here, then chops down and touches the archer within a fifth of a second.</summary>
    public const float ChopFrom = 2.3f;

    static readonly (Rgba mask, Rgba stripe, Rgba cloth)[] Paints =
    [
        (Kit.Teal, Kit.Marigold, Kit.DeepRed),
        (Kit.Magenta, Kit.Cream, Kit.Royal),
        (Kit.Emerald, Kit.Gold, Kit.Terracotta),
        (Kit.Saffron, Kit.Ink, Kit.Teal),
    ];

    /// <param name="solid">False for a figure alone (the stand-in that falls for a felled rowdy): no tag, volumes, body or animator.</param>
    public static EnemyParts Build(SceneObject parent, string name, int index, bool solid = true)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var (mask, stripe, cloth) = Paints[(index % Paints.Length + Paints.Length) % Paints.Length];
        var root = Kit.Child(parent, name);
        if (solid)
        {
            root.Tag = ActionNames.Enemy;
            root.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
            root.AddComponent(new CapsuleCollider { IsTrigger = true, Radius = 0.4f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
        }

        var figure = Kit.Child(root, "Figure");
        var hips = Kit.Child(figure, "Hips", new Vector3(0, 0.85f, 0));
        for (int s = -1; s <= 1; s += 2)
        {
            var leg = Kit.Child(hips, s < 0 ? "LegL" : "LegR", new Vector3(s * 0.13f, 0, 0));
            var p = new Parts();
            p.Add(Unit.Cylinder6, Kit.Between(Vector3.Zero, new Vector3(0, -0.8f, 0), 0.1f), stripe);
            p.Add(Unit.Box, Kit.Sized(new Vector3(0, -0.82f, 0.05f), new Vector3(0.12f, 0.07f, 0.26f)), Kit.Ink);
            p.Into(leg, "leg");
        }
        var torso = Kit.Child(hips, "Torso");
        var b = new Parts();
        Vector2[] costume = [new(0, -0.3f), new(0.34f, -0.3f), new(0.3f, 0.1f), new(0.27f, 0.5f), new(0.1f, 0.6f), new(0, 0.6f)];
        b.Add(MeshBuilder.Lathe(costume, cloth, 8, smooth: false));
        for (int i = 0; i < 3; i++)
            b.Add(MeshBuilder.Torus(0.31f - 0.02f * i, 0.025f, stripe, 8, 4), Kit.At(0, -0.15f + 0.22f * i, 0));
        // the mask: a broad painted face with big eyes, a grin and a fan of a crest
        var face = new Vector3(0, 0.82f, 0);
        b.Add(Unit.Sphere6, Kit.At(face, default, new Vector3(0.2f, 0.22f, 0.17f)), mask);
        for (int s = -1; s <= 1; s += 2)
        {
            b.Add(Unit.Sphere6, Kit.Ball(face + new Vector3(s * 0.08f, 0.05f, 0.14f), 0.045f), Kit.Cream);
            b.Add(Unit.Sphere6, Kit.Ball(face + new Vector3(s * 0.08f, 0.05f, 0.18f), 0.02f), Kit.Ink);
        }
        b.Add(Unit.Box, Kit.Sized(face + new Vector3(0, -0.09f, 0.15f), new Vector3(0.16f, 0.03f, 0.03f)), Kit.DeepRed);
        for (int i = -2; i <= 2; i++)
            b.Add(Unit.Cone6, Kit.At(face + new Vector3(i * 0.07f, 0.2f, -0.02f), new Vector3(0, 0, -i * 18), new Vector3(0.04f, 0.22f, 0.03f)), i % 2 == 0 ? Kit.Gold : stripe);
        b.Into(torso, name);

        SceneObject hand = null!;
        for (int s = -1; s <= 1; s += 2)
        {
            var arm = Kit.Child(torso, s < 0 ? "ArmL" : "ArmR", new Vector3(s * 0.33f, 0.45f, 0));
            var p = new Parts();
            p.Add(Unit.Cylinder6, Kit.Between(Vector3.Zero, new Vector3(0, -0.6f, 0), 0.07f), mask);
            p.Into(arm, "arm");
            if (s < 0) continue;
            // the lathi carries on from the arm; the volume covers its striking half
            var grip = Kit.Child(arm, "Hand", new Vector3(0, -0.6f, 0));
            var stick = new Parts();
            stick.Add(Unit.Cylinder6, Kit.Between(new Vector3(0, 0.15f, 0), new Vector3(0, -1.3f, 0), 0.035f), Kit.Bamboo);
            stick.Add(Unit.Cylinder6, Kit.Between(new Vector3(0, -1.15f, 0), new Vector3(0, -1.3f, 0), 0.045f), Kit.DeepRed);
            stick.Into(grip, "lathi");
            hand = Kit.Child(grip, ActionNames.Enemyhand, new Vector3(0, -0.85f, 0));
            if (solid) hand.AddComponent(new CapsuleCollider { Radius = 0.12f, Height = 0.9f });
        }

        var spawn = Kit.Child(root, "spawnPoint", new Vector3(0, 0.4f, 0));
        var bar = Kit.Child(root, "BarAnchor", new Vector3(0, 2.25f, 0));
        var anim = solid ? root.AddComponent(Animator()) : new Animator();
        return new EnemyParts(root, anim, hand, spawn, bar);
    }

    /// <summary>The stand-in's fall: over backwards, the stick dropped, then into the ground.</summary>
    public static AnimationClip Fall() => AnimationClip.Build("fall", 1.6f, WrapMode.Once)
        .Rotation("Figure", (0, Vector3.Zero), (0.55f, new Vector3(-88, 0, 0)), (1.6f, new Vector3(-88, 0, 0)))
        .Position("Figure", (0, Vector3.Zero), (0.55f, new Vector3(0, 0.2f, 0)), (1.1f, new Vector3(0, 0.2f, 0)), (1.6f, new Vector3(0, -0.6f, 0)))
        .Rotation("Figure/Hips/Torso/ArmR", (0, new Vector3(-30, 0, 0)), (0.4f, new Vector3(60, 0, 40)), (1.6f, new Vector3(60, 0, 40)))
        .Done();

    public static Animator Animator()
    {
        var a = new Animator();
        a.AddState(ActionNames.Walk, Walk());
        a.AddState(ActionNames.Attack, Swing());
        a.DefaultState = ActionNames.Walk;
        return a;
    }

    // a swaggering walk; the enemy component moves him, so the clip has no root motion
    static AnimationClip Walk()
    {
        var f = new Vector3(28, 0, 0);
        return AnimationClip.Build("walk", 1f, WrapMode.Loop)
            .Rotation("Figure/Hips/LegL", (0, -f), (0.5f, f), (1, -f))
            .Rotation("Figure/Hips/LegR", (0, f), (0.5f, -f), (1, f))
            .Rotation("Figure/Hips/Torso", (0, new Vector3(0, 0, 6)), (0.5f, new Vector3(0, 0, -6)), (1, new Vector3(0, 0, 6)))
            .Rotation("Figure/Hips/Torso/ArmL", (0, f * 0.6f), (0.5f, -f * 0.6f), (1, f * 0.6f))
            .Rotation("Figure/Hips/Torso/ArmR", (0, new Vector3(-30, 0, 0)), (1, new Vector3(-30, 0, 0)))
            .Done();
    }

    // A rest, a wind-up that can be seen (back and up behind the head, so it never sweeps through
    // the archer, the body leaning back), a chop that comes down level in front, and a slow
    // recovery: one touch per swing. A touch that knocks the archer out of reach starts the next
    // swing from its rest, so the chop's place in the clip sets the pace of a close fight.
    static AnimationClip Swing()
    {
        Vector3 rest = new(-30, 0, 0), back = new(40, 0, 0), behind = new(130, 0, 0), high = new(185, 0, 0), chop = new(282, 0, 0);
        Vector3 upright = new(-4, 0, 0), lean = new(-14, 0, 0), lunge = new(14, 0, 0);
        const float up = 2f, down = ChopFrom + 0.2f, held = down + 0.2f, back2 = 3.3f;
        return AnimationClip.Build("swing", SwingLength, WrapMode.Loop)
            .Rotation("Figure/Hips/Torso/ArmR", (0, rest), (WindUpFrom, rest), (1.15f, back), (1.6f, behind), (up, high), (ChopFrom, high), (down, chop), (held, chop), (back2, rest + new Vector3(360, 0, 0)), (SwingLength, rest + new Vector3(360, 0, 0)))
            .Rotation("Figure/Hips/Torso", (0, upright), (WindUpFrom, upright), (up, lean), (ChopFrom, lean), (down, lunge), (held, lunge), (back2, upright), (SwingLength, upright))
            .Done();
    }
}
