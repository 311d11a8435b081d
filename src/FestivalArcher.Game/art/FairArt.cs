using System.Numerics;
using FestivalArcher.Engine;

namespace FestivalArcher.Game.Art;

/// <summary>
/// The fairground at dusk around the range: grass and a dirt range, stalls with striped awnings,
/// a circus tent, a turning Ferris wheel, lantern poles with string lights and bunting, trees at
/// the edges and three warm point lights. The archer stands near (0, 0, 0..3) facing +z, the
/// effigy at z ≈ 6.5 and the camera near (5, 1.8, 2.5) looks across the range toward -x, so the
/// fair's backdrop stands at x &lt; -3 and the corridor x in [-2.2, 6.5], z in [-3, 9] is left
/// clear. Statics are merged into a few meshes.
/// </summary>
public static class FairArt
{
    /// <summary>The corridor the fair keeps clear above the ground (archer, range, effigy, camera).</summary>
    public static readonly (Vector3 Min, Vector3 Max) ClearZone = (new Vector3(-2.2f, 0.05f, -3f), new Vector3(6.5f, 6f, 9f));

    public static SceneObject Build(SceneObject parent, int seed)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = Kit.Child(parent, "Fair");
        var rnd = new GameRandom(seed);

        Ground(root);

        var stalls = new Parts();
        Rgba[][] awnings =
        {
            new[] { Kit.DeepRed, Kit.Cream }, new[] { Kit.Royal, Kit.Marigold }, new[] { Kit.Emerald, Kit.Cream },
            new[] { Kit.Magenta, Kit.Marigold }, new[] { Kit.Teal, Kit.Cream },
        };
        // three stalls behind the range facing the camera, two behind the camera facing back
        (Vector3 at, float yaw)[] stallSpots = { (new(-6.2f, 0, -3.2f), -90), (new(-6.2f, 0, 1.4f), -90), (new(-6.6f, 0, 6.2f), -90), (new(9.5f, 0, -1.5f), 90), (new(9.5f, 0, 9f), 90) };
        for (int i = 0; i < stallSpots.Length; i++) Stall(stalls, stallSpots[i].at, stallSpots[i].yaw, awnings[i], rnd);
        stalls.Into(Kit.Child(root, "Stalls"), "stalls");

        var tent = new Parts();
        Tent(tent, new Vector3(-10.5f, 0, -4.5f), 3.2f, Kit.DeepRed, Kit.Cream);
        Tent(tent, new Vector3(8.5f, 0, 17f), 2.4f, Kit.Royal, Kit.Marigold);
        tent.Into(Kit.Child(root, "Tents"), "tents");

        FerrisWheel(root, new Vector3(-10.5f, 0, 12.5f));

        var trees = new Parts();
        for (int i = 0; i < 22; i++)
        {
            // around the edges: behind the backdrop, at the far end and behind the archer
            Vector3 at = (i % 4) switch
            {
                0 => new Vector3(rnd.Range(-14f, -12.5f), 0, rnd.Range(-8f, 20f)),
                1 => new Vector3(rnd.Range(-12f, 12f), 0, rnd.Range(19f, 22f)),
                2 => new Vector3(rnd.Range(-12f, 12f), 0, rnd.Range(-10f, -8f)),
                _ => new Vector3(rnd.Range(12f, 14f), 0, rnd.Range(-8f, 20f)),
            };
            Tree(trees, at, rnd);
        }
        trees.Into(Kit.Child(root, "Trees"), "trees");

        Lights(root, rnd);
        // a big pale moon rising over the stalls, where the camera looks across the range
        Kit.Show(Kit.Child(root, "Moon", new Vector3(-90, 22, 40)), MeshBuilder.Sphere(5, new Rgba(255, 238, 205), 10, 7), unlit: true);
        return root;
    }

    /// <summary>Warm dusk: a low orange sun from behind the archer, violet ambient and fog, an indigo-to-amber sky.</summary>
    public static void SetDusk(RenderEnvironment env)
    {
        ArgumentNullException.ThrowIfNull(env);
        env.Ambient = new Rgba(95, 75, 110);
        env.SunDirection = Vector3.Normalize(new Vector3(-0.55f, -0.35f, 0.75f));
        env.SunColor = new Rgba(255, 150, 90);
        env.FogColor = new Rgba(105, 62, 92);
        env.FogDensity = 0.022f;
        env.SkyTop = new Rgba(12, 12, 58);
        env.SkyHorizon = new Rgba(250, 135, 80);
    }

    // ---------------- pieces ----------------

    static void Ground(SceneObject root)
    {
        var g = new Parts();
        g.Add(MeshBuilder.Plane(new Vector2(80, 80), new Rgba(58, 92, 48)));
        // the dirt range from the archer's line to past the effigy, and a path along the stalls
        g.Add(MeshBuilder.Plane(new Vector2(5, 16), new Rgba(150, 112, 78)), Kit.At(0.2f, 0.01f, 3.5f));
        g.Add(MeshBuilder.Plane(new Vector2(4, 30), new Rgba(135, 100, 72)), Kit.At(-4.2f, 0.008f, 5f));
        g.Add(MeshBuilder.Plane(new Vector2(26, 4), new Rgba(135, 100, 72)), Kit.At(0, 0.009f, 15.5f));
        // a low rope fence behind the range
        for (int i = 0; i <= 6; i++)
            g.Add(Unit.Cylinder6, Kit.Between(new Vector3(-2.6f, 0, -2 + 2 * i), new Vector3(-2.6f, 0.7f, -2 + 2 * i), 0.04f), Kit.Bamboo);
        g.Add(Unit.Box, Kit.Sized(new Vector3(-2.6f, 0.62f, 4), new Vector3(0.025f, 0.025f, 12)), Kit.DeepRed);
        g.Add(Unit.Box, Kit.Sized(new Vector3(-2.6f, 0.35f, 4), new Vector3(0.025f, 0.025f, 12)), Kit.Marigold);
        g.Into(Kit.Child(root, "Ground"), "ground");
    }

    /// <summary>A stall 2.6 wide, 1.6 deep and 3 tall, built facing -z and turned by yaw.</summary>
    static void Stall(Parts p, Vector3 at, float yaw, Rgba[] stripes, GameRandom rnd)
    {
        var place = Kit.At(at, new Vector3(0, yaw, 0));
        void Add(Mesh m, Matrix4x4 local, Rgba c) => p.Add(m, local * place, c);
        const float w = 2.6f, d = 1.6f;
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sz = -1; sz <= 1; sz += 2)
                Add(Unit.Cylinder6, Kit.Between(new Vector3(sx * w / 2, 0, sz * d / 2), new Vector3(sx * w / 2, sz < 0 ? 2.3f : 2.7f, sz * d / 2), 0.05f), Kit.Wood);
        Add(Unit.Box, Kit.Sized(new Vector3(0, 0.5f, -d / 2 + 0.25f), new Vector3(w, 1f, 0.5f)), Kit.Wood);
        Add(Unit.Box, Kit.Sized(new Vector3(0, 0.5f, -d / 2 - 0.01f), new Vector3(w - 0.2f, 0.7f, 0.02f)), stripes[0]);
        Add(Unit.Box, Kit.Sized(new Vector3(0, 1.4f, d / 2), new Vector3(w, 2.6f, 0.06f)), new Rgba(90, 60, 50));
        // a sloping striped awning with a scalloped edge
        const int strips = 8;
        for (int i = 0; i < strips; i++)
        {
            float x = -w / 2 + w * (i + 0.5f) / strips;
            Add(Unit.Box, Kit.Sized(new Vector3(x, 2.5f, -0.1f), new Vector3(w / strips + 0.005f, 0.04f, d + 0.6f), new Vector3(-14, 0, 0)), stripes[i % 2]);
            Vector2[] tri = { new(-w / strips / 2, 0), new(w / strips / 2, 0), new(0, -0.22f) };
            Add(MeshBuilder.Extrude(tri, 0.02f, Rgba.White), Kit.At(new Vector3(x, 2.28f, -d / 2 - 0.39f)), stripes[(i + 1) % 2]);
        }
        Add(Unit.Box, Kit.Sized(new Vector3(0, 3.0f, d / 2 - 0.05f), new Vector3(1.6f, 0.45f, 0.08f)), Kit.Gold);
        Add(Unit.Box, Kit.Sized(new Vector3(0, 3.0f, d / 2 - 0.1f), new Vector3(1.4f, 0.3f, 0.04f)), stripes[0]);
        // goods on the counter: sweets, pots, balls
        for (int i = 0; i < 5; i++)
        {
            var c = new[] { Kit.Marigold, Kit.Magenta, Kit.Emerald, Kit.Saffron, Kit.Cream }[rnd.Range(0, 5)];
            float x = -1f + i * 0.5f + rnd.Range(-0.08f, 0.08f);
            if (i % 2 == 0) Add(Unit.Sphere6, Kit.Ball(new Vector3(x, 1.1f, -d / 2 + 0.25f), 0.1f), c);
            else Add(Unit.Box, Kit.Sized(new Vector3(x, 1.08f, -d / 2 + 0.25f), new Vector3(0.22f, 0.16f, 0.22f), new Vector3(0, rnd.Range(0f, 40f), 0)), c);
        }
    }

    internal static void Tent(Parts p, Vector3 at, float radius, Rgba a, Rgba b)
    {
        float wall = radius * 0.7f;
        p.Add(MeshBuilder.Cylinder(radius, wall, a, 12, caps: false), Kit.At(at + new Vector3(0, wall / 2, 0)));
        for (int i = 0; i < 12; i += 2)
        {
            float ang = MathF.Tau * (i + 0.5f) / 12;
            var c = at + new Vector3(MathF.Cos(ang), 0, MathF.Sin(ang)) * (radius + 0.01f);
            p.Add(Unit.Box, Kit.Sized(c + new Vector3(0, wall / 2, 0), new Vector3(0.02f, wall, radius * 0.5f), new Vector3(0, -ang * MathUtil.Rad2Deg, 0)), b);
        }
        // roof in rings of colour, a pole and a pennant on top
        float roof = radius * 0.9f;
        for (int i = 0; i < 4; i++)
        {
            float y0 = wall + roof * i / 4, y1 = wall + roof * (i + 1) / 4;
            float r0 = (radius + 0.15f) * (1 - i / 4f), r1 = (radius + 0.15f) * (1 - (i + 1) / 4f);
            Vector2[] band = i == 0 ? new[] { new Vector2(0, y0), new Vector2(r0, y0), new Vector2(r1, y1) } : new[] { new Vector2(r0, y0), new Vector2(r1, y1) };
            if (i == 3) band = new[] { new Vector2(r0, y0), new Vector2(0, y1) };
            p.Add(MeshBuilder.Lathe(band, i % 2 == 0 ? a : b, 12, smooth: false), Kit.At(at));
        }
        var top = at + new Vector3(0, wall + roof, 0);
        p.Add(Unit.Cylinder6, Kit.Between(top, top + new Vector3(0, 0.8f, 0), 0.03f), Kit.Wood);
        Vector2[] flag = { new(0, 0), new(0.5f, -0.12f), new(0, -0.25f) };
        p.Add(MeshBuilder.Extrude(flag, 0.02f, Kit.Marigold), Kit.At(top + new Vector3(0.02f, 0.8f, 0)));
    }

    internal static void Tree(Parts p, Vector3 at, GameRandom rnd)
    {
        float h = rnd.Range(2.5f, 4.2f);
        p.Add(Unit.Cylinder6, Kit.Between(at, at + new Vector3(0, h * 0.4f, 0), 0.13f), new Rgba(85, 60, 40));
        var leaf = new Rgba((byte)rnd.Range(30, 55), (byte)rnd.Range(80, 115), (byte)rnd.Range(40, 60));
        if (rnd.Range(0, 3) == 0)
        {
            // a round mango-like tree
            p.Add(Unit.Sphere6, Kit.At(at + new Vector3(0, h * 0.65f, 0), new Vector3(0, rnd.Range(0f, 60f), 0), new Vector3(h * 0.35f, h * 0.32f, h * 0.35f)), leaf);
            return;
        }
        for (int i = 0; i < 3; i++)
        {
            float r = h * (0.32f - i * 0.07f);
            p.Add(Unit.Cone8, Kit.At(at + new Vector3(0, h * (0.45f + i * 0.18f), 0), new Vector3(0, i * 20, 0), new Vector3(r, h * 0.35f, r)), leaf.Scale(1 + i * 0.08f));
        }
    }

    static void FerrisWheel(SceneObject root, Vector3 at)
    {
        const float radius = 3.2f, hub = 3.7f, halfDepth = 0.45f;
        var baseObj = Kit.Child(root, "FerrisWheel", at);
        var frame = new Parts();
        // two A-frames either side of the wheel, which turns in the yz plane facing the range
        for (int side = -1; side <= 1; side += 2)
        {
            var axle = new Vector3(side * (halfDepth + 0.25f), hub, 0);
            frame.Add(Unit.Cylinder6, Kit.Between(new Vector3(side * (halfDepth + 0.6f), 0, -2.2f), axle, 0.1f), Kit.Royal);
            frame.Add(Unit.Cylinder6, Kit.Between(new Vector3(side * (halfDepth + 0.6f), 0, 2.2f), axle, 0.1f), Kit.Royal);
        }
        frame.Add(Unit.Cylinder8, Kit.At(new Vector3(0, hub, 0), new Vector3(0, 0, 90), new Vector3(0.18f, 2 * halfDepth + 0.6f, 0.18f)), Kit.Gold);
        frame.Add(Unit.Box, Kit.Sized(new Vector3(0, 0.1f, 0), new Vector3(2.4f, 0.2f, 5f)), Kit.Wood);
        frame.Into(Kit.Child(baseObj, "Frame"), "wheel-frame");

        var wheel = Kit.Child(baseObj, "Wheel", new Vector3(0, hub, 0));
        var w = new Parts();
        var onX = new Vector3(0, 0, -90);
        const int spokes = 8;
        for (int side = -1; side <= 1; side += 2)
        {
            var off = new Vector3(side * halfDepth, 0, 0);
            w.Add(MeshBuilder.Torus(radius, 0.06f, Rgba.White, 20, 4), Kit.At(off, onX), Kit.Magenta);
            for (int i = 0; i < spokes; i++)
            {
                float a = MathF.Tau * i / spokes;
                w.Add(Unit.Box, Kit.Between(off, off + new Vector3(0, MathF.Cos(a), MathF.Sin(a)) * radius, 0.05f), Kit.Cream);
            }
        }
        for (int i = 0; i < 24; i++)
        {
            float a = MathF.Tau * i / 24;
            var bulbAt = new Vector3(-halfDepth - 0.05f, MathF.Cos(a) * radius, MathF.Sin(a) * radius);
            w.Glow(Unit.Bulb, Kit.Ball(bulbAt, 0.07f), i % 3 == 0 ? new Rgba(255, 120, 200) : i % 3 == 1 ? new Rgba(255, 230, 140) : new Rgba(140, 230, 255));
        }
        w.Into(wheel, "wheel");

        var turn = baseObj.AddComponent(new FerrisWheelTurn { Wheel = wheel, DegreesPerSecond = 9f });
        Rgba[] cars = { Kit.DeepRed, Kit.Marigold, Kit.Teal, Kit.Magenta, Kit.Emerald, Kit.Royal, Kit.Saffron, Kit.Cream };
        for (int i = 0; i < spokes; i++)
        {
            float a = MathF.Tau * (i + 0.5f) / spokes;
            var car = Kit.Child(wheel, "Car" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector3(0, MathF.Cos(a), MathF.Sin(a)) * radius);
            var c = new Parts();
            c.Add(Unit.Box, Kit.Sized(new Vector3(0, -0.05f, 0), new Vector3(0.1f, 0.3f, 0.04f)), Kit.Cream);
            c.Add(Unit.Box, Kit.Sized(new Vector3(0, -0.45f, 0), new Vector3(0.7f, 0.4f, 0.55f)), cars[i]);
            c.Add(Unit.Cone6, Kit.At(new Vector3(0, -0.12f, 0), default, new Vector3(0.45f, 0.22f, 0.45f)), Kit.Gold);
            c.Into(car, "car");
            turn.Cars.Add(car);
        }
    }

    static void Lights(SceneObject root, GameRandom rnd)
    {
        var poles = new Parts();
        var glow = new Parts();
        var rows = new List<Vector3[]>
        {
            Row(new Vector3(-3.2f, 0, -4), new Vector3(-3.2f, 0, 14), 7),   // along the range, behind it
            Row(new Vector3(-8.5f, 0, 16), new Vector3(8.5f, 0, 16), 5),    // across the far end
            Row(new Vector3(-8f, 0, -7), new Vector3(8f, 0, -7), 4),        // behind the archer
            Row(new Vector3(8f, 0, -4), new Vector3(8f, 0, 14), 5),         // behind the camera
        };
        Rgba[] bulbs = { new(255, 220, 130), new(255, 120, 90), new(255, 240, 200), new(140, 220, 255), new(255, 140, 220) };
        Rgba[] flags = { Kit.DeepRed, Kit.Marigold, Kit.Emerald, Kit.Magenta, Kit.Royal, Kit.Saffron };
        int bulb = 0, flag = 0;
        foreach (var row in rows)
        {
            for (int i = 0; i < row.Length; i++)
            {
                var foot = row[i];
                var top = foot + new Vector3(0, 3.6f, 0);
                poles.Add(Unit.Cylinder6, Kit.Between(foot, top, 0.06f), Kit.Wood);
                poles.Add(Unit.Box, Kit.Sized(top + new Vector3(0, -0.1f, 0), new Vector3(0.5f, 0.05f, 0.05f)), Kit.Wood);
                // a paper lantern hung from each pole's arm
                var lantern = top + new Vector3(0.2f, -0.55f, 0);
                Vector2[] shape = { new(0, -0.2f), new(0.1f, -0.17f), new(0.16f, 0), new(0.1f, 0.17f), new(0, 0.2f) };
                glow.Glow(MeshBuilder.Lathe(shape, Rgba.White, 6), Kit.At(lantern), i % 2 == 0 ? new Rgba(255, 110, 60) : new Rgba(255, 190, 80));
                if (i + 1 >= row.Length) continue;

                // a sagging wire of bulbs, and bunting below it
                var a = top + new Vector3(0, -0.05f, 0);
                var b = row[i + 1] + new Vector3(0, 3.55f, 0);
                const int wireSegs = 3, bulbCount = 9;
                for (int s = 0; s < wireSegs; s++)
                    poles.Add(Unit.Box, Kit.Between(Sag(a, b, s / (float)wireSegs, 0.45f), Sag(a, b, (s + 1) / (float)wireSegs, 0.45f), 0.012f), Kit.Ink);
                for (int s = 1; s <= bulbCount; s++)
                    glow.Glow(Unit.Bulb, Kit.Ball(Sag(a, b, s / (bulbCount + 1f), 0.45f) + new Vector3(0, -0.06f, 0), 0.06f), bulbs[bulb++ % bulbs.Length]);
                var a2 = a + new Vector3(0, -0.5f, 0);
                var b2 = b + new Vector3(0, -0.5f, 0);
                const int pennants = 8;
                var along = Vector3.Normalize(b2 - a2);
                float yaw = MathF.Atan2(along.X, along.Z) * MathUtil.Rad2Deg - 90;
                for (int s = 0; s < pennants; s++)
                {
                    var at = Sag(a2, b2, (s + 0.5f) / pennants, 0.6f);
                    Vector2[] tri = { new(-0.14f, 0), new(0.14f, 0), new(0, -0.3f) };
                    poles.Add(MeshBuilder.Extrude(tri, 0.01f, Rgba.White), Kit.At(at, new Vector3(rnd.Range(-6f, 6f), yaw, 0)), flags[flag++ % flags.Length]);
                }
            }
        }
        poles.Into(Kit.Child(root, "Poles"), "poles");
        glow.Into(Kit.Child(root, "Lanterns"), "lanterns");

        // a few real lights: the stalls, the effigy's face from the camera's side, the wheel
        Kit.Child(root, "StallLight", new Vector3(-5.2f, 2.6f, 0.5f)).AddComponent(new PointLight { Color = new Rgba(255, 170, 90), Intensity = 1.3f, Range = 8f });
        Kit.Child(root, "RangeLight", new Vector3(2.8f, 3.6f, 4.2f)).AddComponent(new PointLight { Color = new Rgba(255, 200, 130), Intensity = 1.1f, Range = 7.5f });
        Kit.Child(root, "WheelLight", new Vector3(-8.5f, 3.5f, 11f)).AddComponent(new PointLight { Color = new Rgba(255, 120, 200), Intensity = 1.0f, Range = 8f });
    }

    static Vector3[] Row(Vector3 a, Vector3 b, int count)
    {
        var r = new Vector3[count];
        for (int i = 0; i < count; i++) r[i] = Vector3.Lerp(a, b, i / (float)(count - 1));
        return r;
    }

    /// <summary>A point along a hanging wire: straight between the ends, dropping most in the middle.</summary>
    internal static Vector3 Sag(Vector3 a, Vector3 b, float t, float drop) => Vector3.Lerp(a, b, t) - new Vector3(0, drop * 4 * t * (1 - t), 0);
}
