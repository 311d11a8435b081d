/*
 * Builds the range's models, clips and dusk lighting in code from boxes, cylinders, spheres and
 * other simple shapes. Nearly every model follows one path: coloured shapes are placed with At,
 * merged into a single mesh, then either returned as a Mesh or hung under the caller's object
 * through Piece. Nothing is kept between calls, so calling a method twice on the same parent adds
 * a second set of children. Child names are part of the contract: clips address "Visual", "Body",
 * "DrawArm" and "People" by name, and TargetBracket looks up "Bracket". Renaming a child means
 * changing its clip or lookup too.
 */
using System.Numerics;
using FestivalArcher.Engine;

namespace FestivalArcher.Game;

/// <summary>
/// Simple primitive models and clips for every piece of the range, built where the finished art
/// will be built, with the same object names and clip names, so one call swaps for the other.
/// </summary>
public static class StandInArt
{
    static readonly Rgba Straw = new(214, 170, 90);
    static readonly Rgba Wood = new(120, 78, 44);
    static readonly Rgba Gold = new(240, 190, 60);
    static readonly Rgba Skin = new(196, 140, 100);

    /// <summary>A child object carrying one mesh.</summary>
    public static SceneObject Piece(SceneObject parent, string name, Mesh mesh, Vector3 position, Rgba? tint = null, bool unlit = false)
    {
        var o = new SceneObject(name, parent) { LocalPosition = position };
        o.AddComponent(new MeshRenderer(mesh, tint ?? Rgba.White) { Unlit = unlit });
        return o;
    }

    static Matrix4x4 At(Vector3 p) => Matrix4x4.CreateTranslation(p);
    /// <summary>
    /// Numerics matrices apply left to right, so a shape turns about its own centre first and is
    /// moved afterwards. With a quarter turn about z and a move to (1, 0, 0) it stays at (1, 0, 0);
    /// in the opposite order it would swing round to (0, 1, 0).
    /// </summary>
    static Matrix4x4 At(Vector3 p, Quaternion q) => Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(p);

    // ---------------- effigies ----------------

    /// <summary>
    /// One effigy model, about 4 units tall, under <paramref name="model"/>: a leaning straw body
    /// with robe, arms, crowned heads, and the clips "Idle" and the hit clip.
    /// </summary>
    public static void Effigy(SceneObject model, string hitClip, Rgba robe, int heads, float lean)
    {
        // The clips turn this inner node and not the model itself, so the model's own position and
        // rotation stay free for whoever places it.
        var visual = new SceneObject("Visual", model);
        var lean3 = Quaternion.CreateFromAxisAngle(Vector3.UnitX, lean);
        // Only the robe and the two gold bands take the lean, each about its own centre. Arms,
        // heads and crowns have fixed offsets, so a clearly different lean needs those offsets
        // adjusted to keep the figure together.
        var parts = new List<MeshPart>
        {
            new(MeshBuilder.Box(new Vector3(1.2f, 3.6f, 0.45f), robe), At(new Vector3(0, 1.8f, 0.2f), lean3)),
            new(MeshBuilder.Box(new Vector3(1.3f, 0.25f, 0.5f), Gold), At(new Vector3(0, 2.2f, 0.58f), lean3)),
            new(MeshBuilder.Box(new Vector3(1.3f, 0.2f, 0.5f), Gold), At(new Vector3(0, 0.6f, 0.3f), lean3)),
            new(MeshBuilder.Cylinder(0.12f, 1.9f, Straw, 6), At(new Vector3(-0.85f, 2.4f, 0.52f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.5f))),
            new(MeshBuilder.Cylinder(0.12f, 1.9f, Straw, 6), At(new Vector3(0.85f, 2.4f, 0.52f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f))),
        };
        for (int i = 0; i < heads; i++)
        {
            // Centres the row on x = 0 for odd and even counts alike: one head sits at 0, while
            // ten run from -1.89 to 1.89 in steps of 0.42. A count of zero gives a figure with
            // neither heads nor crowns.
            float x = (i - (heads - 1) / 2f) * 0.42f;
            // Outer heads sit lower, so the row forms a shallow arch: 3.85 in the middle, about
            // 3.47 at x = 1.89.
            float y = 3.85f - MathF.Abs(x) * 0.2f;
            parts.Add(new(MeshBuilder.Sphere(0.24f, Skin, 8, 6), At(new Vector3(x, y, 0.85f))));
            parts.Add(new(MeshBuilder.Cone(0.2f, 0.35f, Gold, 6), At(new Vector3(x, y + 0.32f, 0.85f))));
        }
        Piece(visual, "Mesh", MeshBuilder.MergeOne(parts, model.Name), Vector3.Zero);

        // First and last keys are equal, so the loop restarts without a jump.
        var idle = AnimationClip.Build("Idle", 3f, WrapMode.Loop)
            .Rotation("Visual", (0, Vector3.Zero), (1.5f, new Vector3(0, 0, 1.5f)), (3f, Vector3.Zero)).Done();
        // Swings of shrinking size that end at zero, leaving the figure upright when the clip is
        // over. The caller picks the clip's name, and whatever plays the hit must use the same
        // one.
        var hit = AnimationClip.Build(hitClip, 1.2f)
            .Rotation("Visual", (0, Vector3.Zero), (0.15f, new Vector3(-6, 0, 3)), (0.4f, new Vector3(4, 0, -3)), (0.8f, new Vector3(-2, 0, 1)), (1.2f, Vector3.Zero)).Done();
        model.AddComponent(new ClipAnimation(idle, hit) { PlayAutomatically = true });
    }

    /// <summary>The target board and its bracket back to the body.</summary>
    public static void TargetBoard(SceneObject target)
    {
        // Each smaller disc is 0.01 thicker and its centre lies 0.005 further toward -z. All backs
        // therefore meet at z = 0.02 while the fronts step out from -0.02 to -0.05, so no two
        // coloured faces share a plane and flicker. The quarter turn about x points the discs'
        // upright axis along z.
        var parts = new List<MeshPart>
        {
            new(MeshBuilder.Cylinder(0.34f, 0.04f, new Rgba(245, 240, 225), 16), At(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2))),
            new(MeshBuilder.Cylinder(0.25f, 0.05f, new Rgba(220, 40, 40), 16), At(new Vector3(0, 0, -0.005f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2))),
            new(MeshBuilder.Cylinder(0.15f, 0.06f, new Rgba(40, 90, 220), 16), At(new Vector3(0, 0, -0.01f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2))),
            new(MeshBuilder.Cylinder(0.06f, 0.07f, Gold, 12), At(new Vector3(0, 0, -0.015f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2))),
        };
        Piece(target, "Board", MeshBuilder.MergeOne(parts, "target"), Vector3.Zero);
        // a unit-long bracket from the board back to the body, stretched to fit each level
        Piece(target, "Bracket", MeshBuilder.Box(new Vector3(0.06f, 0.06f, 1f), Wood, Matrix4x4.CreateTranslation(0, 0, 0.5f)), Vector3.Zero);
    }

    // ---------------- archer ----------------

    /// <summary>The archer's figure with the clips "Idle" and "Shoot" on its own clip animation.</summary>
    public static SceneObject ArcherFigure(SceneObject archer)
    {
        var figure = new SceneObject("Figure", archer);
        var body = new List<MeshPart>
        {
            new(MeshBuilder.Capsule(0.09f, 0.8f, new Rgba(60, 50, 110), 8, 2), At(new Vector3(-0.12f, 0.4f, 0))),
            new(MeshBuilder.Capsule(0.09f, 0.8f, new Rgba(60, 50, 110), 8, 2), At(new Vector3(0.12f, 0.4f, 0))),
            new(MeshBuilder.Capsule(0.2f, 0.7f, new Rgba(230, 120, 40), 10, 3), At(new Vector3(0, 1.1f, 0))),
            new(MeshBuilder.Sphere(0.13f, Skin, 10, 6), At(new Vector3(0, 1.6f, 0))),
            new(MeshBuilder.Cylinder(0.14f, 0.06f, new Rgba(200, 30, 60), 10), At(new Vector3(0, 1.7f, 0))),
        };
        Piece(figure, "Body", MeshBuilder.MergeOne(body, "archer"), Vector3.Zero);
        // This node is the shoulder pivot. The mesh hangs 0.2 in front of it, so turning the node
        // swings the arm instead of spinning it in place.
        var arm = new SceneObject("DrawArm", figure) { LocalPosition = new Vector3(0.2f, 1.35f, 0) };
        // The quarter turn that lays the capsule along z belongs to the mesh child, where the
        // "Shoot" clip's rotation of "DrawArm" can't overwrite it.
        Piece(arm, "Mesh", MeshBuilder.Capsule(0.06f, 0.55f, Skin, 8, 2), new Vector3(0, 0, 0.2f)).LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);

        var idle = AnimationClip.Build("Idle", 2.4f, WrapMode.Loop)
            .Position("Body", (0, Vector3.Zero), (1.2f, new Vector3(0, 0.015f, 0)), (2.4f, Vector3.Zero)).Done();
        // A slow draw up to 0.6 s, a quick release past the rest pose by 0.7 s, then back to rest
        // at 0.9 s. Changing these times shifts the moment at which the release is seen.
        var shoot = AnimationClip.Build("Shoot", 0.9f)
            .Rotation("DrawArm", (0, Vector3.Zero), (0.6f, new Vector3(0, -35, 0)), (0.7f, new Vector3(0, 10, 0)), (0.9f, Vector3.Zero)).Done();
        figure.AddComponent(new ClipAnimation(idle, shoot));
        return figure;
    }

    /// <summary>The bow's mesh; its string runs along local x, the arrow leaves along local -x.</summary>
    public static void Bow(SceneObject bow)
    {
        var parts = new List<MeshPart>
        {
            new(MeshBuilder.Torus(0.55f, 0.025f, Wood, 16, 4), At(new Vector3(0.35f, 0, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2))),
            new(MeshBuilder.Box(new Vector3(0.01f, 0.01f, 0.01f), Wood), Matrix4x4.Identity),
        };
        Piece(bow, "Mesh", MeshBuilder.MergeOne(parts, "bow"), Vector3.Zero);
    }

    /// <summary>An arrow along local x with its head at -x.</summary>
    public static Mesh ArrowMesh()
    {
        // A quarter turn about z takes the shapes' upright axis to -x, which points the cone
        // forward. The shaft spans -0.4 to 0.4, the head continues from -0.4 to -0.5, and the
        // fletching ends flush with the shaft at 0.4.
        var along = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var parts = new List<MeshPart>
        {
            new(MeshBuilder.Cylinder(0.012f, 0.8f, new Rgba(230, 210, 160), 5, false), At(Vector3.Zero, along)),
            new(MeshBuilder.Cone(0.03f, 0.1f, new Rgba(200, 200, 210), 5), At(new Vector3(-0.45f, 0, 0), along)),
            new(MeshBuilder.Box(new Vector3(0.12f, 0.005f, 0.06f), new Rgba(230, 40, 60)), At(new Vector3(0.34f, 0, 0))),
        };
        return MeshBuilder.MergeOne(parts, "arrow");
    }

    // ---------------- obstacles ----------------

    public static Mesh BottleMesh(Rgba glass)
    {
        // Points are radius and height, from bottom to top; the zero radius at both ends closes
        // the shape. The origin is at mid-height, so a bottle standing on a surface needs its
        // object 0.17 above it.
        ReadOnlySpan<Vector2> profile = [new(0, -0.17f), new(0.07f, -0.17f), new(0.075f, 0.03f), new(0.03f, 0.1f), new(0.025f, 0.17f), new(0, 0.17f)];
        return MeshBuilder.Lathe(profile, glass, 8);
    }

    public static Mesh PotMesh()
    {
        ReadOnlySpan<Vector2> profile = [new(0, -0.17f), new(0.1f, -0.16f), new(0.19f, -0.02f), new(0.14f, 0.12f), new(0.08f, 0.15f), new(0.09f, 0.18f), new(0, 0.18f)];
        return MeshBuilder.Lathe(profile, new Rgba(170, 80, 40), 10);
    }

    public static Mesh PotPiecesMesh()
    {
        var clay = new Rgba(150, 70, 35);
        var parts = new List<MeshPart>();
        for (int i = 0; i < 5; i++)
        {
            // Steps of 1.3 radians spread the five shards round the circle, the last at 5.2, short
            // of a full turn. Each lies 0.01 higher than the one before, and they start near the
            // whole pot's base, so both meshes can share a position.
            float a = i * 1.3f;
            parts.Add(new(MeshBuilder.Box(new Vector3(0.1f, 0.02f, 0.08f), clay), At(new Vector3(MathF.Cos(a) * 0.15f, -0.15f + i * 0.01f, MathF.Sin(a) * 0.15f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, a))));
        }
        return MeshBuilder.MergeOne(parts, "potpieces");
    }

    public static Mesh BalloonMesh(Rgba colour)
    {
        // The scale stretches the ball to a half-height of 0.204, and the string runs from -0.2 to
        // -0.8, so its top just meets the ball. Resizing one means moving the other.
        var parts = new List<MeshPart>
        {
            new(MeshBuilder.Sphere(0.17f, colour, 10, 7), At(Vector3.Zero, Quaternion.Identity) * Matrix4x4.CreateScale(1, 1.2f, 1)),
            new(MeshBuilder.Cylinder(0.004f, 0.6f, Rgba.White, 3, false), At(new Vector3(0, -0.5f, 0))),
        };
        return MeshBuilder.MergeOne(parts, "balloon");
    }

    /// <summary>The glowing ring of a teleporter mouth (entrance or exit), facing along local z.</summary>
    public static void Portal(SceneObject parent, Rgba glow, float radius)
    {
        Piece(parent, "Ring", MeshBuilder.Torus(radius, 0.04f, glow, 16, 4), Vector3.Zero, null, true)
            .LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        Piece(parent, "Glow", MeshBuilder.Cylinder(radius * 0.9f, 0.01f, glow.WithAlpha(90), 16), Vector3.Zero, null, true)
            .LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        var sparks = new SceneObject("Sparks", parent);
        var p = ParticlePresets.Sparks();
        // Without gravity the sparks drift about the mouth instead of falling; the emit radius
        // follows the ring's size.
        p.Rate = 8; p.Speed = 0.4f; p.Gravity = Vector3.Zero; p.EmitRadius = radius; p.StartColor = glow; p.Capacity = 16;
        sparks.AddComponent(p);
        parent.AddComponent(new PointLight { Color = glow, Intensity = 0.8f, Range = 2.5f });
    }

    // ---------------- crowd and fair ----------------

    /// <summary>A row of onlookers under a child "People" that the crowd's states move.</summary>
    public static void Crowd(SceneObject crowd, int count, float spacing, int seed)
    {
        var people = new SceneObject("People", crowd);
        var parts = new List<MeshPart>();
        Rgba[] shirts = [new(220, 60, 60), new(60, 160, 220), new(240, 200, 60), new(120, 200, 90), new(200, 90, 200)];
        for (int i = 0; i < count; i++)
        {
            float x = (i - (count - 1) / 2f) * spacing;
            // Looks random but depends only on index and seed, so a row is the same on every run.
            // With seed 0 the first five heights are 1.5, 1.62, 1.74, 1.56 and 1.68. The seed must
            // not be negative, since the shirt index below would then fall outside the array.
            float h = 1.5f + ((i * 7 + seed) % 5) * 0.06f;
            parts.Add(new(MeshBuilder.Capsule(0.17f, h - 0.2f, shirts[(i + seed) % shirts.Length], 6, 2), At(new Vector3(x, (h - 0.2f) / 2, (i % 2) * 0.35f))));
            parts.Add(new(MeshBuilder.Sphere(0.11f, Skin, 6, 4), At(new Vector3(x, h, (i % 2) * 0.35f))));
        }
        Piece(people, "Mesh", MeshBuilder.MergeOne(parts, "crowd"), Vector3.Zero);
    }

    /// <summary>The crowd's clips: still, and jumping with raised hands.</summary>
    public static (AnimationClip idle, AnimationClip cheer) CrowdClips(string idleName, string cheerName)
    {
        // Both clips move "People", the child made by Crowd, so they belong on a clip animation on
        // the crowd object itself.
        var idle = AnimationClip.Build(idleName, 2f, WrapMode.Loop)
            .Position("People", (0, Vector3.Zero), (1f, new Vector3(0, 0.01f, 0)), (2f, Vector3.Zero)).Done();
        var cheer = AnimationClip.Build(cheerName, 0.5f, WrapMode.Loop)
            .Position("People", (0, Vector3.Zero), (0.25f, new Vector3(0, 0.18f, 0)), (0.5f, Vector3.Zero)).Done();
        return (idle, cheer);
    }

    /// <summary>The fair around the range: stalls, a wheel, poles with lamps, and the ground.</summary>
    public static void Fair(SceneObject fair)
    {
        // The grass lies 0.01 below the path so that the two surfaces don't flicker through each
        // other.
        var parts = new List<MeshPart>
        {
            new(MeshBuilder.Plane(new Vector2(60, 60), new Rgba(70, 90, 50)), At(new Vector3(0, -0.01f, 4))),
            new(MeshBuilder.Plane(new Vector2(2.4f, 14), new Rgba(150, 120, 80)), At(new Vector3(0, 0, 3))),
        };
        Rgba[] canvas = [new(200, 40, 50), new(250, 180, 40), new(40, 120, 200), new(230, 90, 160)];
        for (int i = 0; i < 8; i++)
        {
            float side = i % 2 == 0 ? -1 : 1;
            // Integer division puts stalls in facing pairs: 0 and 1 share z = -2, 2 and 3 share
            // 2.2, and the last pair stands at 10.6. The poles below are paired the same way.
            float z = -2 + (i / 2) * 4.2f;
            var c = new Vector3(side * 7.5f, 0, z);
            parts.Add(new(MeshBuilder.Box(new Vector3(2.2f, 1.6f, 2.2f), new Rgba(230, 215, 180)), At(c + new Vector3(0, 0.8f, 0))));
            parts.Add(new(MeshBuilder.Cone(1.8f, 1.2f, canvas[i % canvas.Length], 6), At(c + new Vector3(0, 2.2f, 0))));
        }
        for (int i = 0; i < 10; i++)
        {
            float side = i % 2 == 0 ? -1 : 1;
            var c = new Vector3(side * 4.5f, 0, -2 + (i / 2) * 3.3f);
            parts.Add(new(MeshBuilder.Cylinder(0.05f, 3f, Wood, 5), At(c + new Vector3(0, 1.5f, 0))));
            parts.Add(new(MeshBuilder.Sphere(0.14f, new Rgba(255, 220, 140), 6, 4), At(c + new Vector3(0, 3.05f, 0))));
        }
        var wheel = new Vector3(-13, 7, 16);
        parts.Add(new(MeshBuilder.Torus(6f, 0.15f, new Rgba(220, 220, 240), 24, 4), At(wheel)));
        parts.Add(new(MeshBuilder.Box(new Vector3(0.3f, 7f, 0.3f), new Rgba(150, 150, 170)), At(wheel + new Vector3(-2, -3.5f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f))));
        parts.Add(new(MeshBuilder.Box(new Vector3(0.3f, 7f, 0.3f), new Rgba(150, 150, 170)), At(wheel + new Vector3(2, -3.5f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.3f))));
        for (int i = 0; i < 12; i++)
        {
            // Twelve cabins at 30 degree steps, on the same radius of 6 as the wheel's rim.
            float a = i * MathF.PI / 6;
            parts.Add(new(MeshBuilder.Box(new Vector3(0.7f, 0.6f, 0.7f), canvas[i % canvas.Length]), At(wheel + new Vector3(MathF.Cos(a) * 6, MathF.Sin(a) * 6, 0))));
        }
        Piece(fair, "Grounds", MeshBuilder.MergeOne(parts, "fair"), Vector3.Zero);
        // Only four of the ten lamps give real light. Here the index is not halved, so the lights
        // zigzag: left at z = -2, right at 1.3, left at 4.6, right at 7.9. Each coincides with a
        // pole's lamp, so the pole spacing of 3.3 and the side offset of 4.5 must change in both
        // loops together.
        for (int i = 0; i < 4; i++)
        {
            float side = i % 2 == 0 ? -1 : 1;
            new SceneObject("Lamp" + i, fair) { LocalPosition = new Vector3(side * 4.5f, 3.1f, -2 + i * 3.3f) }
                .AddComponent(new PointLight { Color = new Rgba(255, 200, 120), Intensity = 1.2f, Range = 7 });
        }
    }

    /// <summary>Dusk over the fair: a low orange sun under a violet sky.</summary>
    public static void SetDusk(RenderEnvironment env)
    {
        env.Ambient = new Rgba(80, 66, 100);
        // Normalized because the raw vector is slightly longer than one; the result is tilted
        // about 26 degrees from the horizontal, which keeps the light low.
        env.SunDirection = Vector3.Normalize(new Vector3(-0.5f, -0.45f, 0.75f));
        env.SunColor = new Rgba(255, 160, 100);
        env.SkyTop = new Rgba(30, 22, 70);
        env.SkyHorizon = new Rgba(240, 120, 70);
        env.FogColor = new Rgba(70, 45, 80);
        env.FogDensity = 0.015f;
    }
}
