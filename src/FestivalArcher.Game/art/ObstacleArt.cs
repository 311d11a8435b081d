using System.Numerics;
using FestivalArcher.Engine;

namespace FestivalArcher.Game.Art;

/// <summary>A bottle: Root carries the state animator ("bottle idle", the default, and "bottle break").</summary>
public sealed record BottleParts(SceneObject Root, SceneObject Glass, SceneObject Shatter, Animator Animator);

/// <summary>An earthen pot: Root carries the state animator ("Idle pot", the default, and "Brokenpot").</summary>
public sealed record PotParts(SceneObject Root, SceneObject Matki, SceneObject Potpieces, Animator Animator);

/// <summary>
/// The range's breakable obstacles and teleporters. Each is centred on the parent's origin;
/// sizes are given so the scene can fit its volumes. Break effects are built inactive and fire
/// each time they are activated.
/// </summary>
public static class ObstacleArt
{
    public const float BottleHeight = 0.5f, BottleRadius = 0.1f;
    public const float PotHeight = 0.42f, PotRadius = 0.22f;
    public const float BalloonRadius = 0.22f;
    public const float EntranceRadius = 0.45f, ExitRadius = 0.35f;

    static readonly Rgba GlassGreen = new(70, 170, 90);

    /// <summary>
    /// A green glass bottle 0.5 tall, radius 0.1 (a capsule of radius 0.1, height 0.5, centred).
    /// "bottle break" hides the glass and fires the shatter; "bottle idle" puts them back.
    /// </summary>
    public static BottleParts Bottle(SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = Kit.Child(parent, "Bottle");
        var glass = Kit.Child(root, "Glass");
        Vector2[] profile =
        {
            new(0, -0.25f), new(0.1f, -0.25f), new(0.1f, 0.04f), new(0.075f, 0.1f), new(0.033f, 0.15f),
            new(0.033f, 0.22f), new(0.042f, 0.23f), new(0.042f, 0.25f), new(0, 0.25f),
        };
        var p = new Parts();
        p.Add(MeshBuilder.Lathe(profile, GlassGreen, 10));
        p.Add(MeshBuilder.Cylinder(0.102f, 0.12f, Kit.Cream, 10, caps: false), Kit.At(0, -0.1f, 0));
        p.Add(MeshBuilder.Cylinder(0.103f, 0.04f, Kit.DeepRed, 10, caps: false), Kit.At(0, -0.1f, 0));
        p.Add(MeshBuilder.Cylinder(0.03f, 0.05f, Kit.Wood, 6), Kit.At(0, 0.265f, 0));
        p.Into(glass, "bottle");
        // a glint that catches the lanterns
        Kit.Show(glass, MeshBuilder.Box(new Vector3(0.012f, 0.18f, 0.005f), new Rgba(230, 255, 230), Kit.At(new Vector3(-0.05f, -0.05f, -0.09f), new Vector3(0, 30, 0))), unlit: true);

        var shatter = BottleShatter(root);
        var animator = new Animator();
        animator.AddState("bottle idle", AnimationClip.Build("bottle idle", 1f, WrapMode.Loop)
            .Active("Glass", (0, true)).Active("BottleShatter", (0, false)).Done());
        animator.AddState("bottle break", AnimationClip.Build("bottle break", 1f, WrapMode.Once)
            .Active("Glass", (0, false)).Active("BottleShatter", (0, true)).Done());
        root.AddComponent(animator);
        return new BottleParts(root, glass, shatter, animator);
    }

    /// <summary>Glass shards and glints flying from the origin; about 1 unit across, gone in a second. Built inactive.</summary>
    public static SceneObject BottleShatter(SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var o = Kit.Child(parent, "BottleShatter");
        o.AddComponent(new ParticleEmitter
        {
            Capacity = 36, Emitting = false, BurstOnActivate = 36, Lifetime = 0.9f, LifetimeSpread = 0.4f,
            Speed = 2.4f, SpeedSpread = 0.6f, SpreadAngle = 180, EmitRadius = 0.08f, Gravity = new Vector3(0, -9.8f, 0), Drag = 0.8f,
            StartSize = 0.06f, EndSize = 0.03f, StartColor = Rgba.White, EndColor = Rgba.White.WithAlpha(0),
            Palette = new[] { new Rgba(120, 220, 140), new Rgba(200, 255, 210), GlassGreen, Rgba.White },
        });
        o.SetActive(false);
        return o;
    }

    /// <summary>An earthen pot 0.42 tall, radius 0.22 (a sphere of radius 0.22, centred), painted with white and yellow bands.</summary>
    public static SceneObject Matki(SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var o = Kit.Child(parent, "matki");
        Vector2[] profile =
        {
            new(0, -0.21f), new(0.11f, -0.21f), new(0.19f, -0.15f), new(0.22f, -0.04f), new(0.2f, 0.07f),
            new(0.12f, 0.14f), new(0.08f, 0.17f), new(0.1f, 0.2f), new(0.095f, 0.21f), new(0, 0.21f),
        };
        var p = new Parts();
        p.Add(MeshBuilder.Lathe(profile, Kit.Terracotta, 10));
        p.Add(MeshBuilder.Cylinder(0.222f, 0.03f, Kit.Cream, 10, caps: false), Kit.At(0, -0.04f, 0));
        p.Add(MeshBuilder.Cylinder(0.214f, 0.022f, Kit.Marigold, 10, caps: false), Kit.At(0, 0.02f, 0));
        p.Add(MeshBuilder.Cylinder(0.2f, 0.02f, Kit.Cream, 10, caps: false), Kit.At(0, -0.12f, 0));
        return p.Into(o, "matki");
    }

    /// <summary>
    /// Seven curved shards where a pot was; each time it is activated they hop out, tumble and
    /// fall to rest drop below the origin (0.2 puts them on the ground under a pot standing there;
    /// give a hanging pot's height to drop them to the ground), within about 0.6 of it. Built inactive.
    /// </summary>
    public static SceneObject Potpieces(SceneObject parent, float drop = 0.2f)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var o = Kit.Child(parent, "potpieces");
        var rnd = new GameRandom(1701);
        const int count = 7, samples = 6;
        const float g = 9.8f, hop = 0.8f;
        var keys = new (float, Vector3)[samples + 1];
        var shards = new List<(string name, (float, Vector3)[] path, Vector3 spin, float land)>();
        float longest = 0;
        for (int i = 0; i < count; i++)
        {
            float a = MathF.Tau * i / count + rnd.Range(-0.3f, 0.3f);
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var start = dir * 0.16f + new Vector3(0, rnd.Range(-0.12f, 0.12f), 0);
            var rest = dir * rnd.Range(0.35f, 0.6f);
            var shard = Kit.Child(o, "Shard" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), start);
            float w = rnd.Range(0.07f, 0.12f), h = rnd.Range(0.06f, 0.1f);
            Vector2[] poly = { new(-w, -h), new(w * 0.8f, -h * 0.7f), new(w, h * 0.4f), new(-w * 0.2f, h) };
            Kit.Show(shard, MeshBuilder.Extrude(poly, 0.02f, i % 3 == 0 ? Kit.Cream : Kit.Terracotta,
                Kit.At(Vector3.Zero, new Vector3(0, 90 - a * MathUtil.Rad2Deg, 0))));
            // a thrown piece: a little hop, then free fall until it lands drop below the origin
            float fall = MathF.Max(0, start.Y + drop);
            float land = (hop + MathF.Sqrt(hop * hop + 2 * g * fall)) / g;
            for (int k = 0; k <= samples; k++)
            {
                float t = land * k / samples;
                var flat = Vector3.Lerp(new Vector3(start.X, 0, start.Z), rest, t / land);
                keys[k] = (t, flat + new Vector3(0, MathF.Max(-drop, start.Y + hop * t - g * t * t / 2), 0));
            }
            var spin = new Vector3(rnd.Range(60f, 160f), rnd.Range(-90f, 90f), rnd.Range(-40f, 40f)) * MathF.Min(3, 1 + land);
            shards.Add((shard.Name, keys.ToArray(), spin, land));
            longest = MathF.Max(longest, land);
        }
        var clip = AnimationClip.Build("scatter", longest + 0.1f, WrapMode.Once);
        foreach (var (name, path, spin, land) in shards)
            clip.Position(name, path).Rotation(name, (0, Vector3.Zero), (land, spin));
        o.AddComponent(new ClipAnimation(clip.Done()));
        o.SetActive(false);
        return o;
    }

    /// <summary>A pot with its pieces (inactive) under one animated root; sizes as <see cref="Matki"/>, drop as <see cref="Potpieces"/>.</summary>
    public static PotParts Pot(SceneObject parent, float drop = 0.2f)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = Kit.Child(parent, "Earthenpot");
        var matki = Matki(root);
        var pieces = Potpieces(root, drop);
        var animator = new Animator();
        animator.AddState("Idle pot", AnimationClip.Build("Idle pot", 2.4f, WrapMode.Loop)
            .Rotation("matki", (0, Vector3.Zero), (0.6f, new Vector3(0, 0, 1.5f)), (1.8f, new Vector3(0, 0, -1.5f)), (2.4f, Vector3.Zero)).Done());
        animator.AddState("Brokenpot", AnimationClip.Build("Brokenpot", 0.3f, WrapMode.Once)
            .Rotation("matki", (0, Vector3.Zero)).Done());
        root.AddComponent(animator);
        return new PotParts(root, matki, pieces, animator);
    }

    /// <summary>A balloon of radius 0.22 (a sphere of radius 0.22, centred) on a short string, bobbing gently.</summary>
    public static SceneObject Balloon(SceneObject parent, Rgba colour)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = Kit.Child(parent, "Balloon");
        var shape = Kit.Child(root, "Shape");
        var p = new Parts();
        p.Add(Unit.Sphere10, Kit.At(Vector3.Zero, default, new Vector3(0.2f, 0.235f, 0.2f)), colour);
        p.Add(Unit.Cone6, Kit.At(new Vector3(0, -0.245f, 0), default, new Vector3(0.035f, 0.04f, 0.035f)), colour);
        p.Add(Unit.Box, Kit.Sized(new Vector3(0, -0.52f, 0), new Vector3(0.006f, 0.52f, 0.006f)), Kit.Cream);
        p.Glow(Unit.Bulb, Kit.At(new Vector3(-0.07f, 0.09f, -0.16f), default, new Vector3(0.035f, 0.05f, 0.02f)), Rgba.White);
        p.Into(shape, "balloon");
        root.AddComponent(new ClipAnimation(AnimationClip.Build("float", 3f, WrapMode.Loop)
            .Position("Shape", (0, Vector3.Zero), (1.5f, new Vector3(0, 0.04f, 0)), (3, Vector3.Zero))
            .Rotation("Shape", (0, new Vector3(0, 0, -3)), (1.5f, new Vector3(0, 0, 3)), (3, new Vector3(0, 0, -3)))
            .Done()));
        return root;
    }

    /// <summary>
    /// Confetti bursting from the origin, about 1.5 across, with scraps of the balloon's rubber
    /// when its colour is given. Built inactive; bursts each time it is activated.
    /// </summary>
    public static SceneObject BalloonBurst(SceneObject parent, Rgba? rubber = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var o = Kit.Child(parent, "BalloonBurst");
        var e = ParticlePresets.Burst(40);
        if (rubber is Rgba r) e.Palette = new[] { r, r, r, Rgba.White, Kit.Marigold };
        e.Speed = 3f;
        e.Lifetime = 1.0f;
        e.StartSize = 0.07f;
        e.EndSize = 0.05f;
        o.AddComponent(e);
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// A glowing portal ring, outer radius radius + 0.06 (0.51 by default), its opening facing
    /// along local x, the way arrows fly through it (turn it by yaw 90 for arrows flying down +z):
    /// a volume of the given radius centred on it fits. The ring turns slowly.
    /// </summary>
    public static SceneObject TeleporterEntrance(SceneObject parent, Rgba glow, float radius = EntranceRadius)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = Kit.Child(parent, "TeleporterEntrance");
        Portal(root, radius, glow, inward: true);
        return root;
    }

    /// <summary>
    /// A smaller ring, outer radius radius + 0.06 (0.41 by default), opening along local x,
    /// throwing sparks toward local -x: the way released arrows leave, so it can sit on the exit
    /// point itself.
    /// </summary>
    public static SceneObject TeleporterExit(SceneObject parent, Rgba glow, float radius = ExitRadius)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = Kit.Child(parent, "TeleporterExit");
        Portal(root, radius, glow, inward: false);
        return root;
    }

    static void Portal(SceneObject root, float radius, Rgba glow, bool inward)
    {
        // the glowing ring and membrane sit inside the frame
        radius = MathF.Max(radius, 0.12f);
        // axis along x: a torus lies around y, so turn y onto x
        var onX = new Vector3(0, 0, -90);
        var frame = new Parts();
        frame.Add(MeshBuilder.Torus(radius, 0.06f, new Rgba(60, 40, 70), 14, 4), Kit.At(Vector3.Zero, onX));
        for (int i = 0; i < 6; i++)
        {
            float a = MathF.Tau * i / 6;
            frame.Glow(Unit.Bulb, Kit.Ball(new Vector3(0, MathF.Cos(a), MathF.Sin(a)) * radius + new Vector3(-0.05f, 0, 0), 0.035f), Kit.Marigold);
        }
        frame.Into(Kit.Child(root, "Frame"), "portal-frame");

        var ring = Kit.Child(root, "Ring");
        var glowRing = new Parts();
        glowRing.Glow(MeshBuilder.Torus(radius - 0.07f, 0.025f, glow, 12, 3), Kit.At(Vector3.Zero, onX));
        for (int i = 0; i < 3; i++)
        {
            float a = MathF.Tau * i / 3;
            glowRing.Glow(Unit.Box, Kit.Sized(new Vector3(0, MathF.Cos(a), MathF.Sin(a)) * (radius - 0.07f), new Vector3(0.03f, 0.1f, 0.1f), new Vector3(a * MathUtil.Rad2Deg, 0, 0)), Rgba.White);
        }
        glowRing.Into(ring, "portal-ring");
        // a see-through glowing membrane across the opening
        Kit.Show(Kit.Child(root, "Membrane"), MeshBuilder.Cylinder(radius - 0.08f, 0.01f, glow, 12, transform: Kit.At(Vector3.Zero, onX)), unlit: true, tint: new Rgba(255, 255, 255, 110));
        root.AddComponent(new ClipAnimation(AnimationClip.Build("spin", 3f, WrapMode.Loop)
            .Rotation("Ring", (0, Vector3.Zero), (1, new Vector3(120, 0, 0)), (2, new Vector3(240, 0, 0)), (3, new Vector3(360, 0, 0))).Done()));

        var swirl = Kit.Child(root, "Swirl", default, inward ? default : new Vector3(0, 0, 90));
        swirl.AddComponent(new ParticleEmitter
        {
            Capacity = 24, Rate = 14, Lifetime = 0.9f, LifetimeSpread = 0.3f,
            Speed = inward ? 0.15f : 1.2f, SpeedSpread = 0.5f, SpreadAngle = inward ? 180 : 25, EmitRadius = inward ? radius * 0.8f : 0.1f,
            Drag = 0.5f, StartSize = 0.07f, EndSize = 0.01f, Space = inward ? ParticleSpace.Local : ParticleSpace.World,
            StartColor = Rgba.Lerp(glow, Rgba.White, 0.5f), EndColor = glow.WithAlpha(0), Additive = true,
        });
    }
}
