using System.Numerics;
using FestivalArcher.Engine;

namespace FestivalArcher.Game.Art;

/// <summary>
/// What <see cref="EffigyArt.Build"/> made. Root carries the clip animation, which moves only
/// its children, so Root's own placement is the scene's (lean it back to match the targets);
/// Figure is the swaying pivot at the base; Body is the robed torso (the volume for the effigy's
/// body goes there: a box of <see cref="BodySize"/> centred on Body, which sits at
/// <see cref="BodyCentre"/> in Root's frame); Head holds the head or heads. <see cref="Front"/>
/// traces the front of the robe, chest and face along x = 0 as (y, z) points in Root's frame,
/// from the hem up to the face, so the scene can stand the target just before it.
/// </summary>
public sealed record EffigyParts(
    SceneObject Root, SceneObject Figure, SceneObject Body, SceneObject Head, ClipAnimation Animation,
    Vector3 BodySize, Vector3 BodyCentre, float Height, string IdleClip, string HitClip, IReadOnlyList<Vector2> Front);

/// <summary>
/// The three giant effigies, about 4 units tall, standing at the parent's origin and facing -z
/// (toward the archer). Clips on Root: "Idle" (a slow sway, looping, the default) and the hit
/// shudder, played once: "take hit", except "takehit" for ravan2.
/// </summary>
public static class EffigyArt
{
    public const string Idle = "Idle";

    static readonly Mesh Moustache = BuildMoustache();

    /// <summary>model is "ravan", "ravan2" or "ravan3" (or "raavan1".."raavan3"); anything else throws.</summary>
    public static EffigyParts Build(SceneObject parent, string model)
    {
        ArgumentNullException.ThrowIfNull(parent);
        return model switch
        {
            "ravan" or "raavan1" => Classic(parent, model),
            "ravan2" or "raavan2" => TenHeaded(parent, model),
            "ravan3" or "raavan3" => Crowned(parent, model),
            _ => throw new ArgumentException($"no effigy \"{model}\"", nameof(model)),
        };
    }

    // ---------------- ravan: red and gold, one great head, sword and shield ----------------

    static EffigyParts Classic(SceneObject parent, string name)
    {
        var bodyCentre = new Vector3(0, 2.0f, 0);
        var headCentre = new Vector3(0, 3.5f, 0);
        var (root, figure, body, head) = Skeleton(parent, name, bodyCentre, headCentre);

        StandOnLegs(root, name, new Vector3(1.8f, 0.16f, 1.0f), Kit.Wood, 0.25f, Kit.Cream, Kit.Gold);

        var t = new Parts(bodyCentre);
        // pleated red robe with gold hems
        Vector2[] robe = { new(0.78f, 0.9f), new(0.62f, 1.55f), new(0.5f, 2.1f) };
        t.Add(MeshBuilder.Lathe(robe, Kit.DeepRed, 10, smooth: false));
        Band(t, 0.8f, 0.9f, 1.0f, Kit.Gold);
        Band(t, 0.56f, 1.8f, 1.86f, Kit.Gold);
        Vector2[] chest = { new(0.5f, 2.1f), new(0.56f, 2.5f), new(0.6f, 2.85f), new(0.3f, 3.15f), new(0, 3.2f) };
        t.Add(MeshBuilder.Lathe(chest, Kit.Marigold, 10, smooth: false));
        // chest plate and necklace
        t.Add(Unit.Box, Kit.Sized(new Vector3(0, 2.55f, -0.5f), new Vector3(0.5f, 0.55f, 0.08f)), Kit.DeepRed);
        t.Add(MeshBuilder.Torus(0.38f, 0.04f, Kit.Gold, 10, 4), Kit.At(new Vector3(0, 2.95f, -0.06f), new Vector3(-25, 0, 0)));
        for (int k = -1; k <= 1; k++)
            t.Add(Unit.Sphere6, Kit.Ball(new Vector3(k * 0.14f, 2.62f, -0.55f), 0.06f), new Rgba(40, 200, 120));
        // arms: sword raised in the right hand, shield on the left
        Arm(t, new Vector3(0.6f, 2.85f, 0), new Vector3(0.9f, 2.3f, -0.15f), new Vector3(0.95f, 1.95f, -0.45f), Kit.Marigold, Kit.Skin);
        Arm(t, new Vector3(-0.6f, 2.85f, 0), new Vector3(-0.9f, 2.3f, -0.15f), new Vector3(-0.92f, 1.95f, -0.45f), Kit.Marigold, Kit.Skin);
        t.Add(Unit.Box, Kit.Between(new Vector3(0.95f, 1.95f, -0.45f), new Vector3(1.05f, 3.4f, -0.5f), new Vector2(0.13f, 0.03f)), new Rgba(210, 215, 225));
        t.Add(Unit.Box, Kit.Sized(new Vector3(0.95f, 2.1f, -0.46f), new Vector3(0.32f, 0.06f, 0.08f)), Kit.Gold);
        t.Add(Unit.Cylinder8, Kit.At(new Vector3(-0.98f, 1.95f, -0.6f), new Vector3(90, 0, 0), new Vector3(0.42f, 0.06f, 0.42f)), Kit.Gold);
        t.Add(Unit.Cylinder8, Kit.At(new Vector3(-0.98f, 1.95f, -0.64f), new Vector3(90, 0, 0), new Vector3(0.14f, 0.04f, 0.14f)), Kit.DeepRed);
        t.Into(body, name + "-body");

        var h = new Parts(headCentre);
        Face(h, headCentre, 0.4f, new Rgba(235, 180, 130), Kit.Ink, fierce: 1);
        Crown(h, headCentre + new Vector3(0, 0.36f, 0), 0.36f, Kit.Gold, Kit.DeepRed, spikes: 5, height: 0.45f);
        h.Into(head, name + "-head");

        return Finish(root, figure, body, head, new Vector3(1.7f, 2.3f, 1.1f), bodyCentre, 4.25f, "take hit", FrontOf(robe, chest, headCentre, 0.4f));
    }

    // ---------------- ravan2: ten heads in a row, green robe, mace ----------------

    static EffigyParts TenHeaded(SceneObject parent, string name)
    {
        var bodyCentre = new Vector3(0, 1.95f, 0);
        var headCentre = new Vector3(0, 3.45f, 0);
        var (root, figure, body, head) = Skeleton(parent, name, bodyCentre, headCentre);

        StandOnLegs(root, name, new Vector3(2.0f, 0.2f, 1.1f), new Rgba(90, 60, 40), 0.3f, Kit.Gold, Kit.DeepRed);

        var t = new Parts(bodyCentre);
        Vector2[] robe = { new(0.85f, 0.85f), new(0.7f, 1.5f), new(0.58f, 2.05f) };
        t.Add(MeshBuilder.Lathe(robe, Kit.Emerald, 10, smooth: false));
        Band(t, 0.87f, 0.85f, 0.97f, Kit.Gold);
        Band(t, 0.74f, 1.35f, 1.42f, Kit.Marigold);
        Band(t, 0.64f, 1.8f, 1.87f, Kit.Gold);
        Vector2[] chest = { new(0.58f, 2.05f), new(0.68f, 2.45f), new(0.7f, 2.85f), new(0.32f, 3.12f), new(0, 3.16f) };
        t.Add(MeshBuilder.Lathe(chest, Kit.Saffron, 10, smooth: false));
        Band(t, 0.69f, 2.38f, 2.5f, Kit.Emerald);
        // both arms raised, a gold mace in the right hand
        Arm(t, new Vector3(0.68f, 2.85f, 0), new Vector3(1.05f, 3.0f, -0.1f), new Vector3(1.2f, 3.45f, -0.3f), Kit.Saffron, Kit.Skin);
        Arm(t, new Vector3(-0.68f, 2.85f, 0), new Vector3(-1.05f, 2.5f, -0.1f), new Vector3(-1.0f, 2.1f, -0.4f), Kit.Saffron, Kit.Skin);
        t.Add(Unit.Cylinder6, Kit.Between(new Vector3(1.2f, 3.0f, -0.3f), new Vector3(1.25f, 4.1f, -0.35f), 0.05f), Kit.Wood);
        t.Add(Unit.Sphere10, Kit.At(new Vector3(1.26f, 4.2f, -0.36f), default, new Vector3(0.2f, 0.26f, 0.2f)), Kit.Gold);
        t.Add(Unit.Cone6, Kit.At(new Vector3(1.26f, 4.5f, -0.36f), default, new Vector3(0.06f, 0.16f, 0.06f)), Kit.Gold);
        t.Into(body, name + "-body");

        // the great head in the middle, nine smaller ones beside and above it
        var h = new Parts(headCentre);
        Face(h, headCentre, 0.36f, new Rgba(240, 190, 140), Kit.Ink, fierce: 1);
        Crown(h, headCentre + new Vector3(0, 0.32f, 0), 0.32f, Kit.Gold, Kit.Emerald, spikes: 3, height: 0.35f);
        float[] offsets = { 0.66f, 1.18f, 1.66f, 2.1f };
        // the bamboo bar the side heads are tied to
        h.Add(Unit.Cylinder6, Kit.Between(headCentre + new Vector3(-2.15f, -0.1f, 0.45f), headCentre + new Vector3(2.15f, -0.1f, 0.45f), 0.05f), Kit.Bamboo);
        for (int side = -1; side <= 1; side += 2)
            for (int i = 0; i < offsets.Length; i++)
            {
                float r = 0.29f - i * 0.02f;
                var c = headCentre + new Vector3(side * offsets[i], -0.04f * i, 0.08f * (i + 1));
                Face(h, c, r, i % 2 == 0 ? new Rgba(230, 175, 125) : new Rgba(215, 160, 115), Kit.Ink, fierce: 0, great: false);
                Crown(h, c + new Vector3(0, r * 0.85f, 0), r * 0.85f, Kit.Gold, i % 2 == 0 ? Kit.DeepRed : Kit.Emerald, spikes: 0, height: r);
            }
        var top = headCentre + new Vector3(0, 0.9f, 0.12f);
        Face(h, top, 0.24f, new Rgba(225, 170, 120), Kit.Ink, fierce: 0, great: false);
        Crown(h, top + new Vector3(0, 0.2f, 0), 0.2f, Kit.Gold, Kit.DeepRed, spikes: 0, height: 0.26f);
        h.Into(head, name + "-heads");

        return Finish(root, figure, body, head, new Vector3(1.9f, 2.2f, 1.2f), bodyCentre, 4.6f, "takehit", FrontOf(robe, chest, headCentre, 0.36f));
    }

    // ---------------- ravan3: blue face, tall tiered crown, striped skirt, trident ----------------

    static EffigyParts Crowned(SceneObject parent, string name)
    {
        var bodyCentre = new Vector3(0, 1.9f, 0);
        var headCentre = new Vector3(0, 3.3f, 0);
        var (root, figure, body, head) = Skeleton(parent, name, bodyCentre, headCentre);

        var b = new Parts();
        b.Add(Unit.Cylinder8, Kit.At(new Vector3(0, 0.1f, 0), default, new Vector3(1.0f, 0.2f, 1.0f)), new Rgba(100, 70, 50));
        b.Add(Unit.Cylinder8, Kit.At(new Vector3(0, 0.25f, 0), default, new Vector3(0.85f, 0.1f, 0.85f)), Kit.Gold);
        b.Into(Kit.Child(root, "Base"), name + "-base");

        var t = new Parts(bodyCentre);
        // a flared skirt in painted stripes
        Rgba[] stripes = { new(110, 40, 150), Kit.Magenta, Kit.Gold, new(110, 40, 150), Kit.Teal, Kit.Magenta };
        float y0 = 0.3f, y1 = 2.0f;
        for (int i = 0; i < stripes.Length; i++)
        {
            float a = y0 + (y1 - y0) * i / stripes.Length, c = y0 + (y1 - y0) * (i + 1) / stripes.Length;
            float ra = 0.9f - (a - y0) * 0.27f, rc = 0.9f - (c - y0) * 0.27f;
            Vector2[] band = i == 0 ? new[] { new Vector2(0, a), new Vector2(ra, a), new Vector2(rc, c) } : new[] { new Vector2(ra, a), new Vector2(rc, c) };
            t.Add(MeshBuilder.Lathe(band, stripes[i], 12, smooth: false));
        }
        Vector2[] chest = { new(0.44f, 2.0f), new(0.5f, 2.35f), new(0.55f, 2.72f), new(0.26f, 2.98f), new(0, 3.02f) };
        t.Add(MeshBuilder.Lathe(chest, Kit.Teal, 10, smooth: false));
        Band(t, 0.47f, 1.99f, 2.11f, Kit.Gold);
        t.Add(MeshBuilder.Torus(0.3f, 0.035f, Kit.Gold, 10, 4), Kit.At(new Vector3(0, 2.8f, -0.05f), new Vector3(-20, 0, 0)));
        var blue = new Rgba(70, 110, 205);
        // right arm raised with a trident, left hand on the hip
        Arm(t, new Vector3(0.55f, 2.7f, 0), new Vector3(0.9f, 2.85f, -0.1f), new Vector3(1.0f, 3.3f, -0.25f), Kit.Teal, blue);
        Arm(t, new Vector3(-0.55f, 2.7f, 0), new Vector3(-0.85f, 2.3f, 0.0f), new Vector3(-0.5f, 2.05f, -0.35f), Kit.Teal, blue);
        t.Add(Unit.Cylinder6, Kit.Between(new Vector3(1.0f, 1.2f, -0.25f), new Vector3(1.0f, 4.1f, -0.25f), 0.035f), new Rgba(200, 200, 210));
        t.Add(Unit.Box, Kit.Sized(new Vector3(1.0f, 4.05f, -0.25f), new Vector3(0.42f, 0.05f, 0.05f)), new Rgba(200, 200, 210));
        for (int k = -1; k <= 1; k++)
            t.Add(Unit.Cone6, Kit.At(new Vector3(1.0f + k * 0.19f, 4.22f + (k == 0 ? 0.06f : 0), -0.25f), default, new Vector3(0.05f, 0.3f, 0.05f)), new Rgba(220, 220, 230));
        t.Into(body, name + "-body");

        var h = new Parts(headCentre);
        Face(h, headCentre, 0.36f, blue, Kit.Ink, fierce: 2);
        // fangs and gold ear rings
        for (int s = -1; s <= 1; s += 2)
        {
            h.Add(Unit.Cone6, Kit.At(headCentre + new Vector3(s * 0.07f, -0.2f, -0.33f), new Vector3(180, 0, 0), new Vector3(0.025f, 0.09f, 0.025f)), Kit.Cream);
            h.Add(MeshBuilder.Torus(0.07f, 0.018f, Kit.Gold, 8, 4), Kit.At(headCentre + new Vector3(s * 0.38f, -0.16f, 0), new Vector3(0, 0, 90)));
        }
        // three tiers, each narrower, with a jewel finial
        var crownBase = headCentre + new Vector3(0, 0.3f, 0);
        Rgba[] tiers = { Kit.Gold, Kit.DeepRed, Kit.Gold };
        for (int i = 0; i < 3; i++)
        {
            float r = 0.34f - i * 0.08f;
            h.Add(Unit.Cylinder8, Kit.At(crownBase + new Vector3(0, 0.1f + i * 0.2f, 0), default, new Vector3(r, 0.2f, r)), tiers[i]);
            h.Add(Unit.Sphere6, Kit.Ball(crownBase + new Vector3(0, 0.1f + i * 0.2f, -r), 0.04f), i == 1 ? Kit.Gold : new Rgba(40, 200, 120));
        }
        h.Add(Unit.Cone8, Kit.At(crownBase + new Vector3(0, 0.78f, 0), default, new Vector3(0.12f, 0.36f, 0.12f)), Kit.Gold);
        h.Add(Unit.Sphere6, Kit.Ball(crownBase + new Vector3(0, 0.98f, 0), 0.06f), Kit.DeepRed);
        h.Into(head, name + "-head");

        return Finish(root, figure, body, head, new Vector3(1.8f, 2.5f, 1.1f), bodyCentre, 4.34f, "take hit",
            FrontOf(new[] { new Vector2(0.9f, y0), new Vector2(0.9f - (y1 - y0) * 0.27f, y1) }, chest, headCentre, 0.36f));
    }

    // ---------------- shared pieces ----------------

    static (SceneObject root, SceneObject figure, SceneObject body, SceneObject head) Skeleton(SceneObject parent, string name, Vector3 bodyCentre, Vector3 headCentre)
    {
        var root = Kit.Child(parent, name);
        var figure = Kit.Child(root, "Figure");
        var body = Kit.Child(figure, "Body", bodyCentre);
        var head = Kit.Child(figure, "Head", headCentre);
        return (root, figure, body, head);
    }

    /// <summary>The front line of lathed robe and chest profiles (radius, height), then the face.</summary>
    static Vector2[] FrontOf(Vector2[] robe, Vector2[] chest, Vector3 headCentre, float headRadius)
    {
        var front = new List<Vector2>();
        foreach (var p in robe.Concat(chest))
            if (p.X > 0.2f && (front.Count == 0 || p.Y > front[^1].X)) front.Add(new Vector2(p.Y, -p.X));
        front.Add(new Vector2(headCentre.Y, -headRadius * 0.95f));
        return front.ToArray();
    }

    static EffigyParts Finish(SceneObject root, SceneObject figure, SceneObject body, SceneObject head, Vector3 bodySize, Vector3 bodyCentre, float height, string hit, Vector2[] front)
    {
        // clips go in before the component joins the scene, so it starts the default when active
        var anim = new ClipAnimation();
        anim.AddClip(AnimationClip.Build(Idle, 4f, WrapMode.Loop)
            .Rotation("Figure", (0, Vector3.Zero), (1, new Vector3(0, 0, 1.2f)), (2, Vector3.Zero), (3, new Vector3(0, 0, -1.2f)), (4, Vector3.Zero))
            .Rotation("Figure/Head", (0, Vector3.Zero), (1, new Vector3(0, 5, 0)), (2, Vector3.Zero), (3, new Vector3(0, -5, 0)), (4, Vector3.Zero))
            .Done(), asDefault: true);
        // knocked back from the front (+x tilts the top away, toward +z), then a dying shiver
        anim.AddClip(AnimationClip.Build(hit, 1.2f, WrapMode.Once)
            .Rotation("Figure", (0, Vector3.Zero), (0.08f, new Vector3(7, 0, 2)), (0.2f, new Vector3(-3, 0, -2.5f)), (0.32f, new Vector3(4, 0, 2)),
                (0.46f, new Vector3(-2, 0, -1.5f)), (0.62f, new Vector3(1.5f, 0, 1)), (0.85f, new Vector3(-0.5f, 0, 0)), (1.2f, Vector3.Zero))
            .Rotation("Figure/Head", (0, Vector3.Zero), (0.1f, new Vector3(-8, 10, 0)), (0.25f, new Vector3(4, -9, 0)), (0.4f, new Vector3(-3, 6, 0)),
                (0.6f, new Vector3(1, -3, 0)), (1.2f, Vector3.Zero))
            .Done());
        root.AddComponent(anim);
        return new EffigyParts(root, figure, body, head, anim, bodySize, bodyCentre, height, Idle, hit, front);
    }

    /// <summary>The unswaying base: a platform with its bamboo frame, and two legs in trousers and shoes.</summary>
    static void StandOnLegs(SceneObject root, string name, Vector3 platform, Rgba wood, float legX, Rgba cloth, Rgba shoe)
    {
        var b = new Parts();
        Platform(b, platform, wood);
        Leg(b, -legX, cloth, shoe);
        Leg(b, legX, cloth, shoe);
        b.Into(Kit.Child(root, "Base"), name + "-base");
    }

    static void Platform(Parts p, Vector3 size, Rgba color)
    {
        p.Add(Unit.Box, Kit.Sized(new Vector3(0, size.Y / 2, 0), size), color);
        // bamboo frame poles at the corners, as the effigy makers tie them
        for (int sx = -1; sx <= 1; sx += 2)
            p.Add(Unit.Cylinder6, Kit.Between(new Vector3(sx * size.X * 0.42f, size.Y, size.Z * 0.3f), new Vector3(sx * 0.3f, 1.3f, 0.25f), 0.035f), Kit.Bamboo);
    }

    static void Leg(Parts p, float x, Rgba cloth, Rgba shoe)
    {
        p.Add(Unit.Cylinder6, Kit.Between(new Vector3(x, 0.15f, 0), new Vector3(x * 0.9f, 1.05f, 0), 0.13f), cloth);
        p.Add(Unit.Box, Kit.Sized(new Vector3(x, 0.2f, -0.08f), new Vector3(0.22f, 0.1f, 0.36f)), shoe);
    }

    static void Band(Parts p, float radius, float y0, float y1, Rgba color) =>
        p.Add(MeshBuilder.Cylinder(radius, y1 - y0, color, 10, caps: false), Kit.At(0, (y0 + y1) / 2, 0));

    static void Arm(Parts p, Vector3 shoulder, Vector3 elbow, Vector3 hand, Rgba sleeve, Rgba skin)
    {
        p.Add(Unit.Sphere6, Kit.Ball(shoulder, 0.17f), sleeve);
        p.Add(Unit.Cylinder6, Kit.Between(shoulder, elbow, 0.13f), sleeve);
        p.Add(Unit.Cylinder6, Kit.Between(elbow, hand, 0.1f), skin);
        p.Add(Unit.Box, Kit.Sized(elbow + (hand - elbow) * 0.7f, new Vector3(0.24f, 0.06f, 0.24f)), Kit.Gold);
        p.Add(Unit.Sphere6, Kit.Ball(hand, 0.12f), skin);
    }

    /// <summary>
    /// A face on a sphere, looking along -z: eyes, angry brows, moustache, lips, a tilak. The
    /// great heads get round eyes and ears; the small side heads are plainer, to save triangles.
    /// </summary>
    internal static void Face(Parts p, Vector3 c, float r, Rgba skin, Rgba hair, int fierce, bool great = true)
    {
        p.Add(great ? Unit.Sphere10 : Unit.Sphere6, Kit.At(c, default, new Vector3(r, r * 1.1f, r * 0.95f)), skin);
        for (int s = -1; s <= 1; s += 2)
        {
            var eye = c + new Vector3(s * 0.36f * r, 0.15f * r, -0.8f * r);
            if (great)
            {
                p.Add(Unit.Sphere6, Kit.At(eye, default, new Vector3(0.2f, 0.15f, 0.1f) * r), Rgba.White);
                p.Add(Unit.Bulb, Kit.Ball(eye + new Vector3(0, 0, -0.08f * r), 0.08f * r), Kit.Ink);
                p.Add(Unit.Sphere6, Kit.At(c + new Vector3(s * 0.97f * r, 0, 0), default, new Vector3(0.12f, 0.25f, 0.15f) * r), skin);
            }
            else
            {
                p.Add(Unit.Box, Kit.Sized(eye + new Vector3(0, 0, -0.12f * r), new Vector3(0.3f, 0.16f, 0.1f) * r), Rgba.White);
                p.Add(Unit.Box, Kit.Sized(eye + new Vector3(0, 0, -0.18f * r), new Vector3(0.12f, 0.12f, 0.04f) * r), Kit.Ink);
            }
            // brows slope down to the nose; fiercer ones more
            float tilt = 12 + fierce * 8;
            p.Add(Unit.Box, Kit.Sized(eye + new Vector3(0, 0.22f * r, -0.05f * r), new Vector3(0.38f, 0.07f, 0.06f) * r, new Vector3(0, 0, s * tilt)), hair);
        }
        p.Add(Unit.Cone6, Kit.At(c + new Vector3(0, -0.02f * r, -0.95f * r), new Vector3(-105, 0, 0), new Vector3(0.12f, 0.3f, 0.12f) * r), skin);
        p.Add(Moustache, Kit.At(c + new Vector3(0, -0.3f * r, -0.9f * r), default, new Vector3(r * (1 + 0.15f * fierce), r, r)), hair);
        p.Add(Unit.Box, Kit.Sized(c + new Vector3(0, -0.5f * r, -0.82f * r), new Vector3(0.3f, 0.08f, 0.08f) * r), Kit.DeepRed);
        p.Add(Unit.Box, Kit.Sized(c + new Vector3(0, 0.55f * r, -0.86f * r), new Vector3(0.07f, 0.25f, 0.04f) * r), fierce == 2 ? Kit.Cream : Kit.DeepRed);
    }

    /// <summary>A crown band on top of a head with spikes and a centre jewel.</summary>
    static void Crown(Parts p, Vector3 top, float r, Rgba metal, Rgba jewel, int spikes, float height)
    {
        p.Add(Unit.Cylinder8, Kit.At(top + new Vector3(0, height * 0.25f, 0), default, new Vector3(r, height * 0.5f, r)), metal);
        p.Add(Unit.Cone8, Kit.At(top + new Vector3(0, height * 0.75f, 0), default, new Vector3(r * 0.55f, height * 0.6f, r * 0.55f)), metal);
        p.Add(Unit.Bulb, Kit.Ball(top + new Vector3(0, height * 0.25f, -r), r * 0.16f), jewel);
        for (int i = 0; i < spikes; i++)
        {
            // fanned across the front
            float a = (i - (spikes - 1) / 2f) * 0.5f;
            var at = top + new Vector3(MathF.Sin(a) * r * 0.9f, height * 0.6f, -MathF.Cos(a) * r * 0.9f);
            p.Add(Unit.Cone6, Kit.At(at, new Vector3(-12, -a * MathUtil.Rad2Deg, 0), new Vector3(r * 0.16f, height * 0.5f, r * 0.16f)), metal);
        }
    }

    /// <summary>A handlebar moustache one unit across the face at scale 1, in the xy plane.</summary>
    static Mesh BuildMoustache()
    {
        Vector2[] right = { new(0.3f, -0.1f), new(0.55f, -0.04f), new(0.66f, 0.14f), new(0.56f, 0.07f), new(0.3f, 0.04f) };
        var poly = new List<Vector2> { new(0, -0.02f) };
        poly.AddRange(right);
        poly.Add(new Vector2(0, 0.06f));
        for (int i = right.Length - 1; i >= 0; i--) poly.Add(new Vector2(-right[i].X, right[i].Y));
        return MeshBuilder.Extrude(poly.ToArray(), 0.08f, Rgba.White);
    }
}
