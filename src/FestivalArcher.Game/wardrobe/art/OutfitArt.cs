using System.Numerics;
using FestivalArcher.Engine;
using FestivalArcher.Game.Art;

namespace FestivalArcher.Game.Wardrobe.Art;

/// <summary>What <see cref="OutfitArt.Build"/> made: one entry per outfit, in <see cref="Outfits"/> order.</summary>
public sealed record OutfitParts(SceneObject Root, SceneObject[] Cloths, SceneObject[] Uppers, SceneObject[] Dhotis, SceneObject Waist);

/// <summary>
/// The garments of the four outfits, sized to be worn over the archer figure (feet at the
/// origin, 1.7 tall, facing +z): a long kurta, something on the shoulders, a dhoti and the
/// waist sash. Each outfit differs in cut as well as colour, so it reads at a glance.
/// </summary>
public static class OutfitArt
{
    public const string WaistName = "Waist";

    public static string ClothName(int i) => "cloth" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
    public static string UpperName(int i) => "upper" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
    public static string DhotiName(int i) => "dhoti" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // kurta colour, trim, shoulder piece, dhoti; and how far the kurta reaches down
    static readonly (Rgba kurta, Rgba trim, Rgba upper, Rgba dhoti, float hem)[] Looks =
    [
        (Kit.Cream, Kit.Gold, Kit.Saffron, Kit.Cream, 0.62f),
        (Kit.Saffron, Kit.DeepRed, Kit.Emerald, Kit.Cream, 0.5f),
        (Kit.Royal, Kit.Gold, Kit.Gold, Kit.Magenta, 0.45f),
        (Kit.DeepRed, Kit.Gold, Kit.Ink, Kit.Ink, 0.8f),
    ];

    public static OutfitParts Build(SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = Kit.Child(parent, "Outfits");
        int n = Outfits.Count;
        var cloths = new SceneObject[n];
        var uppers = new SceneObject[n];
        var dhotis = new SceneObject[n];
        for (int i = 0; i < n; i++)
        {
            var look = Looks[i];
            cloths[i] = Kurta(Kit.Child(root, ClothName(i)), look.kurta, look.trim, look.hem, i);
            uppers[i] = Upper(Kit.Child(root, UpperName(i)), look.upper, i);
            dhotis[i] = Dhoti(Kit.Child(root, DhotiName(i)), look.dhoti, look.trim, i == 3);
        }
        var waist = new Parts()
            .Add(MeshBuilder.Torus(0.245f, 0.035f, Kit.Emerald, 10, 4), Kit.At(new Vector3(0, 0.98f, 0), new Vector3(8, 0, 0)))
            .Add(Unit.Box, Kit.Sized(new Vector3(0.12f, 0.85f, 0.2f), new Vector3(0.06f, 0.22f, 0.02f)), Kit.Emerald)
            .Into(Kit.Child(root, WaistName), "outfit-waist");
        return new OutfitParts(root, cloths, uppers, dhotis, waist);
    }

    static SceneObject Kurta(SceneObject o, Rgba colour, Rgba trim, float hem, int i)
    {
        Vector2[] cut = [new(0, hem), new(0.29f, hem), new(0.25f, 0.95f), new(0.23f, 1.3f), new(0.21f, 1.41f), new(0.08f, 1.48f), new(0, 1.49f)];
        var p = new Parts().Add(MeshBuilder.Lathe(cut, colour, 10, smooth: false));
        p.Add(MeshBuilder.Torus(0.285f, 0.015f, trim, 10, 3), Kit.At(0, hem + 0.02f, 0));
        // a row of buttons down the front; the warrior's tunic has a breastplate instead
        if (i == 3) p.Add(Unit.Box, Kit.Sized(new Vector3(0, 1.15f, 0.22f), new Vector3(0.3f, 0.35f, 0.04f)), trim);
        else for (int b = 0; b < 4; b++) p.Add(Unit.Sphere6, Kit.Ball(new Vector3(0, 1.38f - b * 0.09f, 0.225f), 0.015f), trim);
        return p.Into(o, "outfit-kurta");
    }

    static SceneObject Upper(SceneObject o, Rgba colour, int i)
    {
        var p = new Parts();
        switch (i)
        {
            case 0: // a shawl over the left shoulder
                p.Add(Unit.Box, Kit.Between(new Vector3(-0.2f, 1.44f, 0.1f), new Vector3(0.18f, 0.95f, 0.24f), new Vector2(0.1f, 0.02f)), colour);
                p.Add(Unit.Box, Kit.Between(new Vector3(-0.2f, 1.44f, -0.1f), new Vector3(0.15f, 0.9f, -0.25f), new Vector2(0.1f, 0.02f)), colour);
                break;
            case 1: // a short open vest
                for (int s = -1; s <= 1; s += 2)
                    p.Add(Unit.Box, Kit.Sized(new Vector3(s * 0.14f, 1.2f, 0.2f), new Vector3(0.12f, 0.42f, 0.05f)), colour);
                p.Add(Unit.Box, Kit.Sized(new Vector3(0, 1.2f, -0.21f), new Vector3(0.42f, 0.42f, 0.05f)), colour);
                break;
            case 2: // a gold collar and a cape
                p.Add(MeshBuilder.Torus(0.14f, 0.04f, colour, 10, 4), Kit.At(0, 1.45f, 0));
                p.Add(Unit.Box, Kit.Sized(new Vector3(0, 1.0f, -0.26f), new Vector3(0.46f, 0.9f, 0.03f), new Vector3(-6, 0, 0)), Kit.DeepRed);
                break;
            default: // shoulder guards
                for (int s = -1; s <= 1; s += 2)
                    p.Add(Unit.Sphere6, Kit.At(new Vector3(s * 0.24f, 1.4f, 0), default, new Vector3(0.11f, 0.07f, 0.12f)), colour);
                break;
        }
        return p.Into(o, "outfit-upper");
    }

    static SceneObject Dhoti(SceneObject o, Rgba colour, Rgba trim, bool warrior)
    {
        var p = new Parts();
        // a wrap flaring from the hips to the shins, a pleat hanging at the front
        p.Add(Unit.Cone8, Kit.At(new Vector3(0, 0.6f, 0), default, new Vector3(0.27f, 0.75f, 0.22f)), colour);
        p.Add(Unit.Box, Kit.Sized(new Vector3(0, 0.55f, 0.16f), new Vector3(0.1f, 0.5f, 0.02f)), warrior ? trim : colour);
        p.Add(MeshBuilder.Torus(0.2f, 0.012f, trim, 8, 3), Kit.At(0, 0.26f, 0));
        return p.Into(o, "outfit-dhoti");
    }
}
