using System.Numerics;
using FestivalArcher.Engine;
using FestivalArcher.Game.Art;

namespace FestivalArcher.Game.Fairground;

/// <summary>
/// What the fair walk needs to be seen: the walking fair-goer, the snack stall, a patch of fair
/// ground with a floor under it, and the coin template. Each comes with the volumes its
/// components meet, on the object that carries the tag they compare.
/// </summary>
public static class FairgroundArt
{
    public const string Figure = "dummyboy";
    public const string FigureBody = "Body";
    public const string Stall = "SnackStall";
    public const string StallCounter = "Counter";
    public const string StallSamosas = "Samosas";
    public const string StallGhuziyas = "Ghuziyas";
    public const string Ground = "StallGround";
    public const string CoinName = "coin";

    /// <summary>The fair-goer's height; its feet at the origin.</summary>
    public const float FigureHeight = 1.6f;

    /// <summary>
    /// A boy in a green kurta and a cap, feet at the origin. He walks along his local -x, so he
    /// faces -x; tagged as the coin collector, with a solid capsule for bumping into the stall.
    /// </summary>
    public static SceneObject Fairgoer(SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var boy = Kit.Child(parent, Figure);
        boy.Tag = Coin.Collector;
        boy.AddComponent(new CapsuleCollider { Radius = 0.28f, Height = FigureHeight, Center = new Vector3(0, FigureHeight / 2, 0) });

        // built facing +z like every figure, then turned so +z ends up along -x
        var body = new Parts();
        var face = Kit.At(Vector3.Zero, new Vector3(0, -90, 0));
        void Add(Mesh m, Matrix4x4 local, Rgba c) => body.Add(m, local * face, c);
        var kurta = new Rgba(40, 150, 90);
        for (int s = -1; s <= 1; s += 2)
        {
            Add(Unit.Cylinder6, Kit.Between(new Vector3(s * 0.08f, 0.05f, 0), new Vector3(s * 0.09f, 0.78f, 0), 0.06f), Kit.Cream);
            Add(Unit.Box, Kit.Sized(new Vector3(s * 0.08f, 0.04f, 0.04f), new Vector3(0.09f, 0.07f, 0.2f)), Kit.Ink);
            Add(Unit.Cylinder6, Kit.Between(new Vector3(s * 0.2f, 1.18f, 0), new Vector3(s * 0.24f, 0.8f, 0.04f), 0.045f), kurta);
            Add(Unit.Sphere6, Kit.Ball(new Vector3(s * 0.24f, 0.77f, 0.04f), 0.045f), Kit.Skin);
        }
        Vector2[] torso = { new(0, 0.5f), new(0.22f, 0.5f), new(0.19f, 0.85f), new(0.18f, 1.12f), new(0.16f, 1.2f), new(0.06f, 1.25f), new(0, 1.26f) };
        Add(MeshBuilder.Lathe(torso, kurta, 8, smooth: false), Matrix4x4.Identity, Rgba.White);
        var head = new Vector3(0, 1.36f, 0);
        Add(Unit.Sphere6, Kit.At(head, default, new Vector3(0.1f, 0.11f, 0.1f)), Kit.Skin);
        for (int s = -1; s <= 1; s += 2)
            Add(Unit.Sphere6, Kit.Ball(head + new Vector3(s * 0.035f, 0.02f, 0.09f), 0.014f), Kit.Ink);
        // a round cap with a short peak, so which way he faces reads from afar
        Add(Unit.Cylinder8, Kit.At(head + new Vector3(0, 0.08f, 0), default, new Vector3(0.105f, 0.07f, 0.105f)), Kit.Marigold);
        Add(Unit.Box, Kit.Sized(head + new Vector3(0, 0.05f, 0.12f), new Vector3(0.14f, 0.015f, 0.09f)), Kit.Marigold);
        body.Into(Kit.Child(boy, FigureBody), "fairgoer");
        return boy;
    }

    /// <summary>
    /// The snack stall, 3 wide and 1.8 deep, built with its counter toward -z: one solid box
    /// around it, tagged "samosamenu", which the figure bumps into.
    /// </summary>
    public static SceneObject SnackStall(SceneObject parent, Vector3 at, float yaw)
    {
        ArgumentNullException.ThrowIfNull(parent);
        const float w = 3f, d = 1.8f;
        var stall = Kit.Child(parent, Stall, at, new Vector3(0, yaw, 0));
        stall.Tag = Detectshopmenu.Stall;
        stall.AddComponent(new BoxCollider { Size = new Vector3(w, 2.6f, d), Center = new Vector3(0, 1.3f, 0) });

        var frame = new Parts();
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sz = -1; sz <= 1; sz += 2)
                frame.Add(Unit.Cylinder6, Kit.Between(new Vector3(sx * w / 2, 0, sz * d / 2), new Vector3(sx * w / 2, sz < 0 ? 2.4f : 2.8f, sz * d / 2), 0.06f), Kit.Wood);
        frame.Add(Unit.Box, Kit.Sized(new Vector3(0, 1.5f, d / 2), new Vector3(w, 2.9f, 0.06f)), new Rgba(110, 50, 40));
        const int strips = 10;
        for (int i = 0; i < strips; i++)
        {
            float x = -w / 2 + w * (i + 0.5f) / strips;
            frame.Add(Unit.Box, Kit.Sized(new Vector3(x, 2.6f, -0.1f), new Vector3(w / strips + 0.005f, 0.04f, d + 0.6f), new Vector3(-14, 0, 0)), i % 2 == 0 ? Kit.Saffron : Kit.Cream);
        }
        // a board on the back wall over the awning
        frame.Add(Unit.Box, Kit.Sized(new Vector3(0, 3.2f, d / 2 - 0.05f), new Vector3(1.8f, 0.55f, 0.08f)), Kit.DeepRed);
        frame.Add(Unit.Box, Kit.Sized(new Vector3(0, 3.2f, d / 2 - 0.1f), new Vector3(1.6f, 0.38f, 0.02f)), Kit.Gold);
        frame.Into(Kit.Child(stall, "Frame"), "snackstall");

        var counter = new Parts();
        counter.Add(Unit.Box, Kit.Sized(new Vector3(0, 0.5f, -d / 2 + 0.3f), new Vector3(w, 1f, 0.6f)), Kit.Wood);
        counter.Add(Unit.Box, Kit.Sized(new Vector3(0, 0.5f, -d / 2 - 0.01f), new Vector3(w - 0.2f, 0.7f, 0.02f)), Kit.Marigold);
        // a steaming kadhai and a tray on the counter
        counter.Add(MeshBuilder.Lathe([new(0, 0), new(0.25f, 0.03f), new(0.32f, 0.16f)], new Rgba(60, 55, 55), 10), Kit.At(new Vector3(0.9f, 1.0f, -d / 2 + 0.3f)));
        counter.Add(Unit.Cylinder8, Kit.At(new Vector3(-0.6f, 1.01f, -d / 2 + 0.3f), default, new Vector3(0.5f, 0.02f, 0.3f)), new Rgba(190, 190, 200));
        counter.Into(Kit.Child(stall, StallCounter), "counter");

        // golden triangles and half-moons, so the two snacks are told apart at a glance
        var samosas = new Parts();
        Vector2[] triangle = { new(-0.09f, 0), new(0.09f, 0), new(0, 0.14f) };
        for (int i = 0; i < 5; i++)
            samosas.Add(MeshBuilder.Extrude(triangle, 0.07f, Rgba.White), Kit.At(new Vector3(-0.9f + i * 0.14f, 1.03f, -d / 2 + 0.3f), new Vector3(0, i * 25, 0)), new Rgba(215, 150, 55));
        samosas.Into(Kit.Child(stall, StallSamosas), "samosas");
        var ghuziyas = new Parts();
        var moon = new Vector2[7];
        for (int i = 0; i < moon.Length; i++)
        {
            float a = MathF.PI * i / (moon.Length - 1);
            moon[i] = new Vector2(MathF.Cos(a) * 0.09f, MathF.Sin(a) * 0.09f);
        }
        for (int i = 0; i < 4; i++)
            ghuziyas.Add(MeshBuilder.Extrude(moon, 0.04f, Rgba.White), Kit.At(new Vector3(0.2f + i * 0.16f, 1.02f, -d / 2 + 0.25f), new Vector3(-90, i * 30, 0)), new Rgba(235, 195, 120));
        ghuziyas.Into(Kit.Child(stall, StallGhuziyas), "ghuziyas");
        return stall;
    }

    /// <summary>A patch of fair ground, its top at <paramref name="top"/>: grass, a dirt path and a solid floor.</summary>
    public static SceneObject Patch(SceneObject parent, Vector3 top, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var ground = Kit.Child(parent, Ground, top);
        const float thick = 0.5f;
        ground.AddComponent(new BoxCollider { Size = new Vector3(size.X, thick, size.Y), Center = new Vector3(0, -thick / 2, 0) });
        var p = new Parts();
        p.Add(MeshBuilder.Plane(size, new Rgba(58, 92, 48)));
        p.Add(MeshBuilder.Plane(new Vector2(3, size.Y * 0.8f), new Rgba(150, 112, 78)), Kit.At(0, 0.01f, 0));
        p.Into(ground, "stallground");
        return ground;
    }

    /// <summary>
    /// A round tent whose wall is solid (a box inside the round wall, so a walker is stopped at
    /// about its edge), its floor at the parent's origin plus <paramref name="at"/>.
    /// </summary>
    public static SceneObject SolidTent(SceneObject parent, Vector3 at, float radius, Rgba a, Rgba b)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var tent = Kit.Child(parent, "Tent", at);
        float side = radius * 1.6f;
        tent.AddComponent(new BoxCollider { Size = new Vector3(side, radius, side), Center = new Vector3(0, radius / 2, 0) });
        var p = new Parts();
        FairArt.Tent(p, Vector3.Zero, radius, a, b);
        p.Into(tent, "tent");
        return tent;
    }

    /// <summary>
    /// What stands around the stall so it reads as the fair: trees along the edges and a row of
    /// lantern poles with bulbs strung between them, from <paramref name="from"/> to <paramref name="to"/>.
    /// </summary>
    public static void Surroundings(SceneObject parent, Vector3[] trees, Vector3 from, Vector3 to, int poles, int seed)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(trees);
        var rnd = new GameRandom(seed);
        var green = new Parts();
        foreach (var at in trees) FairArt.Tree(green, at, rnd);
        green.Into(Kit.Child(parent, "Trees"), "stalltrees");

        var wood = new Parts();
        var glow = new Parts();
        Rgba[] bulbs = { new(255, 220, 130), new(255, 120, 90), new(255, 240, 200), new(255, 140, 220) };
        Vector3? last = null;
        for (int i = 0; i < poles; i++)
        {
            var foot = Vector3.Lerp(from, to, i / (float)Math.Max(1, poles - 1));
            var top = foot + new Vector3(0, 3.4f, 0);
            wood.Add(Unit.Cylinder6, Kit.Between(foot, top, 0.06f), Kit.Wood);
            glow.Glow(MeshBuilder.Lathe([new(0, -0.2f), new(0.12f, -0.15f), new(0.16f, 0), new(0.12f, 0.15f), new(0, 0.2f)], Rgba.White, 6),
                Kit.At(top + new Vector3(0, -0.4f, 0.18f)), i % 2 == 0 ? new Rgba(255, 110, 60) : new Rgba(255, 190, 80));
            if (last is { } prev)
            {
                const int count = 8;
                for (int k = 1; k <= count; k++)
                    glow.Glow(Unit.Bulb, Kit.Ball(FairArt.Sag(prev, top, k / (count + 1f), 0.4f), 0.06f), bulbs[(i + k) % bulbs.Length]);
            }
            last = top;
        }
        wood.Into(Kit.Child(parent, "Poles"), "stallpoles");
        glow.Into(Kit.Child(parent, "Lanterns"), "stalllanterns");
    }

    /// <summary>
    /// The coin template (not in any scene): a gold disc standing on edge so its spin shows,
    /// a trigger ball to be collected through, and <see cref="Coin"/>.
    /// </summary>
    public static SceneObject CoinTemplate()
    {
        var coin = new SceneObject(CoinName);
        coin.AddComponent(new SphereCollider { Radius = 0.3f, IsTrigger = true });
        var p = new Parts();
        p.Add(Unit.Cylinder8, Kit.At(Vector3.Zero, new Vector3(90, 0, 0), new Vector3(0.25f, 0.04f, 0.25f)), Kit.Gold);
        p.Add(Unit.Cylinder8, Kit.At(Vector3.Zero, new Vector3(90, 0, 0), new Vector3(0.17f, 0.05f, 0.17f)), Kit.Marigold);
        p.Into(coin, "coin");
        coin.AddComponent(new Coin());
        return coin;
    }
}
