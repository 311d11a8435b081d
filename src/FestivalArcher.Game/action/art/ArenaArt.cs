using System.Numerics;
using FestivalArcher.Engine;
using FestivalArcher.Game.Art;

namespace FestivalArcher.Game.ActionMode;

/// <summary>
/// What <see cref="ArenaArt.Build"/> made: the ground and the solid surroundings (tagged
/// "envcolliders"), the trigger edges (tagged "boundry") and where the archer starts.
/// </summary>
public sealed record ArenaParts(SceneObject Root, SceneObject Ground, SceneObject[] Walls, SceneObject[] Edges, Vector3 ArcherStart);

/// <summary>
/// A walled festival ground at dusk around the enemy pool's start places: a packed-earth floor
/// whose top is at the pool's height, stall walls round it, and trigger edges just inside them.
/// </summary>
public static class ArenaArt
{
    /// <summary>Floor height: the pool's start places stand on it.</summary>
    public static readonly float FloorY = ActionNames.SlotStart[0].Y;
    public static readonly Vector3 Min = new(-14, 0, -16), Max = new(44, 0, 60);
    const float WallHeight = 3.5f, WallThickness = 1f, EdgeInset = 1.5f;

    public static ArenaParts Build(SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = Kit.Child(parent, "Arena");
        var size = Max - Min;
        var centre = (Min + Max) / 2;

        var ground = Kit.Child(root, "ArenaGround", new Vector3(centre.X, FloorY - 0.5f, centre.Z));
        ground.Tag = ActionNames.Envcolliders;
        ground.AddComponent(new BoxCollider { Size = new Vector3(size.X, 1, size.Z) });
        var g = new Parts();
        g.Add(MeshBuilder.Plane(new Vector2(size.X, size.Z), new Rgba(140, 104, 70)), Kit.At(0, 0.501f, 0));
        // a ring of marigold paths through the middle
        g.Add(MeshBuilder.Torus(14, 0.6f, Kit.Marigold, 24, 3), Kit.At(new Vector3(0, 0.5f, 0), default, new Vector3(1, 0.02f, 1)));
        g.Into(ground, "arena ground");

        var walls = new SceneObject[4];
        var edges = new SceneObject[4];
        for (int i = 0; i < 4; i++)
        {
            bool alongX = i < 2;
            float sign = i % 2 == 0 ? -1 : 1;
            var at = alongX
                ? new Vector3(centre.X, FloorY + WallHeight / 2, sign < 0 ? Min.Z : Max.Z)
                : new Vector3(sign < 0 ? Min.X : Max.X, FloorY + WallHeight / 2, centre.Z);
            var wallSize = alongX ? new Vector3(size.X + WallThickness, WallHeight, WallThickness) : new Vector3(WallThickness, WallHeight, size.Z + WallThickness);
            walls[i] = Kit.Child(root, "Wall" + i, at);
            walls[i].Tag = ActionNames.Envcolliders;
            walls[i].AddComponent(new BoxCollider { Size = wallSize });
            StallFront(walls[i], wallSize, alongX, i);

            var inward = alongX ? new Vector3(0, 0, -sign * EdgeInset) : new Vector3(-sign * EdgeInset, 0, 0);
            edges[i] = Kit.Child(root, "Edge" + i, at + inward);
            edges[i].Tag = ActionNames.Boundry;
            edges[i].AddComponent(new BoxCollider { IsTrigger = true, Size = alongX ? new Vector3(size.X, WallHeight, 0.5f) : new Vector3(0.5f, WallHeight, size.Z) });
        }

        // lanterns on poles at the corners, for the dusk
        var lamps = new Parts();
        for (int i = 0; i < 4; i++)
        {
            var c = new Vector3(i % 2 == 0 ? Min.X + 2 : Max.X - 2, FloorY, i < 2 ? Min.Z + 2 : Max.Z - 2);
            lamps.Add(Unit.Cylinder6, Kit.Between(c, c + new Vector3(0, 4, 0), 0.08f), Kit.Wood);
            lamps.Glow(Unit.Sphere6, Kit.Ball(c + new Vector3(0, 4.2f, 0), 0.3f), Kit.Bulb);
            Kit.Child(root, "Lamp" + i, c + new Vector3(0, 4.2f, 0)).AddComponent(new PointLight { Color = new Rgba(255, 180, 90), Range = 16, Intensity = 1.2f });
        }
        lamps.Into(Kit.Child(root, "Lamps"), "lamps");
        Dressing(root);

        var start = new Vector3(15, FloorY, 20);
        return new ArenaParts(root, ground, walls, edges, start);
    }

    /// <summary>
    /// Along the inside of every wall: lantern posts, bunting strung from post to post, and a
    /// striped awning over each stall, so the ring reads as the fair. Drawing only: no volumes,
    /// so nothing here stops an arrow, a rowdy or the camera.
    /// </summary>
    static void Dressing(SceneObject root)
    {
        Rgba[] flags = [Kit.Saffron, Kit.Magenta, Kit.Teal, Kit.Gold, Kit.DeepRed, Kit.Cream];
        Rgba[] awnings = [Kit.DeepRed, Kit.Teal, Kit.Saffron, Kit.Royal];
        var posts = new Parts();
        var bunting = new Parts();
        var awning = new Parts();
        const float inset = 0.9f, postHeight = 4.6f, spacing = 7f;
        int flag = 0;
        for (int side = 0; side < 4; side++)
        {
            bool alongX = side < 2;
            float sign = side % 2 == 0 ? -1 : 1;
            float from = alongX ? Min.X : Min.Z, to = alongX ? Max.X : Max.Z;
            Vector3 At(float u, float y) => alongX
                ? new Vector3(u, FloorY + y, (sign < 0 ? Min.Z : Max.Z) - sign * inset)
                : new Vector3((sign < 0 ? Min.X : Max.X) - sign * inset, FloorY + y, u);
            int n = (int)((to - from - 2) / spacing);
            float step = (to - from - 2) / n;
            for (int k = 0; k <= n; k++)
            {
                float u = from + 1 + k * step;
                posts.Add(Unit.Cylinder6, Kit.Between(At(u, 0), At(u, postHeight), 0.06f), Kit.Wood);
                posts.Glow(Unit.Sphere6, Kit.Ball(At(u, postHeight - 0.35f), 0.2f), Kit.Bulb);
                if (k == n) continue;
                // a string of pennants sagging between this post and the next
                const int pennants = 8;
                for (int j = 1; j < pennants; j++)
                {
                    float t = j / (float)pennants;
                    float sag = 0.6f * 4 * t * (1 - t);
                    var p = At(u + t * step, postHeight - 0.1f - sag);
                    var turn = alongX ? new Vector3(0, 0, 180) : new Vector3(0, 90, 180);
                    bunting.Add(Unit.Cone6, Kit.At(p + new Vector3(0, -0.15f, 0), turn, new Vector3(0.14f, 0.3f, 0.02f)), flags[flag++ % flags.Length]);
                }
                // an awning leaning out from the stall front below
                var mid = At(u + step / 2, WallHeight - 0.4f);
                var size = alongX ? new Vector3(step * 0.8f, 0.06f, 1.2f) : new Vector3(1.2f, 0.06f, step * 0.8f);
                var tilt = alongX ? new Vector3(sign * 18, 0, 0) : new Vector3(0, 0, -sign * 18);
                awning.Add(Unit.Box, Kit.At(mid, tilt, size), awnings[(k + side) % awnings.Length]);
            }
        }
        posts.Into(Kit.Child(root, "LanternPosts"), "lantern posts");
        bunting.Into(Kit.Child(root, "Bunting"), "bunting");
        awning.Into(Kit.Child(root, "Awnings"), "awnings");
    }

    // striped canvas stall fronts with a bunting line on top: a wall that reads as the fair
    static void StallFront(SceneObject wall, Vector3 size, bool alongX, int side)
    {
        var p = new Parts();
        float length = alongX ? size.X : size.Z;
        int stalls = (int)(length / 4);
        Rgba[] stripes = [Kit.DeepRed, Kit.Cream, Kit.Teal, Kit.Saffron, Kit.Magenta, Kit.Royal];
        for (int k = 0; k < stalls; k++)
        {
            float u = -length / 2 + (k + 0.5f) * length / stalls;
            var c = alongX ? new Vector3(u, 0, 0) : new Vector3(0, 0, u);
            var piece = alongX ? new Vector3(length / stalls, size.Y, size.Z) : new Vector3(size.X, size.Y, length / stalls);
            p.Add(Unit.Box, Kit.Sized(c, piece), stripes[(k + side) % stripes.Length]);
            p.Add(Unit.Cone6, Kit.At(c + new Vector3(0, size.Y / 2 + 0.5f, 0), default, new Vector3(1.2f, 1f, 1.2f)), Kit.Gold);
        }
        p.Into(wall, "stalls");
    }
}
