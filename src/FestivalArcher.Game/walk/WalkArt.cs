using System.Numerics;
using FestivalArcher.Engine;
using FestivalArcher.Game.Art;

namespace FestivalArcher.Game.Walk;

/// <summary>
/// The courtyard's meshes, made once when the scene is built and shared by every load of the
/// mode: a packed-earth yard with a rangoli in the middle, striped stall fronts under awnings
/// on its four walls, strings of lanterns across it, and the pieces of a tank (a bamboo cage
/// round a colour column) and of its splash. Pieces in white take each tank's colour as a tint.
/// </summary>
internal sealed class WalkArt
{
    public const float WallHeight = 3.4f, WallThickness = 1f;
    const float H = WalkLayout.HalfSize;
    static readonly Rgba Earth = new(150, 112, 78), Awning = new(250, 240, 220);

    public readonly Mesh Ground, Walls, WallGlow, Lanterns, LanternGlow;
    /// <summary>A tank's cage of posts and hoops, the column (unit height from 0), the glowing rim and the flag.</summary>
    public readonly Mesh Cage, Column, Rim, Flag;
    /// <summary>A splat of colour lying flat (radius about 1), and the sprayer held in the hand.</summary>
    public readonly Mesh Splat, Sprayer;

    public WalkArt()
    {
        Ground = One("walk ground", GroundParts());
        var (walls, glow) = WallParts();
        Walls = One("walk walls", walls);
        WallGlow = One("walk wall lights", glow);
        var (lines, bulbs) = LanternParts();
        Lanterns = One("walk lantern lines", lines);
        LanternGlow = One("walk lanterns", bulbs);
        Cage = One("tank cage", CageParts());
        Column = MeshBuilder.Cylinder(0.5f, 1, Rgba.White, 12, transform: Matrix4x4.CreateTranslation(0, 0.5f, 0));
        Rim = MeshBuilder.Torus(0.62f, 0.05f, Rgba.White, 16, 4);
        Flag = One("tank flag", [new(Unit.Box, Kit.Sized(new Vector3(0.28f, 0, 0), new Vector3(0.5f, 0.32f, 0.02f)), Rgba.White)]);
        Splat = One("splat", SplatParts());
        Sprayer = One("sprayer", SprayerParts());
    }

    static Mesh One(string name, List<MeshPart> parts) => MeshBuilder.MergeOne(parts, name);

    static List<MeshPart> GroundParts()
    {
        var p = new List<MeshPart>
        {
            new(MeshBuilder.Plane(new Vector2(2 * H + 2, 2 * H + 2), Earth, 4), Matrix4x4.Identity, Rgba.White),
        };
        // a rangoli in the middle: rings of colour and petals, flat on the earth
        Rgba[] rings = [new(240, 50, 140), new(255, 140, 20), new(20, 190, 190), new(255, 210, 40)];
        for (int i = 0; i < rings.Length; i++)
            p.Add(new(MeshBuilder.Torus(0.8f + i * 0.55f, 0.16f, Rgba.White, 28, 3), Kit.At(new Vector3(0, 0.01f, 0), default, new Vector3(1, 0.05f, 1)), rings[i]));
        for (int k = 0; k < 12; k++)
        {
            float a = k * MathF.Tau / 12;
            var at = new Vector3(MathF.Sin(a), 0.02f, MathF.Cos(a)) * 3.2f;
            p.Add(new(Unit.Sphere6, Kit.At(at with { Y = 0.02f }, new Vector3(0, a * MathUtil.Rad2Deg, 0), new Vector3(0.22f, 0.02f, 0.5f)), k % 2 == 0 ? new Rgba(250, 240, 220) : new Rgba(120, 60, 200)));
        }
        // a path of marigold petals along each wall
        for (int w = 0; w < 4; w++)
        {
            var (along, across) = WallAxes(w);
            p.Add(new(Unit.Box, Kit.Sized(across * (H - 0.6f) + new Vector3(0, 0.01f, 0), Abs(along) * (2 * H - 1) + Abs(across) * 0.25f + new Vector3(0, 0.01f, 0)), Kit.Marigold));
        }
        return p;
    }

    static Vector3 Abs(Vector3 v) => Vector3.Abs(v);

    /// <summary>For wall w (ahead, right, behind, left): the direction along it and the one out from the middle to it.</summary>
    public static (Vector3 Along, Vector3 Out) WallAxes(int w) => w switch
    {
        0 => (Vector3.UnitX, Vector3.UnitZ),
        1 => (-Vector3.UnitZ, Vector3.UnitX),
        2 => (-Vector3.UnitX, -Vector3.UnitZ),
        _ => (Vector3.UnitZ, -Vector3.UnitX),
    };

    static (List<MeshPart> Lit, List<MeshPart> Glow) WallParts()
    {
        var lit = new List<MeshPart>();
        var glow = new List<MeshPart>();
        Rgba[] fronts = [Kit.DeepRed, Kit.Teal, Kit.Saffron, Kit.Royal, Kit.Magenta, Kit.Emerald];
        const int stalls = 5;
        float width = (2 * H + 2 * WallThickness) / stalls;
        for (int w = 0; w < 4; w++)
        {
            var (along, outward) = WallAxes(w);
            var centre = outward * (H + WallThickness / 2);
            for (int k = 0; k < stalls; k++)
            {
                float u = -H - WallThickness + (k + 0.5f) * width;
                var c = centre + along * u;
                var colour = fronts[(k + w * 2) % fronts.Length];
                var size = Abs(along) * width + Abs(outward) * WallThickness + new Vector3(0, WallHeight, 0);
                lit.Add(new(Unit.Box, Kit.Sized(c + new Vector3(0, WallHeight / 2, 0), size), colour));
                // a counter and a dark doorway, so each reads as a stall
                var face = c - outward * (WallThickness / 2);
                lit.Add(new(Unit.Box, Kit.Sized(face - outward * 0.25f + new Vector3(0, 0.5f, 0), Abs(along) * (width * 0.7f) + Abs(outward) * 0.5f + new Vector3(0, 1, 0)), Kit.Wood));
                lit.Add(new(Unit.Box, Kit.Sized(face - outward * 0.01f + new Vector3(0, 1.7f, 0), Abs(along) * (width * 0.6f) + Abs(outward) * 0.02f + new Vector3(0, 1.1f, 0)), new Rgba(40, 22, 40)));
                // a striped awning leaning out over the yard
                for (int s = 0; s < 4; s++)
                {
                    float su = u - width / 2 + (s + 0.5f) * width / 4;
                    var at = centre + along * su - outward * (WallThickness / 2 + 0.55f) + new Vector3(0, WallHeight - 0.35f, 0);
                    var euler = w switch { 0 => new Vector3(-25, 0, 0), 2 => new Vector3(25, 0, 0), 1 => new Vector3(0, 0, 25), _ => new Vector3(0, 0, -25) };
                    lit.Add(new(Unit.Box, Kit.Sized(at, Abs(along) * (width / 4) + Abs(outward) * 1.2f + new Vector3(0, 0.05f, 0), euler), s % 2 == 0 ? colour : Awning));
                }
                // a lamp over each counter
                glow.Add(new(Unit.Sphere6, Kit.Ball(face - outward * 0.4f + new Vector3(0, 2.6f, 0), 0.14f), Kit.Bulb));
                // a gold finial on the roof line
                lit.Add(new(Unit.Cone6, Kit.At(c + new Vector3(0, WallHeight + 0.4f, 0), default, new Vector3(0.5f, 0.8f, 0.5f)), Kit.Gold));
            }
        }
        return (lit, glow);
    }

    /// <summary>Where the corner lamps hang, from the middle.</summary>
    public static readonly Vector3[] LampPlaces =
    [
        new(-H + 0.6f, 4.4f, -H + 0.6f), new(H - 0.6f, 4.4f, -H + 0.6f), new(-H + 0.6f, 4.4f, H - 0.6f), new(H - 0.6f, 4.4f, H - 0.6f),
    ];

    static (List<MeshPart> Lines, List<MeshPart> Bulbs) LanternParts()
    {
        var lines = new List<MeshPart>();
        var bulbs = new List<MeshPart>();
        Rgba[] tints = [new(255, 120, 60), new(255, 220, 120), new(255, 90, 160), new(140, 230, 255), new(190, 255, 120)];
        foreach (var lamp in LampPlaces)
        {
            var foot = lamp with { Y = 0 };
            lines.Add(new(Unit.Cylinder6, Kit.Between(foot, foot + new Vector3(0, 4.8f, 0), 0.12f), Kit.Wood));
            bulbs.Add(new(Unit.Sphere10, Kit.Ball(lamp, 0.32f), Kit.Bulb));
        }
        // strings from pole to pole and across the middle, sagging
        (Vector3 A, Vector3 B)[] strings =
        [
            (LampPlaces[0], LampPlaces[3]), (LampPlaces[1], LampPlaces[2]), (LampPlaces[0], LampPlaces[1]), (LampPlaces[2], LampPlaces[3]),
            (LampPlaces[0], LampPlaces[2]), (LampPlaces[1], LampPlaces[3]),
        ];
        int n = 0;
        foreach (var (a, b) in strings)
        {
            int count = (int)(Vector3.Distance(a, b) / 0.7f);
            var last = a;
            for (int i = 1; i <= count; i++)
            {
                float t = (float)i / count;
                var at = Vector3.Lerp(a, b, t) - new Vector3(0, 1.1f * 4 * t * (1 - t), 0);
                lines.Add(new(Unit.Cylinder6, Kit.Between(last, at, 0.02f), Kit.Ink));
                if (i < count) bulbs.Add(new(Unit.Bulb, Kit.Ball(at - new Vector3(0, 0.12f, 0), 0.1f), tints[n++ % tints.Length]));
                last = at;
            }
        }
        return (lines, bulbs);
    }

    static List<MeshPart> CageParts()
    {
        var p = new List<MeshPart>
        {
            new(Unit.Cylinder8, Kit.Sized(new Vector3(0, 0.08f, 0), new Vector3(0.75f, 0.16f, 0.75f)), Kit.Wood),
            new(Unit.Cylinder8, Kit.Sized(new Vector3(0, 1.72f, 0), new Vector3(0.72f, 0.08f, 0.72f)), Kit.Wood),
        };
        for (int k = 0; k < 6; k++)
        {
            float a = k * MathF.Tau / 6;
            var at = new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * 0.62f;
            p.Add(new(Unit.Cylinder6, Kit.Between(at + new Vector3(0, 0.1f, 0), at + new Vector3(0, 1.72f, 0), 0.05f), Kit.Bamboo));
        }
        foreach (float y in new[] { 0.55f, 1.15f })
            p.Add(new(MeshBuilder.Torus(0.63f, 0.03f, Rgba.White, 16, 3), Kit.At(0, y, 0), Kit.Gold));
        // the pole that carries the flag
        p.Add(new(Unit.Cylinder6, Kit.Between(new Vector3(0, 1.76f, 0), new Vector3(0, 2.5f, 0), 0.04f), Kit.Wood));
        return p;
    }

    static List<MeshPart> SplatParts()
    {
        var p = new List<MeshPart> { new(Unit.Cylinder8, Kit.Sized(Vector3.Zero, new Vector3(0.7f, 0.01f, 0.7f)), Rgba.White) };
        // the drops thrown round it, of several sizes
        float[] at = [0.1f, 1.2f, 2.3f, 3.1f, 4.2f, 5.3f];
        for (int i = 0; i < at.Length; i++)
        {
            float r = 0.75f + 0.25f * (i % 3);
            var c = new Vector3(MathF.Sin(at[i]) * r, 0, MathF.Cos(at[i]) * r);
            float s = 0.14f + 0.08f * ((i * 7) % 3);
            p.Add(new(Unit.Cylinder6, Kit.Sized(c, new Vector3(s, 0.01f, s)), Rgba.White));
            p.Add(new(Unit.Box, Kit.Between(c * 0.5f, c * 0.9f, new Vector2(0.18f, 0.005f)), Rgba.White));
        }
        return p;
    }

    static List<MeshPart> SprayerParts() =>
    [
        // a brass can with a red hose to a long nozzle, held low on the right
        new(Unit.Cylinder8, Kit.Sized(new Vector3(0, 0, 0), new Vector3(0.07f, 0.22f, 0.07f)), new Rgba(210, 160, 60)),
        new(Unit.Sphere6, Kit.Ball(new Vector3(0, 0.11f, 0), 0.07f), new Rgba(210, 160, 60)),
        new(Unit.Cylinder6, Kit.Between(new Vector3(0, 0.1f, 0.02f), new Vector3(0, 0.14f, 0.3f), 0.035f), new Rgba(200, 40, 50)),
        new(Unit.Cone6, Kit.At(new Vector3(0, 0.15f, 0.36f), new Vector3(90, 0, 0), new Vector3(0.035f, 0.12f, 0.035f)), new Rgba(60, 50, 60)),
    ];
}
