using System.Numerics;
using FestivalArcher.Engine;
using FestivalArcher.Game.Art;

namespace FestivalArcher.Game.Wardrobe.Art;

/// <summary>What <see cref="BoothArt.Build"/> made: the stand the model stands on, its light and its camera.</summary>
public sealed record BoothParts(SceneObject Root, SceneObject Stand, Camera Camera, PointLight Light);

/// <summary>
/// The wardrobe booth: a round dais under a curtained arch hung with marigolds and lamps, lit by
/// its own warm lamp and seen by its own camera. It stands far behind the fair, out of sight of
/// every range camera, so the wardrobe can show the model without hiding the fair.
/// </summary>
public static class BoothArt
{
    /// <summary>Far behind the range (every range camera looks down +z), and clear of the fog's reach.</summary>
    public static readonly Vector3 Place = new(0, 0, -140);

    public static BoothParts Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var root = scene.Create("WardrobeBooth");
        root.Position = Place;

        var set = new Parts();
        // the dais with a gold rim, on a rug
        set.Add(Unit.Cylinder8, Kit.At(new Vector3(0, 0.06f, 0), default, new Vector3(1.3f, 0.12f, 1.3f)), new Rgba(120, 20, 50));
        set.Add(MeshBuilder.Torus(1.3f, 0.04f, Kit.Gold, 16, 4), Kit.At(0, 0.12f, 0));
        set.Add(Unit.Box, Kit.Sized(new Vector3(0, 0.005f, 0.6f), new Vector3(5.5f, 0.01f, 4.5f)), new Rgba(70, 20, 60));
        // curtains behind, in folds of alternating colour
        for (int i = -5; i <= 5; i++)
        {
            var colour = (i & 1) == 0 ? Kit.Magenta : Kit.Saffron;
            set.Add(Unit.Box, Kit.Sized(new Vector3(i * 0.42f, 1.7f, -1.6f - (i & 1) * 0.06f), new Vector3(0.44f, 3.4f, 0.05f)), colour);
        }
        // the arch: two posts and a beam
        for (int s = -1; s <= 1; s += 2)
            set.Add(Unit.Box, Kit.Sized(new Vector3(s * 2.3f, 1.7f, -1.4f), new Vector3(0.18f, 3.4f, 0.18f)), Kit.Wood);
        set.Add(Unit.Box, Kit.Sized(new Vector3(0, 3.45f, -1.4f), new Vector3(4.8f, 0.22f, 0.22f)), Kit.Gold);
        // a garland of marigolds sagging across the arch
        for (int i = 0; i <= 20; i++)
        {
            float t = i / 20f, x = -2.2f + 4.4f * t;
            float y = 3.25f - 0.45f * MathF.Sin(t * MathF.PI);
            set.Add(Unit.Sphere6, Kit.Ball(new Vector3(x, y, -1.3f), 0.075f), (i & 1) == 0 ? Kit.Marigold : Kit.Saffron);
        }
        set.Into(Kit.Child(root, "Set"), "booth-set");

        var lamps = new Parts();
        for (int s = -1; s <= 1; s += 2)
            for (int k = 0; k < 4; k++)
                lamps.Glow(Unit.Bulb, Kit.Ball(new Vector3(s * 2.3f, 0.8f + k * 0.75f, -1.25f), 0.08f), k % 2 == 0 ? Kit.Bulb : new Rgba(255, 140, 200));
        lamps.Into(Kit.Child(root, "Lamps"), "booth-lamps");

        var stand = Kit.Child(root, "Stand", new Vector3(0, 0.12f, 0));
        var light = Kit.Child(root, "Lamp", new Vector3(0.8f, 2.6f, 2.2f)).AddComponent(new PointLight { Color = new Rgba(255, 225, 190), Intensity = 1.5f, Range = 7f });
        // facing the model (the camera looks down its own +z) from a little below its middle, so
        // the model stands in the upper part of the view, clear of the controls along the bottom
        var cam = Kit.Child(root, "WardrobeCam", new Vector3(0, 0.9f, 4.1f), new Vector3(1, 180, 0)).AddComponent(new Camera { FieldOfView = 42 });
        return new BoothParts(root, stand, cam, light);
    }
}
