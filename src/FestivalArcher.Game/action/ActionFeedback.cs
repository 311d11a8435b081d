using System.Numerics;
using FestivalArcher.Engine;

namespace FestivalArcher.Game.ActionMode;

/// <summary>
/// What the player sees and hears of the fight: a red flash at the screen's edges, a thud and a
/// shake of the health bar at each blow, and the health as a number on the bar. Drawing and sound
/// only: it reads the archer's health and changes nothing the fight reads.
/// </summary>
public sealed class HurtFeedback : Component, IUpdate, IActivated
{
    public const float FlashSeconds = 0.45f, ShakeSeconds = 0.35f, ShakePixels = 7f;
    static readonly Rgba Flash = new(230, 30, 20);

    public Panel[] edges = [];
    /// <summary>The bar and what sits on it, shaken together.</summary>
    public Widget[] shaken = [];
    public SoundSource? sound;
    public Label? number;

    Vector2[] rest = [];
    float last = float.NaN, flash, shake;
    int shownNumber = int.MinValue;

    /// <summary>The number shown for a health: a hundredth each, rounded, never below 0.</summary>
    public static int Shown(float health) => health > 0 ? (int)MathF.Round(health * 100) : 0;

    public void OnActivated()
    {
        last = float.NaN;
        shownNumber = int.MinValue;
        flash = shake = 0;
    }

    static readonly string[] Numbers = [.. Enumerable.Range(0, 101).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture))];

    public void Update()
    {
        if (rest.Length != shaken.Length)
        {
            rest = new Vector2[shaken.Length];
            for (int i = 0; i < shaken.Length; i++) rest[i] = shaken[i].Offset;
        }
        float h = ThirdPersonCharacter.healthcount;
        if (h < last)
        {
            flash = FlashSeconds;
            shake = ShakeSeconds;
            sound?.Play();
        }
        last = h;

        int n = Shown(h);
        if (n != shownNumber && number != null)
        {
            shownNumber = n;
            // the texts of 0 to 100 made once: a blow in a fight makes no string
            number.Text = n >= 0 && n < Numbers.Length ? Numbers[n] : n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        float dt = Time.DeltaTime;
        flash = MathF.Max(0, flash - dt);
        shake = MathF.Max(0, shake - dt);
        var c = Flash with { A = (byte)(200 * flash / FlashSeconds) };
        for (int i = 0; i < edges.Length; i++) edges[i].Color = c;
        // a quick side-to-side that dies away
        float dx = shake > 0 ? ShakePixels * (shake / ShakeSeconds) * MathF.Sin(shake * 70) : 0;
        for (int i = 0; i < shaken.Length; i++) shaken[i].Offset = rest[i] + new Vector2(dx, 0);
    }
}

/// <summary>
/// On each rowdy: when a kill sends him aside and away, his stand-in falls where he stood.
/// The stand-in is a figure alone, with no volume, so the fall meets nothing.
/// </summary>
public sealed class FallWatch : Component, IUpdate, IDeactivated
{
    /// <summary>A kill moves him this far at once; nothing else moves him so far in a frame.</summary>
    const float KillStep = 25f;

    public StandIn? standIn;
    Vector3 lastPos;
    Quaternion lastRot = Quaternion.Identity;
    bool seen;

    public void Update()
    {
        lastPos = Owner.Position;
        lastRot = Owner.Rotation;
        seen = true;
    }

    public void OnDeactivated()
    {
        if (!seen || standIn == null || Vector3.Distance(Owner.Position, lastPos) < KillStep) return;
        seen = false;
        standIn.FallAt(lastPos, lastRot);
    }
}

/// <summary>A felled rowdy's figure: falls, lies a moment, sinks and goes.</summary>
public sealed class StandIn : Component, IUpdate
{
    public const float Seconds = 1.7f;
    float left;

    public void FallAt(Vector3 at, Quaternion facing)
    {
        Owner.Position = at;
        Owner.Rotation = facing;
        left = Seconds;
        Owner.SetActive(true);
        GetComponent<ClipAnimation>()?.Play("fall");
    }

    public void Update()
    {
        left -= Time.DeltaTime;
        if (left <= 0) Owner.SetActive(false);
    }
}

/// <summary>
/// The aiming ring says what an arrow loosed now would meet first along the bow's line: a rowdy
/// (red), a wall (gold) or nothing (pale). A cast each frame; the arrow's own flight decides.
/// </summary>
public sealed class AimRing : Component, IUpdate
{
    public enum Meets { Nothing, Wall, Rowdy }

    public static readonly Rgba RowdyColor = new(240, 50, 40), WallColor = new(240, 190, 60), NothingColor = new(200, 200, 190, 150);
    public const float Reach = 60f, ArrowRadius = 0.06f;

    public SceneObject? spawnPoint;
    public SceneObject? archer;
    public MeshRenderer[] rings = [];

    public Meets Now { get; private set; }

    public void Update()
    {
        if (spawnPoint == null) return;
        var from = spawnPoint.Position;
        var dir = spawnPoint.TransformDirection(-Vector3.UnitX);
        Now = Meets.Nothing;
        if (Scene.Physics.SphereCast(from, ArrowRadius, dir, Reach, out var hit, ignoreTriggers: true, ignore: archer, triggersTagged: ActionNames.Enemy))
            Now = hit.Object.Tag == ActionNames.Enemy || InRowdy(hit.Object) ? Meets.Rowdy : hit.Object.Tag == ActionNames.Envcolliders ? Meets.Wall : Meets.Nothing;
        var c = Now switch { Meets.Rowdy => RowdyColor, Meets.Wall => WallColor, _ => NothingColor };
        for (int i = 0; i < rings.Length; i++) rings[i].Tint = c;
    }

    // a rowdy's hand is a volume of his too
    static bool InRowdy(SceneObject o)
    {
        for (var p = o.Parent; p != null; p = p.Parent)
            if (p.Tag == ActionNames.Enemy) return true;
        return false;
    }
}
