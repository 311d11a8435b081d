using System.Numerics;
using FestivalArcher.Engine;

namespace FestivalArcher.Game.Fairground;

/// <summary>
/// Rockets that rise from behind the effigy and burst over the fair in festival colours, a show
/// of a few seconds after each win. Its rockets and bursts are made once and used round; their
/// particles draw from a source of their own, so the show moves no number the game draws.
/// </summary>
public sealed class FairFireworks : Component, IUpdate
{
    /// <summary>Rockets launched in one show, and launched before the first bursts.</summary>
    public const int Launches = 12, Pool = 8;
    /// <summary>Seconds between launches, and a rocket's climb.</summary>
    public const float Spacing = 0.3f, Climb = 0.9f;
    /// <summary>Seconds from the first launch until the last spark is out.</summary>
    public const float Length = (Launches - 1) * Spacing + Climb + 2.2f;

    static readonly Rgba[][] Colours =
    [
        [new(255, 190, 30), new(255, 240, 150)],
        [new(230, 20, 130), new(255, 120, 200)],
        [new(20, 200, 110), new(170, 255, 120)],
        [new(40, 120, 255), new(170, 230, 255)],
        [new(255, 40, 40), new(255, 210, 60)],
        [new(160, 60, 255), new(255, 240, 255)],
    ];

    readonly SceneObject[] rockets = new SceneObject[Pool];
    readonly ParticleEmitter[] trails = new ParticleEmitter[Pool];
    readonly ParticleEmitter[] bursts = new ParticleEmitter[Pool];
    readonly ParticleEmitter[] glitter = new ParticleEmitter[Pool];
    readonly Vector3[] from = new Vector3[Pool];
    readonly float[] height = new float[Pool];
    readonly float[] launchedAt = new float[Pool];
    readonly bool[] rising = new bool[Pool];
    // a fixed seed: every show looks alike, and none borrows from the game's own source
    readonly GameRandom random = new(2027);
    float clock = -1;
    int launched;
    Vector3 eye, ahead, across;

    /// <summary>The range's view: the rockets go up where it looks, over the fair beyond the effigy.</summary>
    public SceneObject? view;

    /// <summary>A show is on (rockets climbing or sparks still falling).</summary>
    public bool Playing => clock >= 0;
    /// <summary>Bursts so far in this show; tests read it.</summary>
    public int Bursts { get; private set; }

    public void Build()
    {
        for (int i = 0; i < Pool; i++)
        {
            var r = Scene.Create("Rocket" + Num(i), Owner);
            // the trail sprays along the rocket's up: turned over, it falls behind the climb
            r.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
            var trail = r.AddComponent(new ParticleEmitter
            {
                Capacity = 48, Rate = 70, Emitting = false, Lifetime = 0.5f, LifetimeSpread = 0.4f, Speed = 0.8f, SpeedSpread = 0.5f,
                SpreadAngle = 14, Gravity = new Vector3(0, -2f, 0), StartSize = 0.14f, EndSize = 0.03f,
                StartColor = new Rgba(255, 225, 150), EndColor = new Rgba(255, 120, 40, 0), Additive = true, Random = random,
            });
            var b = Scene.Create("Burst" + Num(i), Owner);
            var burst = b.AddComponent(new ParticleEmitter
            {
                Capacity = 180, Emitting = false, Lifetime = 1.8f, LifetimeSpread = 0.25f, Speed = 6.2f, SpeedSpread = 0.1f,
                SpreadAngle = 180, Gravity = new Vector3(0, -1.6f, 0), Drag = 0.9f, StartSize = 0.42f, EndSize = 0.12f,
                // laid over the dusk sky rather than added to it, so the colours stay deep
                StartColor = Rgba.White, EndColor = Rgba.White.WithAlpha(0), Random = random, Palette = Colours[i % Colours.Length],
            });
            var sparkle = b.AddComponent(new ParticleEmitter
            {
                Capacity = 80, Emitting = false, Lifetime = 2.2f, LifetimeSpread = 0.4f, Speed = 3f, SpeedSpread = 0.6f,
                SpreadAngle = 180, Gravity = new Vector3(0, -1.1f, 0), Drag = 0.6f, StartSize = 0.18f, EndSize = 0.05f,
                StartColor = new Rgba(255, 240, 190), EndColor = new Rgba(255, 170, 60, 0), Additive = true, Random = random,
            });
            // the arrays now, not at the first burst
            trail.Clear();
            burst.Clear();
            sparkle.Clear();
            rockets[i] = r;
            trails[i] = trail;
            bursts[i] = burst;
            glitter[i] = sparkle;
        }
    }

    /// <summary>Start a show (again from its first rocket if one is on).</summary>
    public void Play()
    {
        random.Reseed(2027);
        Stop();
        clock = 0;
        launched = 0;
        Bursts = 0;
        eye = view?.Position ?? Owner.Position - new Vector3(0, -1.5f, 9f);
        var f = view?.Forward ?? Vector3.UnitZ;
        ahead = new Vector3(f.X, 0, f.Z);
        ahead = ahead.LengthSquared() > 1e-6f ? Vector3.Normalize(ahead) : Vector3.UnitZ;
        across = Vector3.Cross(Vector3.UnitY, ahead);
    }

    /// <summary>Every rocket and spark gone at once (the level left).</summary>
    public void Stop()
    {
        clock = -1;
        for (int i = 0; i < Pool; i++)
        {
            rising[i] = false;
            trails[i].Emitting = false;
            trails[i].Clear();
            bursts[i].Clear();
            glitter[i].Clear();
        }
    }

    public void Update()
    {
        if (clock < 0) return;
        clock += Time.DeltaTime;
        while (launched < Launches && clock >= launched * Spacing) Launch(launched++);
        for (int i = 0; i < Pool; i++)
        {
            if (!rising[i]) continue;
            float t = (clock - launchedAt[i]) / Climb;
            // fast off the ground, slowing near the top
            float k = 1 - (1 - MathF.Min(t, 1)) * (1 - MathF.Min(t, 1));
            rockets[i].Position = from[i] + new Vector3(0.25f * k, height[i] * k, 0);
            if (t >= 1) Pop(i);
        }
        if (clock >= Length) Stop();
    }

    void Launch(int n)
    {
        int i = n % Pool;
        // across the far side of the view, left and right in turn, bursting in its upper half
        float side = (n & 1) == 0 ? -1 : 1;
        float far = random.Range(13f, 18f);
        var at = eye + ahead * far + across * (side * random.Range(0.5f, 0.42f * far));
        from[i] = new Vector3(at.X, 0.3f, at.Z);
        float rise = MathF.Tan(random.Range(11f, 22f) * MathF.PI / 180) * far;
        height[i] = Math.Max(3.5f, eye.Y + rise - 0.3f);
        launchedAt[i] = clock;
        rising[i] = true;
        rockets[i].Position = from[i];
        trails[i].Clear();
        trails[i].Emitting = true;
    }

    void Pop(int i)
    {
        rising[i] = false;
        trails[i].Emitting = false;
        var at = rockets[i].Position;
        bursts[i].Owner.Position = at;
        bursts[i].Palette = Colours[Bursts % Colours.Length];
        bursts[i].Burst(70);
        glitter[i].Burst(30);
        Bursts++;
    }

    static string Num(int i) => i.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
