using System.Numerics;
using FestivalArcher.Engine;

namespace FestivalArcher.Game.Art;

/// <summary>
/// What <see cref="ArcherArt.Build"/> made. Figure carries the clip animation ("Idle", the
/// default, and "Shoot"); Bow is held in the left hand; ArrowNock is the arrow drawn on the
/// string; SpawnPoint sits at the bow with its local -x pointing where the archer faces, so an
/// arrow created at its world placement flies down the range. Aim is the pivot at the shoulders
/// that carries both arms and the bow; its own clip animation has one clip, "Aim" (the default,
/// looping, not started by itself), that sweeps the bow from 15° below level to 25° above and back, for the laser's
/// auto-aim: stopping it freezes the aim where it is, and "Shoot" leaves the aim alone.
/// </summary>
public sealed record ArcherParts(SceneObject Figure, SceneObject Bow, SceneObject ArrowNock, SceneObject SpawnPoint, ClipAnimation Animation,
    SceneObject Aim, ClipAnimation AimAnimation);

/// <summary>A stylised archer in a festival kurta and turban, 1.7 tall, feet at the origin, facing +z.</summary>
public static class ArcherArt
{
    public const string IdleClip = "Idle";
    public const string ShootClip = "Shoot";
    public const string AimClip = "Aim";
    /// <summary>Seconds into "Shoot" at which the string is let go.</summary>
    public const float ReleaseTime = 0.7f;
    /// <summary>Arrow length, nock at local +x/2, tip at -x/2.</summary>
    public const float ArrowLength = 0.8f;

    static readonly Vector3 Shoulders = new(0, 1.38f, 0);
    static readonly Vector3 ShoulderL = new(-0.2f, 1.38f, 0);
    static readonly Vector3 ShoulderR = new(0.2f, 1.38f, 0);
    // the bow hand, in the left arm's frame, and the bow's curve
    static readonly Vector3 Grip = new(0.05f, 0.02f, 0.55f);
    const float BowRadius = 0.7f, BowHalfAngle = 0.75f, DrawLength = 0.35f;

    public static ArcherParts Build(SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var kurta = Kit.Saffron;
        var figure = Kit.Child(parent, "Archer");

        var body = new Parts();
        for (int s = -1; s <= 1; s += 2)
        {
            body.Add(Unit.Cylinder6, Kit.Between(new Vector3(s * 0.1f, 0.05f, 0), new Vector3(s * 0.11f, 0.9f, 0), 0.07f), Kit.Cream);
            body.Add(Unit.Box, Kit.Sized(new Vector3(s * 0.1f, 0.04f, 0.04f), new Vector3(0.1f, 0.08f, 0.24f)), new Rgba(120, 40, 30));
        }
        Vector2[] torso = { new(0, 0.55f), new(0.25f, 0.55f), new(0.22f, 0.95f), new(0.2f, 1.3f), new(0.19f, 1.4f), new(0.07f, 1.46f), new(0, 1.47f) };
        body.Add(MeshBuilder.Lathe(torso, kurta, 8, smooth: false));
        body.Add(MeshBuilder.Torus(0.22f, 0.03f, Kit.Emerald, 8, 4), Kit.At(new Vector3(0, 1.0f, 0), new Vector3(8, 0, 0)));
        // head looking along +z, a turban with a plume
        var head = new Vector3(0, 1.58f, 0);
        body.Add(Unit.Sphere6, Kit.At(head, default, new Vector3(0.11f, 0.12f, 0.11f)), Kit.Skin);
        for (int s = -1; s <= 1; s += 2)
            body.Add(Unit.Sphere6, Kit.Ball(head + new Vector3(s * 0.04f, 0.02f, 0.1f), 0.015f), Kit.Ink);
        body.Add(Unit.Box, Kit.Sized(head + new Vector3(0, -0.04f, 0.105f), new Vector3(0.08f, 0.015f, 0.01f)), Kit.Ink);
        body.Add(Unit.Sphere6, Kit.At(head + new Vector3(0, 0.08f, -0.01f), default, new Vector3(0.135f, 0.09f, 0.135f)), Kit.DeepRed);
        body.Add(Unit.Sphere6, Kit.Ball(head + new Vector3(0, 0.12f, 0.11f), 0.025f), Kit.Gold);
        body.Add(Unit.Cone6, Kit.At(head + new Vector3(0, 0.2f, 0.08f), new Vector3(20, 0, 0), new Vector3(0.02f, 0.14f, 0.02f)), Kit.Cream);
        // quiver on the back
        var quiverTop = new Vector3(0.12f, 1.5f, -0.2f);
        var quiverBottom = new Vector3(-0.05f, 0.95f, -0.2f);
        body.Add(Unit.Cylinder6, Kit.Between(quiverBottom, quiverTop, 0.06f), Kit.Wood);
        for (int i = 0; i < 3; i++)
            body.Add(Unit.Box, Kit.Sized(quiverTop + new Vector3(0.03f * (i - 1), 0.08f, 0.02f * i), new Vector3(0.01f, 0.12f, 0.04f), new Vector3(0, 0, -17)), Kit.Marigold);
        body.Into(Kit.Child(figure, "Body"), "archer-body");

        // bow arm held out toward the target
        var aim = Kit.Child(figure, "Aim", Shoulders);
        var armL = Kit.Child(aim, "ArmL", ShoulderL - Shoulders);
        var left = new Parts();
        left.Add(Unit.Sphere6, Kit.Ball(Vector3.Zero, 0.07f), kurta);
        left.Add(Unit.Cylinder6, Kit.Between(Vector3.Zero, Grip * 0.5f, 0.055f), kurta);
        left.Add(Unit.Cylinder6, Kit.Between(Grip * 0.5f, Grip, 0.045f), Kit.Skin);
        left.Add(Unit.Sphere6, Kit.Ball(Grip, 0.05f), Kit.Skin);
        left.Into(armL, "archer-arm-left");

        var bow = Kit.Child(armL, "Bow", Grip);
        BuildBow(bow);
        var nock = Kit.Child(bow, "ArrowNock", new Vector3(0.02f, 0, Nock.Z + ArrowLength / 2), new Vector3(0, 90, 0));
        ArrowModel(nock);
        var spawn = Kit.Child(bow, "SpawnPoint", nock.LocalPosition, new Vector3(0, 90, 0));

        // draw arm: hand on the string at rest, at the chin when drawn
        var handRest = ShoulderL + Grip + Nock - ShoulderR + new Vector3(0.02f, 0, 0);
        var elbowRest = new Vector3(0.06f, -0.04f, 0.28f);
        var armR = Kit.Child(aim, "ArmR", ShoulderR - Shoulders);
        var upper = new Parts();
        upper.Add(Unit.Sphere6, Kit.Ball(Vector3.Zero, 0.07f), kurta);
        upper.Add(Unit.Cylinder6, Kit.Between(Vector3.Zero, elbowRest, 0.055f), kurta);
        upper.Into(armR, "archer-arm-right");
        var fore = Kit.Child(armR, "Forearm", elbowRest);
        var lower = new Parts();
        lower.Add(Unit.Cylinder6, Kit.Between(Vector3.Zero, handRest - elbowRest, 0.045f), Kit.Skin);
        lower.Add(Unit.Sphere6, Kit.Ball(handRest - elbowRest, 0.05f), Kit.Skin);
        lower.Into(fore, "archer-forearm-right");

        var anim = new ClipAnimation(IdleMotion(), ShootMotion(elbowRest, handRest, nock.LocalPosition));
        figure.AddComponent(anim);
        // +x pitches the bow down: a slow sweep across the effigy from its feet to its crown
        var sweep = new ClipAnimation(AnimationClip.Build(AimClip, 4f, WrapMode.Loop)
            .Rotation("", (0, new Vector3(15, 0, 0)), (2, new Vector3(-25, 0, 0)), (4, new Vector3(15, 0, 0))).Done())
        { PlayAutomatically = false };
        aim.AddComponent(sweep);
        return new ArcherParts(figure, bow, nock, spawn, anim, aim, sweep);
    }

    /// <summary>
    /// A flying arrow: wooden shaft, steel head at local -x, saffron fletching at +x.
    /// Length <see cref="ArrowLength"/>, centred on the origin, about 0.12 across the fletching.
    /// </summary>
    public static SceneObject ArrowModel(SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var o = Kit.Child(parent, "ArrowModel");
        var p = new Parts();
        foreach (var part in ArrowParts(threeSided: false, flatVanes: false)) p.Add(part.Mesh, part.Transform, part.Color);
        return p.Into(o, "arrow");
    }

    /// <summary>
    /// The arrow of <see cref="ArrowModel"/> for where it is up to a hundred and some pixels long:
    /// the same but for flat vanes, whose thickness is under a pixel there.
    /// </summary>
    public static Mesh ArrowNearDetail() => MeshBuilder.MergeOne(ArrowParts(threeSided: false, flatVanes: true), "arrow near");

    /// <summary>
    /// The arrow of <see cref="ArrowModel"/> for where it is a few dozen pixels long: a three-sided
    /// shaft and head, flat vanes and a small nock, under half the triangles.
    /// </summary>
    public static Mesh ArrowMidDetail() => MeshBuilder.MergeOne(ArrowParts(threeSided: true, flatVanes: true), "arrow mid");

    /// <summary>Gives an arrow model's mesh its lighter models for where it is small on screen.</summary>
    public static void LighterArrows(SceneObject model)
    {
        ArgumentNullException.ThrowIfNull(model);
        foreach (var c in model.Components)
            if (c is MeshRenderer { Mesh: { } m } r)
            {
                r.StandIn = MeshBuilder.StandIn(m);
                r.MidDetail = ArrowMidDetail();
                r.NearDetail = ArrowNearDetail();
            }
    }

    /// <summary>
    /// Shaft, head, nock and three vanes; six-sided with a boxed nock, or three-sided throughout.
    /// The shaft is open at both ends: the nock closes its back and the head's base its front.
    /// A flat vane is seen from both sides, so it has a face each way.
    /// </summary>
    static List<MeshPart> ArrowParts(bool threeSided, bool flatVanes)
    {
        float h = ArrowLength / 2;
        var headPlace = Kit.At(new Vector3(-h + 0.05f, 0, 0), new Vector3(0, 0, 90), new Vector3(0.04f, 0.1f, 0.04f));
        var parts = new List<MeshPart>
        {
            new(threeSided ? Tri.Shaft : Six.Shaft, Kit.Between(new Vector3(h, 0, 0), new Vector3(-h + 0.1f, 0, 0), 0.016f), Kit.Bamboo),
            new(threeSided ? Tri.Head : Unit.Cone6, headPlace, new Rgba(200, 205, 215)),
            threeSided
                ? new(Tri.Nock, Kit.Between(new Vector3(h + 0.015f, 0, 0), new Vector3(h - 0.015f, 0, 0), 0.022f), Kit.Ink)
                : new(Unit.Box, Kit.Sized(new Vector3(h, 0, 0), new Vector3(0.03f, 0.04f, 0.04f)), Kit.Ink),
        };
        for (int i = 0; i < 3; i++)
        {
            float a = i * 120f;
            var off = Vector3.Transform(new Vector3(0, 0.035f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitX, a * MathUtil.Deg2Rad));
            var colour = i == 0 ? Kit.DeepRed : Kit.Saffron;
            if (!flatVanes)
            {
                parts.Add(new(Unit.Box, Kit.Sized(new Vector3(h - 0.09f, 0, 0) + off, new Vector3(0.13f, 0.05f, 0.006f), new Vector3(a, 0, 0)), colour));
                continue;
            }
            var vane = Kit.Sized(new Vector3(h - 0.09f, 0, 0) + off, new Vector3(0.13f, 0.05f, 1), new Vector3(a, 0, 0));
            parts.Add(new(Tri.Vane, vane, colour));
            parts.Add(new(Tri.Vane, Matrix4x4.CreateRotationY(MathF.PI) * vane, colour));
        }
        return parts;
    }

    static class Six
    {
        public static readonly Mesh Shaft = MeshBuilder.Cylinder(1, 1, Rgba.White, 6, caps: false);
    }

    static class Tri
    {
        public static readonly Mesh Shaft = MeshBuilder.Cylinder(1, 1, Rgba.White, 3, caps: false);
        public static readonly Mesh Head = MeshBuilder.Cone(1, 1, Rgba.White, 3);
        public static readonly Mesh Nock = MeshBuilder.Cylinder(1, 1, Rgba.White, 3);
        public static readonly Mesh Vane = MeshBuilder.Quad(Vector2.One, Rgba.White);
    }

    // where the string meets the arrow, in the bow's frame
    static Vector3 Nock => new(0, 0, -BowRadius * (1 - MathF.Cos(BowHalfAngle)));
    static Vector3 Tip(int side) => new(0, side * BowRadius * MathF.Sin(BowHalfAngle), Nock.Z);

    static void BuildBow(SceneObject bow)
    {
        var p = new Parts();
        const int pieces = 8;
        for (int i = 0; i < pieces; i++)
        {
            float a0 = -BowHalfAngle + 2 * BowHalfAngle * i / pieces, a1 = -BowHalfAngle + 2 * BowHalfAngle * (i + 1) / pieces;
            var p0 = new Vector3(0, BowRadius * MathF.Sin(a0), -BowRadius * (1 - MathF.Cos(a0)));
            var p1 = new Vector3(0, BowRadius * MathF.Sin(a1), -BowRadius * (1 - MathF.Cos(a1)));
            // thicker at the grip, painted bands toward the tips
            float t = 1 - MathF.Abs(i + 0.5f - pieces / 2f) / (pieces / 2f);
            p.Add(Unit.Cylinder6, Kit.Between(p0, p1, 0.018f + 0.012f * t), i is 0 or pieces - 1 ? Kit.Gold : i % 2 == 0 ? Kit.DeepRed : Kit.Wood);
        }
        p.Add(Unit.Box, Kit.Sized(Vector3.Zero, new Vector3(0.05f, 0.1f, 0.05f)), Kit.Ink);
        p.Into(bow, "bow");

        // the string as two halves pivoting at the tips, so drawing it bends it to the nock
        for (int side = -1; side <= 1; side += 2)
        {
            var half = Kit.Child(bow, side > 0 ? "StringTop" : "StringBottom", Tip(side));
            Kit.Show(half, MeshBuilder.Box(new Vector3(0.006f, BowRadius * MathF.Sin(BowHalfAngle), 0.006f), Kit.Cream,
                Kit.At(0, -side * BowRadius * MathF.Sin(BowHalfAngle) / 2, 0)));
        }
    }

    static AnimationClip IdleMotion() => AnimationClip.Build(IdleClip, 3f, WrapMode.Loop)
        .Scale("Body", (0, Vector3.One), (1.5f, new Vector3(1.01f, 1.015f, 1.01f)), (3, Vector3.One))
        .Rotation("Aim/ArmL", (0, Vector3.Zero), (1.5f, new Vector3(-1.5f, 0.8f, 0)), (3, Vector3.Zero))
        .Done();

    static AnimationClip ShootMotion(Vector3 elbowRest, Vector3 handRest, Vector3 nockRest)
    {
        // drawn pose: elbow up and back, hand at the chin, both found by turning the two bones
        var shoulder = ShoulderR;
        float upperLen = elbowRest.Length();
        var elbowDrawn = Vector3.Normalize(new Vector3(0.12f, 0.05f, -0.22f)) * upperLen;
        var chin = new Vector3(-0.05f, 1.5f, 0.12f) - shoulder;
        var foreDir = Vector3.Normalize(chin - elbowDrawn);
        var qUpper = Kit.FromTo(Vector3.Normalize(elbowRest), Vector3.Normalize(elbowDrawn));
        var localFore = Vector3.Transform(foreDir, Quaternion.Inverse(qUpper));
        var qFore = Kit.FromTo(Vector3.Normalize(handRest - elbowRest), localFore);
        var upperDrawn = MathUtil.ToEuler(qUpper);
        var foreDrawn = MathUtil.ToEuler(qFore);
        var upperFollow = MathUtil.ToEuler(Kit.FromTo(Vector3.Normalize(elbowRest), Vector3.Normalize(elbowDrawn + new Vector3(0.05f, 0.04f, -0.05f))));

        // string halves bend to the drawn nock and stretch to reach it
        float halfLen = BowRadius * MathF.Sin(BowHalfAngle);
        float bend = MathF.Atan2(DrawLength, halfLen) * MathUtil.Rad2Deg;
        float stretch = MathF.Sqrt(halfLen * halfLen + DrawLength * DrawLength) / halfLen;
        var stretched = new Vector3(1, stretch, 1);
        var back = nockRest - new Vector3(0, 0, DrawLength);
        float r = ReleaseTime;

        return AnimationClip.Build(ShootClip, 1.5f, WrapMode.Once)
            .Rotation("Aim/ArmR", (0, Vector3.Zero), (0.55f, upperDrawn), (r, upperDrawn), (r + 0.08f, upperFollow), (1.5f, Vector3.Zero))
            .Rotation("Aim/ArmR/Forearm", (0, Vector3.Zero), (0.55f, foreDrawn), (r, foreDrawn), (r + 0.08f, foreDrawn), (1.5f, Vector3.Zero))
            .Rotation("Aim/ArmL/Bow/StringTop", (0, Vector3.Zero), (0.55f, new Vector3(bend, 0, 0)), (r, new Vector3(bend, 0, 0)), (r + 0.03f, new Vector3(-bend * 0.2f, 0, 0)), (r + 0.1f, Vector3.Zero))
            .Rotation("Aim/ArmL/Bow/StringBottom", (0, Vector3.Zero), (0.55f, new Vector3(-bend, 0, 0)), (r, new Vector3(-bend, 0, 0)), (r + 0.03f, new Vector3(bend * 0.2f, 0, 0)), (r + 0.1f, Vector3.Zero))
            .Scale("Aim/ArmL/Bow/StringTop", (0, Vector3.One), (0.55f, stretched), (r, stretched), (r + 0.03f, Vector3.One))
            .Scale("Aim/ArmL/Bow/StringBottom", (0, Vector3.One), (0.55f, stretched), (r, stretched), (r + 0.03f, Vector3.One))
            .Position("Aim/ArmL/Bow/ArrowNock", (0, nockRest), (0.55f, back), (r, back), (r + 0.01f, nockRest))
            // the bow kicks a little forward at the release
            .Rotation("Aim/ArmL", (0, Vector3.Zero), (r, Vector3.Zero), (r + 0.06f, new Vector3(-4, 0, 0)), (1.0f, Vector3.Zero))
            .Done();
    }
}
