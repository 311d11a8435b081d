using System.Numerics;
using FestivalArcher.Engine;

namespace FestivalArcher.Game.Art;

/// <summary>The celebration's fire and fireworks and the laser's beam.</summary>
public static class EffectArt
{
    /// <summary>
    /// Flames that climb and engulf a 4-unit effigy standing at the parent's origin (about 2.2
    /// across), with smoke above and one orange light. Built inactive: activate it to burn.
    /// </summary>
    public static SceneObject Wallflame(SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = Kit.Child(parent, "Wallflame");
        var rnd = new GameRandom(4242);
        // a ring at the feet, then smaller rings up the figure, as straw and paper catch; few
        // emitters, staggered ring to ring, so the additive discs cover the figure without
        // piling many layers on one pixel (the software renderer pays per blended pixel)
        (float y, float radius, int count, float size)[] rings = { (0.2f, 0.9f, 5, 0.72f), (1.3f, 0.7f, 4, 0.66f), (2.4f, 0.6f, 3, 0.6f), (3.4f, 0.4f, 2, 0.5f) };
        int n = 0, ring = 0;
        foreach (var (y, radius, count, size) in rings)
        {
            ring++;
            for (int i = 0; i < count; i++)
            {
                float a = MathF.Tau * (i + 0.5f * (ring & 1)) / count + rnd.Range(0f, 0.4f);
                var at = new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius);
                var fire = ParticlePresets.Fire();
                fire.Capacity = 16;
                fire.Rate = 15;
                fire.StartSize = size;
                fire.EndSize = 0.1f;
                fire.EmitRadius = 0.25f;
                fire.Lifetime = 0.7f;
                fire.Gravity = new Vector3(0, 2.4f, 0);
                Kit.Child(root, "Flame" + (n++).ToString(System.Globalization.CultureInfo.InvariantCulture), at).AddComponent(fire);
            }
        }
        var smoke = ParticlePresets.Smoke();
        smoke.EmitRadius = 0.5f;
        smoke.Rate = 6;
        smoke.Capacity = 18;
        smoke.Lifetime = 2.2f;
        smoke.StartSize = 0.5f;
        smoke.EndSize = 1.4f;
        Kit.Child(root, "Smoke", new Vector3(0, 4.2f, 0)).AddComponent(smoke);
        var sparks = ParticlePresets.Sparks();
        sparks.Rate = 18;
        sparks.Gravity = new Vector3(0, 1.5f, 0);
        sparks.SpreadAngle = 50;
        sparks.Speed = 2.5f;
        Kit.Child(root, "Embers", new Vector3(0, 2.5f, 0)).AddComponent(sparks);
        Kit.Child(root, "Glow", new Vector3(0, 1.8f, -1.2f)).AddComponent(new PointLight { Color = new Rgba(255, 130, 40), Intensity = 1.6f, Range = 9f });
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// Fireworks over the effigy: sparks flashing 2 above the parent's origin and five shells
    /// bursting 4 to 7 above it, within about 3 to either side. Built inactive; each activation
    /// fires them again.
    /// </summary>
    public static SceneObject Blast(SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = Kit.Child(parent, "Blast");
        var flash = ParticlePresets.Sparks();
        flash.Emitting = false;
        flash.BurstOnActivate = 60;
        flash.Capacity = 60;
        flash.SpreadAngle = 180;
        flash.Speed = 5f;
        flash.Gravity = new Vector3(0, -3f, 0);
        Kit.Child(root, "Flash", new Vector3(0, 2f, 0)).AddComponent(flash);

        Rgba[][] palettes =
        {
            new[] { new Rgba(255, 80, 90), new Rgba(255, 200, 60) },
            new[] { new Rgba(80, 200, 255), Rgba.White },
            new[] { new Rgba(120, 255, 120), new Rgba(255, 240, 120) },
            new[] { new Rgba(230, 110, 255), new Rgba(255, 120, 200) },
            new[] { new Rgba(255, 170, 40), new Rgba(255, 255, 200) },
        };
        Vector3[] shells = { new(-2.6f, 5.5f, 1f), new(2.4f, 6.2f, 0.5f), new(0, 7f, 1.5f), new(-1.2f, 4.3f, -0.5f), new(1.4f, 4.6f, -0.8f) };
        for (int i = 0; i < shells.Length; i++)
        {
            var e = ParticlePresets.Burst(50);
            e.Palette = palettes[i];
            e.Speed = 3.2f + 0.4f * i;
            e.SpeedSpread = 0.15f;
            e.Lifetime = 1.8f;
            e.Gravity = new Vector3(0, -1.5f, 0);
            e.Drag = 0.9f;
            e.StartSize = 0.14f;
            e.EndSize = 0.04f;
            e.Additive = true;
            Kit.Child(root, "Shell" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), shells[i]).AddComponent(e);
            root.Children[^1].SetActive(false);
        }
        root.AddComponent(new FireworkShow { Interval = 0.3f });
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// A glowing red beam from the parent's origin along local -x for the given length: a white
    /// core inside a see-through red sheath, 0.08 across.
    /// </summary>
    public static SceneObject LaserBeam(SceneObject parent, float length)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var o = Kit.Child(parent, "LaserBeam");
        var along = Kit.Between(Vector3.Zero, new Vector3(-length, 0, 0), 1);
        var core = new Parts();
        core.Glow(MeshBuilder.Cylinder(0.012f, 1, new Rgba(255, 235, 235), 6, caps: false), along);
        core.Glow(Unit.Sphere6, Kit.Ball(new Vector3(-length, 0, 0), 0.05f), new Rgba(255, 90, 80));
        core.Into(o, "laser-core");
        Kit.Show(Kit.Child(o, "Sheath"), MeshBuilder.Cylinder(0.04f, 1, new Rgba(255, 40, 40), 6, caps: false, transform: along), unlit: true, tint: new Rgba(255, 255, 255, 120));
        return o;
    }
}
