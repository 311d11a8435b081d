using System.Numerics;

namespace FestivalArcher.Engine;

/// <summary>What a particle met: the emitter it came from, the trigger volume, where, and its colour then.</summary>
public readonly record struct ParticleHit(ParticleEmitter Emitter, Collider Volume, Vector3 Point, Rgba Color);

/// <summary>A particle of an emitter with <see cref="ParticleEmitter.ReportHits"/> met a trigger volume on this object.</summary>
public interface IParticleHit { void OnParticleHit(in ParticleHit hit); }

/// <summary>Where particles live: in the world (a moving emitter leaves a trail) or in the emitter's own frame.</summary>
public enum ParticleSpace { World, Local }

/// <summary>
/// A fixed-capacity particle system, stepped in the animation phase. Particles leave from the
/// object's position (within <see cref="EmitRadius"/>) in a cone of <see cref="SpreadAngle"/>
/// degrees around the object's up axis (+y), so a fire points up and a tilted nozzle sprays
/// where it points; 180 sprays in every direction. Live particles are packed at the front of
/// the arrays: the host draws entries 0 to <see cref="LiveCount"/> - 1 as camera-facing quads.
/// Positions are in world space, or in the object's frame when <see cref="Space"/> is Local
/// (<see cref="WorldPosition"/> converts). Randomness comes from the scene's seeded source, or the
/// emitter's own <see cref="Random"/>.
/// </summary>
public sealed class ParticleEmitter : Component, IEngineAnimated
{
    /// <summary>Most particles alive at once; the arrays are made once at this size.</summary>
    public int Capacity = 64;
    /// <summary>Particles per second while <see cref="Emitting"/>.</summary>
    public float Rate = 10f;
    /// <summary>Seconds a particle lives.</summary>
    public float Lifetime = 1f;
    /// <summary>Share of the lifetime taken off at random (0 keeps every life equal).</summary>
    public float LifetimeSpread;
    /// <summary>Start speed in units per second, and the share of it varied at random.</summary>
    public float Speed = 1f;
    public float SpeedSpread;
    /// <summary>Half-angle in degrees of the cone around the object's up axis.</summary>
    public float SpreadAngle = 15f;
    /// <summary>Particles start anywhere within this radius of the object.</summary>
    public float EmitRadius;
    /// <summary>World acceleration: negative y falls, positive y rises (smoke, flames).</summary>
    public Vector3 Gravity;
    /// <summary>Share of the velocity lost per second.</summary>
    public float Drag;
    public float StartSize = 0.2f;
    public float EndSize = 0.2f;
    public Rgba StartColor = Rgba.White;
    public Rgba EndColor = Rgba.White.WithAlpha(0);
    /// <summary>Optional per-particle tints picked at random (confetti); multiplied into the colour over life.</summary>
    public Rgba[]? Palette;
    public bool Emitting = true;
    public ParticleSpace Space = ParticleSpace.World;
    /// <summary>Particles released at once each time the object becomes active.</summary>
    public int BurstOnActivate;
    /// <summary>Drawing hint: glows (fire, sparks) rather than covers.</summary>
    public bool Additive;
    /// <summary>
    /// Each particle casts its way every step (world space only): a trigger volume it meets ends
    /// it and is told (<see cref="IParticleHit"/>, on the trigger's own object), in the animation phase.
    /// </summary>
    public bool ReportHits;
    /// <summary>With <see cref="ReportHits"/>, a solid volume met ends the particle too, untold (powder on a wall).</summary>
    public bool StopAtSolids;
    /// <summary>An object (and its children) the casts pass through: whoever carries the emitter.</summary>
    public SceneObject? CastIgnore;
    /// <summary>
    /// A source of the emitter's own instead of the scene's: an effect that only some runs show
    /// must not move the numbers the game draws after it.
    /// </summary>
    public GameRandom? Random;

    Vector3[] positions = Array.Empty<Vector3>();
    Vector3[] velocities = Array.Empty<Vector3>();
    float[] ages = Array.Empty<float>();
    float[] lifetimes = Array.Empty<float>();
    float[] sizes = Array.Empty<float>();
    Rgba[] colors = Array.Empty<Rgba>();
    Rgba[] tints = Array.Empty<Rgba>();
    SceneObject? arraysOwner;
    int live;
    float emitCarry;
    int pendingBurst;

    public int LiveCount => Ready() ? live : 0;
    public ReadOnlySpan<Vector3> Positions => Ready() ? positions.AsSpan(0, live) : default;
    public ReadOnlySpan<Vector3> Velocities => Ready() ? velocities.AsSpan(0, live) : default;
    public ReadOnlySpan<float> Ages => Ready() ? ages.AsSpan(0, live) : default;
    public ReadOnlySpan<float> Lifetimes => Ready() ? lifetimes.AsSpan(0, live) : default;
    public ReadOnlySpan<float> Sizes => Ready() ? sizes.AsSpan(0, live) : default;
    public ReadOnlySpan<Rgba> Colors => Ready() ? colors.AsSpan(0, live) : default;

    /// <summary>A live particle's position in the world, whatever the simulation space.</summary>
    public Vector3 WorldPosition(int index)
    {
        var p = Positions[index];
        return Space == ParticleSpace.Local ? Owner.TransformPoint(p) : p;
    }

    /// <summary>Release n particles now (as many as there is room for).</summary>
    public void Burst(int n)
    {
        if (n <= 0) return;
        Ready();
        Spawn(n);
    }

    /// <summary>Remove every particle.</summary>
    public void Clear()
    {
        Ready();
        live = 0;
        emitCarry = 0;
        pendingBurst = 0;
    }

    bool Ready()
    {
        // a copy of a template shares this object's arrays: give it its own
        if (arraysOwner == Owner && positions.Length == Math.Max(0, Capacity)) return true;
        int n = Math.Max(0, Capacity);
        positions = new Vector3[n];
        velocities = new Vector3[n];
        ages = new float[n];
        lifetimes = new float[n];
        sizes = new float[n];
        colors = new Rgba[n];
        tints = new Rgba[n];
        arraysOwner = Owner;
        live = 0;
        emitCarry = 0;
        return true;
    }

    protected internal override void EngineActiveChanged(bool active)
    {
        // released at the next step, when the object has its placement
        if (active && BurstOnActivate > 0) pendingBurst = BurstOnActivate;
    }

    void IEngineAnimated.Animate(float dt)
    {
        Ready();
        if (pendingBurst > 0)
        {
            int n = pendingBurst;
            pendingBurst = 0;
            Spawn(n);
        }
        if (dt <= 0) return;

        var g = Space == ParticleSpace.Local ? Vector3.Transform(Gravity, Quaternion.Inverse(Owner.Rotation)) : Gravity;
        float keep = Drag > 0 ? 1f / (1f + Drag * dt) : 1f;
        bool casting = ReportHits && Space == ParticleSpace.World;
        int i = 0;
        while (i < live)
        {
            float age = ages[i] + dt;
            if (age >= lifetimes[i])
            {
                // keep the live ones packed at the front
                live--;
                Move(live, i);
                continue;
            }
            ages[i] = age;
            var v = (velocities[i] + g * dt) * keep;
            velocities[i] = v;
            var from = positions[i];
            positions[i] = from + v * dt;
            // a met particle is gone and the last live one stands in its place: look at that one next
            if (casting && Meets(from, positions[i], i)) continue;
            Style(i);
            i++;
        }

        if (Emitting && Rate > 0)
        {
            emitCarry += Rate * dt;
            int n = (int)emitCarry;
            emitCarry -= n;
            if (n > 0) Spawn(n);
        }
        // no carried emission may pile up while the system is full
        if (live >= positions.Length) emitCarry = 0;
    }

    /// <summary>Whether the particle's step met a volume; if so it is removed, and a trigger is told.</summary>
    bool Meets(Vector3 from, Vector3 to, int i)
    {
        var step = to - from;
        float length = step.Length();
        var scene = Owner.Scene;
        if (scene == null || !(length > 1e-6f)) return false;
        if (!scene.Physics.RaycastTriggers(from, step, length, out var hit, StopAtSolids, CastIgnore)) return false;
        var color = colors[i];
        live--;
        Move(live, i);
        if (hit.Collider.IsTrigger) Report(scene, new ParticleHit(this, hit.Collider, hit.Point, color));
        return true;
    }

    static void Report(Scene scene, in ParticleHit hit)
    {
        var comps = hit.Volume.Owner.components;
        for (int k = 0; k < comps.Count; k++)
        {
            var c = comps[k];
            if (c is not IParticleHit h || !c.IsActiveAndEnabled) continue;
            try { h.OnParticleHit(hit); }
            catch (Exception e) when (scene.ReportException(e, c)) { }
        }
    }

    void Move(int from, int to)
    {
        if (from == to) return;
        positions[to] = positions[from];
        velocities[to] = velocities[from];
        ages[to] = ages[from];
        lifetimes[to] = lifetimes[from];
        sizes[to] = sizes[from];
        colors[to] = colors[from];
        tints[to] = tints[from];
    }

    void Style(int i)
    {
        float t = lifetimes[i] > 0 ? ages[i] / lifetimes[i] : 1f;
        sizes[i] = StartSize + (EndSize - StartSize) * t;
        var c = Rgba.Lerp(StartColor, EndColor, t);
        var k = tints[i];
        colors[i] = new Rgba((byte)(c.R * k.R / 255), (byte)(c.G * k.G / 255), (byte)(c.B * k.B / 255), (byte)(c.A * k.A / 255));
    }

    void Spawn(int n)
    {
        var scene = Owner?.Scene;
        if (scene == null) return;
        var rnd = Random ?? scene.Random;
        bool world = Space == ParticleSpace.World;
        var rot = world ? Owner!.Rotation : Quaternion.Identity;
        var origin = world ? Owner!.Position : Vector3.Zero;
        float cosSpread = MathF.Cos(Math.Clamp(SpreadAngle, 0f, 180f) * MathUtil.Deg2Rad);
        int room = positions.Length - live;
        if (n > room) n = room;
        for (int k = 0; k < n; k++)
        {
            int i = live++;
            // uniform over the spherical cap around +y
            float cos = 1f - rnd.Value() * (1f - cosSpread);
            float sin = MathF.Sqrt(MathF.Max(0, 1 - cos * cos));
            float phi = rnd.Value() * MathF.Tau;
            var dir = new Vector3(sin * MathF.Cos(phi), cos, sin * MathF.Sin(phi));
            float speed = Speed * (1f - SpeedSpread * rnd.Value());
            var offset = Vector3.Zero;
            if (EmitRadius > 0)
            {
                float ocos = 1f - 2f * rnd.Value();
                float osin = MathF.Sqrt(MathF.Max(0, 1 - ocos * ocos));
                float ophi = rnd.Value() * MathF.Tau;
                offset = new Vector3(osin * MathF.Cos(ophi), ocos, osin * MathF.Sin(ophi)) * (EmitRadius * MathF.Cbrt(rnd.Value()));
            }
            positions[i] = origin + Vector3.Transform(offset, rot);
            velocities[i] = Vector3.Transform(dir, rot) * speed;
            ages[i] = 0;
            lifetimes[i] = MathF.Max(1e-3f, Lifetime * (1f - LifetimeSpread * rnd.Value()));
            var palette = Palette;
            tints[i] = palette is { Length: > 0 } ? palette[rnd.Range(0, palette.Length)] : Rgba.White;
            Style(i);
        }
    }
}

/// <summary>Ready-made emitters for the fairground: tune the fields after creating one.</summary>
public static class ParticlePresets
{
    /// <summary>Rising flames, for torches and the effigy's blaze.</summary>
    public static ParticleEmitter Fire() => new()
    {
        Capacity = 48, Rate = 30, Lifetime = 0.8f, LifetimeSpread = 0.4f,
        Speed = 0.6f, SpeedSpread = 0.5f, SpreadAngle = 12, EmitRadius = 0.12f,
        Gravity = new Vector3(0, 1.4f, 0), StartSize = 0.35f, EndSize = 0.05f,
        StartColor = new Rgba(255, 200, 70, 230), EndColor = new Rgba(210, 40, 10, 0), Additive = true,
    };

    /// <summary>Slow grey plumes that widen and fade.</summary>
    public static ParticleEmitter Smoke() => new()
    {
        Capacity = 40, Rate = 8, Lifetime = 2.5f, LifetimeSpread = 0.3f,
        Speed = 0.5f, SpeedSpread = 0.4f, SpreadAngle = 15, EmitRadius = 0.15f,
        Gravity = new Vector3(0, 0.3f, 0), Drag = 0.4f, StartSize = 0.3f, EndSize = 1.2f,
        StartColor = new Rgba(95, 90, 100, 150), EndColor = new Rgba(60, 60, 70, 0),
    };

    /// <summary>Fast bright sparks that fall.</summary>
    public static ParticleEmitter Sparks() => new()
    {
        Capacity = 64, Rate = 25, Lifetime = 0.7f, LifetimeSpread = 0.5f,
        Speed = 4f, SpeedSpread = 0.5f, SpreadAngle = 35,
        Gravity = new Vector3(0, -9.8f, 0), StartSize = 0.07f, EndSize = 0.02f,
        StartColor = new Rgba(255, 235, 140), EndColor = new Rgba(255, 110, 30, 0), Additive = true,
    };

    /// <summary>A one-off blast of confetti, released each time the object becomes active.</summary>
    public static ParticleEmitter Burst(int count = 60) => new()
    {
        Capacity = count, Emitting = false, BurstOnActivate = count, Lifetime = 1.6f, LifetimeSpread = 0.3f,
        Speed = 4f, SpeedSpread = 0.6f, SpreadAngle = 180, Gravity = new Vector3(0, -4f, 0), Drag = 1.2f,
        StartSize = 0.12f, EndSize = 0.08f, StartColor = Rgba.White, EndColor = Rgba.White.WithAlpha(0),
        Palette = new[] { new Rgba(255, 70, 90), new Rgba(255, 200, 40), new Rgba(60, 200, 255), new Rgba(120, 255, 110), new Rgba(230, 110, 255) },
    };
}
