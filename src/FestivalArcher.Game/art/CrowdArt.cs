using System.Globalization;
using System.Numerics;
using FestivalArcher.Engine;

namespace FestivalArcher.Game.Art;

/// <summary>
/// Crowds of low-poly spectators, in two rows along local x (0.6 apart, the back row on a bench),
/// facing local +z, centred on the parent's origin. Each crowd root carries a state animator:
/// <see cref="Build"/> gives the states "idle crowd" (the default, standing) and "crowd"
/// (cheering: arms pumping overhead, jumping); <see cref="BuildSecond"/> gives "Idle" (the
/// default) and "hailing" (waving one arm). Every spectator moves a little out of step.
/// The fair leaves a path for them behind the rope at x ≈ -4.3: turned by yaw 90 there, they
/// face the range.
/// </summary>
public static class CrowdArt
{
    public const string IdleCrowd = "idle crowd", Cheer = "crowd";
    public const string SecondIdle = "Idle", Hailing = "hailing";
    /// <summary>Room each spectator takes along x.</summary>
    public const float Spacing = 0.6f;

    static readonly Rgba[] Clothes =
    {
        Kit.Saffron, Kit.Magenta, Kit.Teal, Kit.Emerald, Kit.Royal, Kit.DeepRed, Kit.Marigold,
        new(240, 240, 230), new(120, 60, 160), new(250, 120, 150),
    };
    static readonly Rgba[] Skins = { new(205, 150, 110), new(175, 120, 85), new(225, 175, 135), new(150, 100, 70) };

    public static SceneObject Build(SceneObject parent, int count, int seed) =>
        Make(parent, "crowd", count, seed, IdleCrowd, Cheer, cheering: true);

    public static SceneObject BuildSecond(SceneObject parent, int count, int seed) =>
        Make(parent, "newcrowd", count, seed, SecondIdle, Hailing, cheering: false);

    static SceneObject Make(SceneObject parent, string name, int count, int seed, string idle, string happy, bool cheering)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = Kit.Child(parent, name);
        var rnd = new GameRandom(seed);
        count = Math.Max(0, count);
        int front = (count + 1) / 2;
        var people = new List<(SceneObject who, Vector3 at, float phase)>(count);
        for (int i = 0; i < count; i++)
        {
            bool back = i >= front;
            int inRow = back ? i - front : i;
            int rowCount = back ? count - front : front;
            float x = (inRow - (rowCount - 1) / 2f) * Spacing + (back ? Spacing / 2 : 0) + rnd.Range(-0.08f, 0.08f);
            var at = new Vector3(x, back ? 0.3f : 0, back ? -Spacing : rnd.Range(-0.08f, 0.08f));
            var who = Person(root, "P" + i.ToString(CultureInfo.InvariantCulture), at, rnd);
            people.Add((who, at, rnd.Value()));
        }
        if (count > front)
        {
            float width = (count - front) * Spacing + 0.4f;
            var bench = new Parts();
            bench.Add(Unit.Box, Kit.Sized(new Vector3(Spacing / 2, 0.15f, -Spacing), new Vector3(width, 0.3f, 0.5f)), Kit.Wood);
            bench.Into(Kit.Child(root, "Bench"), name + "-bench");
        }

        var animator = new Animator();
        animator.AddState(idle, Motion(idle, 3f, people, Standing));
        animator.AddState(happy, Motion(happy, cheering ? 0.9f : 1.2f, people, cheering ? Cheering : Waving));
        root.AddComponent(animator);
        return root;
    }

    /// <summary>A pose at a fraction u of the loop: height above the stand, left and right arm roll, body roll.</summary>
    delegate (float lift, float armL, float armR, float lean) Pose(float u);

    static (float, float, float, float) Standing(float u)
    {
        float s = MathF.Sin(MathF.Tau * u);
        return (0, -6 + 3 * s, 6 + 3 * s, 2 * s);
    }

    static (float, float, float, float) Cheering(float u)
    {
        float s = MathF.Sin(MathF.Tau * u);
        return (0.14f * MathF.Max(0, s), -150 - 20 * s, 150 + 20 * s, 0);
    }

    static (float, float, float, float) Waving(float u)
    {
        float s = MathF.Sin(MathF.Tau * u * 2);
        return (0.02f * MathF.Abs(s), -10, 145 + 25 * s, -3 * s);
    }

    static AnimationClip Motion(string name, float length, List<(SceneObject who, Vector3 at, float phase)> people, Pose pose)
    {
        const int keys = 8;
        var clip = AnimationClip.Build(name, length, WrapMode.Loop);
        var lift = new (float, Vector3)[keys + 1];
        var left = new (float, Vector3)[keys + 1];
        var right = new (float, Vector3)[keys + 1];
        var lean = new (float, Vector3)[keys + 1];
        foreach (var (who, at, phase) in people)
        {
            for (int k = 0; k <= keys; k++)
            {
                float t = length * k / keys;
                var (y, l, r, b) = pose((k / (float)keys + phase) % 1f);
                lift[k] = (t, at + new Vector3(0, y, 0));
                left[k] = (t, new Vector3(0, 0, l));
                right[k] = (t, new Vector3(0, 0, r));
                lean[k] = (t, new Vector3(0, 0, b));
            }
            clip.Position(who.Name, lift).Rotation(who.Name + "/ArmL", left).Rotation(who.Name + "/ArmR", right).Rotation(who.Name + "/Body", lean);
        }
        return clip.Done();
    }

    /// <summary>One spectator about 1.4 to 1.7 tall: legs, a tunic, a head with hair, cap or turban, and two arms.</summary>
    static SceneObject Person(SceneObject root, string name, Vector3 at, GameRandom rnd)
    {
        var who = Kit.Child(root, name, at);
        float k = rnd.Range(0.85f, 1.03f);
        var cloth = Clothes[rnd.Range(0, Clothes.Length)];
        var skin = Skins[rnd.Range(0, Skins.Length)];
        var legs = rnd.Range(0, 2) == 0 ? Kit.Cream : new Rgba(60, 55, 80);
        var body = new Parts();
        for (int s = -1; s <= 1; s += 2)
            body.Add(Unit.Box, Kit.Sized(new Vector3(s * 0.08f, 0.42f * k, 0), new Vector3(0.1f, 0.84f * k, 0.12f)), legs);
        Vector2[] tunic = { new(0, 0.6f * k), new(0.22f, 0.6f * k), new(0.18f, 1.3f * k), new(0.08f, 1.38f * k), new(0, 1.39f * k) };
        body.Add(MeshBuilder.Lathe(tunic, cloth, 6, smooth: false));
        var head = new Vector3(0, 1.5f * k, 0);
        body.Add(Unit.Sphere6, Kit.At(head, default, new Vector3(0.1f, 0.12f, 0.1f)), skin);
        switch (rnd.Range(0, 3))
        {
            case 0: // hair
                body.Add(Unit.Sphere6, Kit.At(head + new Vector3(0, 0.04f, -0.02f), default, new Vector3(0.105f, 0.1f, 0.105f)), Kit.Ink);
                break;
            case 1: // turban
                body.Add(Unit.Cylinder6, Kit.At(head + new Vector3(0, 0.08f, 0), new Vector3(-8, 0, 0), new Vector3(0.12f, 0.1f, 0.12f)), Clothes[rnd.Range(0, Clothes.Length)]);
                break;
            default: // cap
                body.Add(Unit.Cone6, Kit.At(head + new Vector3(0, 0.12f, 0), default, new Vector3(0.1f, 0.1f, 0.1f)), Clothes[rnd.Range(0, Clothes.Length)]);
                break;
        }
        body.Into(Kit.Child(who, "Body"), name);
        for (int s = -1; s <= 1; s += 2)
        {
            var arm = Kit.Child(who, s < 0 ? "ArmL" : "ArmR", new Vector3(s * 0.2f, 1.3f * k, 0));
            var p = new Parts();
            p.Add(Unit.Box, Kit.Sized(new Vector3(0, -0.26f, 0), new Vector3(0.08f, 0.52f, 0.08f)), cloth);
            p.Add(Unit.Box, Kit.Sized(new Vector3(0, -0.55f, 0), new Vector3(0.07f, 0.08f, 0.07f)), skin);
            p.Into(arm, name + arm.Name);
        }
        return who;
    }
}
