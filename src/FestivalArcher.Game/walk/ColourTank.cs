using System.Numerics;
using FestivalArcher.Engine;

namespace FestivalArcher.Game.Walk;

/// <summary>
/// A colour tank: each powder particle that meets its volume fills its meter a little; a full
/// meter holds, tells the round, and starts the splash routine by name, which bursts the drum,
/// throws its colour over the ground and the wall around it and plays a sound.
/// </summary>
public sealed class ColourTank : Component, IStart, IParticleHit
{
    public const string SplashRoutine = "Splash";
    /// <summary>Seconds between the splats' growth steps, and how many steps.</summary>
    public const float SplashStepSeconds = 0.05f;
    public const int SplashSteps = 8;

    public string colourName = "";
    /// <summary>What the HUD calls it ("Saffron tank").</summary>
    public string title = "";
    public Rgba colour = Rgba.White;
    /// <summary>Particles that fill the meter, each a little.</summary>
    public int hitsToFill = 80;
    int hits;
    /// <summary>The colour column inside the cage, grown with the meter.</summary>
    public SceneObject level = null!;
    public float levelHeight = 1.5f;
    /// <summary>What the burst takes away: the cage and its column.</summary>
    public SceneObject drum = null!;
    /// <summary>Its emitter bursts when the object is shown.</summary>
    public SceneObject burst = null!;
    /// <summary>Colour on the ground and the wall, each grown from nothing to its own size.</summary>
    public SceneObject[] splats = [];
    public SoundSource sound = null!;
    public WalkRound round = null!;
    /// <summary>The meter over the tank, on the HUD.</summary>
    public FillImage bar = null!;

    Vector3[] splatSizes = [];
    string fullLine = "", splashLine = "", doneLine = "", stopLine = "";

    public string Title => title;
    /// <summary>Particles taken so far.</summary>
    public int Hits => hits;
    /// <summary>The meter, 0 to 1.</summary>
    public float Meter => hitsToFill > 0 ? Math.Min(1f, hits / (float)hitsToFill) : 1f;
    public bool Full => hits >= hitsToFill;
    public bool Splashing { get; private set; }
    /// <summary>The growth steps the splash has made (for the HUD and tests).</summary>
    public int SplashStep { get; private set; }
    public bool Splashed { get; private set; }

    public void Start()
    {
        fullLine = "Tank full: " + colourName;
        splashLine = "Splash: " + colourName;
        doneLine = "Splash done: " + colourName;
        stopLine = "Splash stopped: " + colourName;
        splatSizes = new Vector3[splats.Length];
        for (int i = 0; i < splats.Length; i++)
        {
            splatSizes[i] = splats[i].LocalScale;
            splats[i].SetActive(false);
        }
        ShowFill();
    }

    public void OnParticleHit(in ParticleHit hit) => Fill(1);

    /// <summary>That many particles' colour more; nothing once full or once the round is over.</summary>
    public void Fill(int particles)
    {
        if (Full || round.Over || particles <= 0) return;
        hits = Math.Min(hitsToFill, hits + particles);
        ShowFill();
        if (!Full) return;
        Log.Log(fullLine);
        StartRoutine(Splash(), SplashRoutine);
        round.TankFilled(this);
    }

    void ShowFill()
    {
        var s = level.LocalScale;
        level.LocalScale = new Vector3(s.X, Math.Max(0.02f, Meter) * levelHeight, s.Z);
        bar.FillAmount = Meter;
    }

    IEnumerator<Wait> Splash()
    {
        Splashing = true;
        SplashStep = 0;
        Log.Log(splashLine);
        drum.SetActive(false);
        bar.Owner.SetActive(false);
        burst.SetActive(true);
        sound.Play();
        for (int i = 0; i < splats.Length; i++)
        {
            splats[i].LocalScale = Vector3.Zero;
            splats[i].SetActive(true);
        }
        for (int step = 1; step <= SplashSteps; step++)
        {
            yield return Wait.Seconds(SplashStepSeconds);
            // fast at first, as thrown colour lands
            float t = (float)step / SplashSteps;
            float grow = 1 - (1 - t) * (1 - t);
            for (int i = 0; i < splats.Length; i++) splats[i].LocalScale = splatSizes[i] * grow;
            SplashStep = step;
        }
        yield return Wait.Seconds(0.6f);
        Splashing = false;
        Splashed = true;
        Log.Log(doneLine);
    }

    /// <summary>The splash stopped by name (leaving, a retry): its powder gone, the colour it threw left as it lies.</summary>
    public void StopSplash()
    {
        StopRoutine(SplashRoutine);
        if (burst.GetComponent<ParticleEmitter>() is { } e) e.Clear();
        if (!Splashing) return;
        Splashing = false;
        Log.Log(stopLine);
    }
}
