/*
 * Builds the archer as a tree of objects, each limb hanging from its own pivot, and makes the
 * clips that move those pivots. Build puts body, capsule and animator on the root, then hangs
 * hips, legs, torso, outfits, arms and bow below it. Animator joins the clips to named states and
 * sets the rules for passing between them. The two halves meet only in path strings such as
 * "Figure/Hips/Torso/ArmL": rename or move an object in Build and the clips that name it must
 * change too.
 */
using System.Numerics;
using FestivalArcher.Engine;
using FestivalArcher.Game.Art;

namespace FestivalArcher.Game.ActionMode;

/// <summary>
/// What <see cref="ActionArcherArt.Build"/> made. Root carries the body, the capsule and the
/// animator the archer component looks up; Cloths are the four outfits in the wardrobe's order;
/// Prearow is the arrow nocked on the bow; SpawnPoint sits at the bow with its -x along the
/// archer's forward, so an arrow made at its placement flies where he faces.
/// </summary>
public sealed record ActionArcherParts(SceneObject Root, Animator Animator, SceneObject[] Cloths, SceneObject Prearow, SceneObject SpawnPoint);

/// <summary>The third-person archer, 1.75 tall, feet at the origin, facing +z, legs and arms on pivots.</summary>
public static class ActionArcherArt
{
    /// <summary>
    /// These size the capsule, whose centre at half of Height, 0.875, puts its lower end at the
    /// feet.
    /// </summary>
    public const float Radius = 0.3f, Height = 1.75f;
    /// <summary>Ground speed of the clips at full "Forward": walking at half, running at full.</summary>
    public const float WalkSpeed = 1.6f, RunSpeed = 4.2f, CrouchSpeed = 1.1f;

    public const string Crouching = "Crouching", Airborne = "Airborne";

    /// <summary>Kurta colours of outfits 0 to 3, in the wardrobe's order: festival white, saffron, royal blue, warrior red.</summary>
    public static readonly Rgba[] OutfitColors = [Kit.Cream, Kit.Saffron, Kit.Royal, Kit.DeepRed];

    /// <summary>
    /// Rest place of the hips, used by Build and by the clips, which key the hips' whole position
    /// and not an offset. The legs reach about 0.9 down from it, so raising it alone lifts the
    /// shoes off the ground.
    /// </summary>
    static readonly Vector3 Hip = new(0, 0.92f, 0);

    public static ActionArcherParts Build(SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = Kit.Child(parent, "ActionArcher");
        root.Tag = "Player";
        root.AddComponent(new Rigidbody { Mass = 1 });
        root.AddComponent(new CapsuleCollider { Radius = Radius, Height = Height, Center = new Vector3(0, Height / 2, 0) });

        // The visible body hangs under its own object so that the fall can tip it over while the
        // root and its capsule stay upright.
        var figure = Kit.Child(root, "Figure");
        var hips = Kit.Child(figure, "Hips", Hip);
        // The first pass, s = -1, makes the left leg at x = -0.1, the second the right one at x =
        // 0.1.
        for (int s = -1; s <= 1; s += 2)
        {
            var leg = Kit.Child(hips, s < 0 ? "LegL" : "LegR", new Vector3(s * 0.1f, 0, 0));
            var p = new Parts();
            // Shapes are placed relative to the pivot, so the leg starts at zero and runs down;
            // turning the pivot then swings it from the hip.
            p.Add(Unit.Cylinder6, Kit.Between(Vector3.Zero, new Vector3(0, -0.85f, 0), 0.075f), Kit.Cream);
            p.Add(Unit.Box, Kit.Sized(new Vector3(0, -0.88f, 0.05f), new Vector3(0.1f, 0.07f, 0.25f)), new Rgba(110, 40, 30));
            p.Into(leg, "leg");
        }

        // Hung from the hips, so bobbing and crouching carry head, outfits and arms along.
        var torso = Kit.Child(hips, "Torso");
        var body = new Parts();
        // 0.7 above the hips, that is 1.62 above the ground.
        var head = new Vector3(0, 0.7f, 0);
        body.Add(Unit.Sphere6, Kit.At(head, default, new Vector3(0.11f, 0.12f, 0.11f)), Kit.Skin);
        for (int s = -1; s <= 1; s += 2) body.Add(Unit.Sphere6, Kit.Ball(head + new Vector3(s * 0.04f, 0.02f, 0.1f), 0.015f), Kit.Ink);
        body.Add(Unit.Sphere6, Kit.At(head + new Vector3(0, 0.08f, -0.01f), default, new Vector3(0.135f, 0.09f, 0.135f)), Kit.DeepRed);
        body.Add(Unit.Cone6, Kit.At(head + new Vector3(0, 0.2f, 0.06f), new Vector3(20, 0, 0), new Vector3(0.02f, 0.14f, 0.02f)), Kit.Gold);
        // quiver on the back
        body.Add(Unit.Cylinder6, Kit.Between(new Vector3(0.08f, 0.1f, -0.2f), new Vector3(-0.1f, 0.62f, -0.2f), 0.06f), Kit.Wood);
        body.Into(torso, "archer");

        // One object per colour; the position in this array is the index
        // ThirdPersonCharacter.ApplyOutfit shows.
        var cloths = new SceneObject[OutfitColors.Length];
        // Pairs of radius and height above the hips, from hem to neck. The first and last radius
        // are 0, which closes the shape at both ends.
        Vector2[] kurta = [new(0, -0.35f), new(0.26f, -0.35f), new(0.22f, 0.05f), new(0.2f, 0.42f), new(0.19f, 0.5f), new(0.07f, 0.56f), new(0, 0.57f)];
        for (int i = 0; i < cloths.Length; i++)
        {
            cloths[i] = Kit.Child(torso, "cloths" + i);
            var c = new Parts();
            c.Add(MeshBuilder.Lathe(kurta, OutfitColors[i], 8, smooth: false));
            c.Add(MeshBuilder.Torus(0.22f, 0.03f, i == 0 ? Kit.Emerald : Kit.Gold, 8, 4), Kit.At(new Vector3(0, 0.08f, 0), new Vector3(8, 0, 0)));
            c.Into(cloths[i], "cloths" + i);
            // Only the first outfit shows until ApplyOutfit picks the worn one.
            cloths[i].SetActive(i == 0);
        }

        // Both are filled in the left arm's pass, which comes first and always runs, so neither is
        // null at the return.
        SceneObject prearow = null!, spawn = null!;
        for (int s = -1; s <= 1; s += 2)
        {
            var arm = Kit.Child(torso, s < 0 ? "ArmL" : "ArmR", new Vector3(s * 0.22f, 0.48f, 0));
            var p = new Parts();
            p.Add(Unit.Cylinder6, Kit.Between(Vector3.Zero, new Vector3(0, -0.6f, 0), 0.05f), Kit.Skin);
            p.Into(arm, "arm");
            if (s > 0) continue;
            // the bow in the left hand, its string toward the body
            var bow = Kit.Child(arm, "Bow", new Vector3(0, -0.6f, 0.05f));
            var b = new Parts();
            for (int i = 0; i < 6; i++)
            {
                // Six straight pieces follow the arc from -0.8 to 0.8 radians. Piece 0 ends at
                // about -0.53, where piece 1 begins, so no gap shows.
                float a0 = -0.8f + 1.6f * i / 6, a1 = -0.8f + 1.6f * (i + 1) / 6;
                b.Add(Unit.Cylinder6, Kit.Between(BowPoint(a0), BowPoint(a1), 0.02f), i is 0 or 5 ? Kit.Gold : Kit.DeepRed);
            }
            // The string's length, 1.4 * sin(0.8) or about 1.0, is the distance between the bow's
            // tips; change it together with the arc's 0.8 and the radius 0.7 in BowPoint.
            b.Add(Unit.Box, Kit.Sized(new Vector3(0, 0, -0.1f), new Vector3(0.006f, 1.4f * MathF.Sin(0.8f), 0.006f)), Kit.Cream);
            b.Into(bow, "bow");
            // The arrow model points along -x; the quarter turn about y brings its head round to
            // +z.
            prearow = Kit.Child(bow, "prearow", new Vector3(0, 0, 0.2f), new Vector3(0, 90, 0));
            ArcherArt.ArrowModel(prearow);
            // A child of the root and not of the bow, so the swinging arm doesn't move or tilt the
            // place where arrows start.
            spawn = Kit.Child(root, "spawnPoint", new Vector3(-0.22f, 1.35f, 0.6f), new Vector3(0, 90, 0));
        }

        // The animator sits on the root because the clip paths begin at its child "Figure".
        var anim = root.AddComponent(Animator());
        return new ActionArcherParts(root, anim, cloths, prearow, spawn);
    }

    /// <summary>
    /// A point on a circle of radius 0.7, a in radians. The middle, a = 0, is at z = 0.1; the tips
    /// at 0.8 either way lie about 0.5 up or down and back at z = -0.11, near the string.
    /// </summary>
    static Vector3 BowPoint(float a) => new(0, 0.7f * MathF.Sin(a), 0.7f * (MathF.Cos(a) - 1) + 0.1f);

    /// <summary>
    /// "Grounded" blends standing, walking and running by "Forward"; crouching and the air have
    /// states of their own; "shoot" goes back to "Grounded" when done; "die" stays.
    /// </summary>
    public static Animator Animator()
    {
        var a = new Animator();
        a.AddBlendState(ActionNames.Grounded, ActionNames.Forward)
            .AddMotion(0, Idle()).AddMotion(0.5f, Stride("walk", 1f, 25, WalkSpeed)).AddMotion(1, Stride("run", 0.7f, 45, RunSpeed));
        a.AddBlendState(Crouching, ActionNames.Forward)
            .AddMotion(0, CrouchPose("crouch idle", 0)).AddMotion(1, CrouchPose("crouch walk", CrouchSpeed));
        a.AddState(Airborne, AirPose());
        // No transition leads in or out: ThirdPersonCharacter.Die plays this state and Revive
        // plays "Grounded" to end it.
        a.AddState(ActionNames.Die, Fall());
        a.AddState(ActionNames.Shoot, Draw());
        a.AddFloat(ActionNames.Turn);
        a.AddFloat(ActionNames.Jump);
        a.AddFloat(ActionNames.JumpLeg);
        a.AddBool(ActionNames.Crouch);
        // Starts true, or the first transition below would send the default state straight into
        // the air.
        a.AddBool(ActionNames.OnGround, true);
        a.DefaultState = ActionNames.Grounded;

        a.AddTransition(ActionNames.Grounded, Airborne, 0.1f).WhenFalse(ActionNames.OnGround);
        a.AddTransition(Crouching, Airborne, 0.1f).WhenFalse(ActionNames.OnGround);
        // The air leads back only to "Grounded"; landing with crouch still held passes through it
        // and on to "Crouching".
        a.AddTransition(Airborne, ActionNames.Grounded, 0.1f).WhenTrue(ActionNames.OnGround);
        a.AddTransition(ActionNames.Grounded, Crouching, 0.15f).WhenTrue(ActionNames.Crouch);
        a.AddTransition(Crouching, ActionNames.Grounded, 0.15f).WhenFalse(ActionNames.Crouch);
        a.AddTransition(ActionNames.Shoot, ActionNames.Grounded, 0.2f).AfterExitTime(1);
        return a;
    }

    /// <summary>
    /// A two-second breath: the torso swells by 1 to 1.5 percent and returns to its first key, so
    /// the loop has no jump.
    /// </summary>
    static AnimationClip Idle() => AnimationClip.Build("idle", 2f, WrapMode.Loop)
        .Scale("Figure/Hips/Torso", (0, Vector3.One), (1, new Vector3(1.01f, 1.015f, 1.01f)), (2, Vector3.One))
        .Done();

    /// <summary>A walking or running cycle: legs and arms swing opposite, the body bobs, the root moves on.</summary>
    static AnimationClip Stride(string name, float length, float swing, float speed)
    {
        // Keys at half and quarter cycle: the legs change over at h, the body rises at q and h +
        // q, once per step. For the run of 0.7 s these are 0.35 and 0.175.
        float h = length / 2, q = length / 4;
        // A positive x angle swings a hanging limb backwards but leans the torso, which stands up
        // from its pivot, forwards.
        var fwd = new Vector3(swing, 0, 0);
        // Last keys equal the first so the loop closes; only the root motion keeps its gain, speed
        // * length, which is 1.6 for a walk cycle and 2.94 for a run cycle.
        return AnimationClip.Build(name, length, WrapMode.Loop)
            .Rotation("Figure/Hips/LegL", (0, -fwd), (h, fwd), (length, -fwd))
            .Rotation("Figure/Hips/LegR", (0, fwd), (h, -fwd), (length, fwd))
            .Rotation("Figure/Hips/Torso/ArmR", (0, -fwd * 0.6f), (h, fwd * 0.6f), (length, -fwd * 0.6f))
            .Rotation("Figure/Hips/Torso/ArmL", (0, fwd * 0.4f), (h, -fwd * 0.4f), (length, fwd * 0.4f))
            .Position("Figure/Hips", (0, Hip), (q, Hip + new Vector3(0, 0.04f, 0)), (h, Hip), (h + q, Hip + new Vector3(0, 0.04f, 0)), (length, Hip))
            .Rotation("Figure/Hips/Torso", (0, new Vector3(swing * 0.2f, 0, 0)), (length, new Vector3(swing * 0.2f, 0, 0)))
            .RootMotion((0, Vector3.Zero), (length, new Vector3(0, 0, speed * length)))
            .Done();
    }

    static AnimationClip CrouchPose(string name, float speed)
    {
        // Hips at 0.52 instead of 0.92, with the legs bent forward to make room.
        var low = Hip - new Vector3(0, 0.4f, 0);
        var b = AnimationClip.Build(name, 1f, WrapMode.Loop)
            .Position("Figure/Hips", (0, low), (1, low))
            .Rotation("Figure/Hips/LegL", (0, new Vector3(-70, 0, 0)), (0.5f, new Vector3(-50, 0, 0)), (1, new Vector3(-70, 0, 0)))
            .Rotation("Figure/Hips/LegR", (0, new Vector3(-50, 0, 0)), (0.5f, new Vector3(-70, 0, 0)), (1, new Vector3(-50, 0, 0)))
            .Rotation("Figure/Hips/Torso", (0, new Vector3(30, 0, 0)), (1, new Vector3(30, 0, 0)));
        // The clip lasts one second, so the distance equals the speed. Speed 0, the crouched idle,
        // gets no root motion.
        if (speed > 0) b.RootMotion((0, Vector3.Zero), (1, new Vector3(0, 0, speed)));
        return b.Done();
    }

    /// <summary>
    /// Goes from straight limbs to a leap in 0.3 s; no key brings them back, which is left to the
    /// transition on landing.
    /// </summary>
    static AnimationClip AirPose() => AnimationClip.Build("air", 0.3f, WrapMode.Once)
        .Rotation("Figure/Hips/LegL", (0, Vector3.Zero), (0.3f, new Vector3(-50, 0, 0)))
        .Rotation("Figure/Hips/LegR", (0, Vector3.Zero), (0.3f, new Vector3(-15, 0, 0)))
        .Rotation("Figure/Hips/Torso/ArmR", (0, Vector3.Zero), (0.3f, new Vector3(0, 0, 40)))
        .Done();

    /// <summary>
    /// Tips the figure backwards about the feet, a little past its resting angle, then settles at
    /// -85 degrees. The lift of 0.1 keeps the back from sinking as far into the floor.
    /// </summary>
    static AnimationClip Fall() => AnimationClip.Build("fall", 1.2f, WrapMode.Once)
        .Rotation("Figure", (0, Vector3.Zero), (0.3f, new Vector3(-15, 0, 0)), (0.9f, new Vector3(-88, 0, 0)), (1.2f, new Vector3(-85, 0, 0)))
        .Position("Figure", (0, Vector3.Zero), (0.9f, new Vector3(0, 0.1f, 0)))
        .Rotation("Figure/Hips/Torso/ArmL", (0, Vector3.Zero), (0.9f, new Vector3(0, 0, -70)))
        .Done();

    // the bow arm comes up level, the right hand draws to the chin and lets go
    static AnimationClip Draw() => AnimationClip.Build("draw", 0.8f, WrapMode.Once)
        .Rotation("Figure/Hips/Torso/ArmL", (0, Vector3.Zero), (0.15f, new Vector3(-90, 0, 0)), (0.65f, new Vector3(-90, 0, 0)), (0.8f, Vector3.Zero))
        .Rotation("Figure/Hips/Torso/ArmR", (0, Vector3.Zero), (0.15f, new Vector3(-90, 25, 0)), (0.2f, new Vector3(-80, 60, 0)), (0.25f, new Vector3(-90, 20, 0)), (0.8f, Vector3.Zero))
        .Done();
}
