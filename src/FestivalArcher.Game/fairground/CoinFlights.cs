using System.Numerics;
using FestivalArcher.Engine;

namespace FestivalArcher.Game.Fairground;

/// <summary>
/// Coins that fly from the effigy to the coin counter after a win, one after another, the
/// counter (already showing the new balance) swelling a little as each lands. Only the picture
/// changes: the counter's text is never touched.
/// </summary>
public sealed class CoinFlights : Component, IStart, IUpdate
{
    public const int Count = 8;
    /// <summary>Seconds before the first coin leaves, between coins, and of one flight.</summary>
    public const float Delay = 0.3f, Spacing = 0.11f, Flight = 0.75f;
    const float PulseSeconds = 0.22f, PulseGrowth = 0.3f;

    /// <summary>The coin counter the coins fly to.</summary>
    public Label? counter;
    /// <summary>The level's display: the flights stop when it closes.</summary>
    public SceneObject? hud;
    /// <summary>Where in the world the coins leave from.</summary>
    public SceneObject? source;
    /// <summary>The coins wait for the range's view while this plays.</summary>
    public ArrowCamera? after;

    readonly Panel[] coins = new Panel[Count];
    float clock = -1, pulse;
    bool waiting;
    int landed;
    float baseFont;
    Rgba baseColor;
    Vector2 start;

    public bool Flying => clock >= 0;
    /// <summary>Coins landed in this round; tests read it.</summary>
    public int Landed => landed;

    static readonly Rgba CoinGold = new(250, 200, 50), CoinRim = new(170, 110, 20), Flash = new(255, 230, 120);

    /// <summary>
    /// The coins, into <paramref name="into"/>, made before the object this goes on: made shown,
    /// they have had their first run when <see cref="Start"/> puts them away, so a win's first
    /// show of them is a plain frame of play.
    /// </summary>
    public void Build(SceneObject into)
    {
        ArgumentNullException.ThrowIfNull(into);
        var scene = into.Scene!;
        for (int i = 0; i < Count; i++)
        {
            var o = scene.Create("FlyingCoin" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), into);
            // one panel, nothing under it: the window keeps no picture of a coin that moves every frame
            coins[i] = o.AddComponent(new Panel { Anchor = Anchor.TopLeft, Size = new Vector2(30, 30), Color = CoinGold, Border = CoinRim, CornerRadius = 1f });
        }
    }

    /// <summary>A round of coins from the effigy, as the camera sees it now.</summary>
    public void Play()
    {
        Stop();
        if (counter == null) return;
        baseFont = counter.FontSize;
        baseColor = counter.Color;
        clock = 0;
        landed = 0;
        pulse = 0;
        waiting = true;
    }

    /// <summary>Where the coins leave from on the screen: the effigy as the camera drawing now sees it.</summary>
    void Aim()
    {
        var cam = Scene.MainCamera;
        var safe = Scene.Ui.SafeArea;
        start = safe.Center;
        if (cam != null && source != null)
        {
            var p = cam.WorldToScreen(source.Position);
            if (p.Z > cam.Near) start = new Vector2(p.X, p.Y);
        }
        start = Inside(safe, start);
    }

    /// <summary>Every coin away and the counter as it was.</summary>
    public void Stop()
    {
        for (int i = 0; i < Count; i++) coins[i].Owner.SetActive(false);
        if (clock >= 0 && counter != null)
        {
            counter.FontSize = baseFont;
            counter.Color = baseColor;
        }
        clock = -1;
    }

    public void Start()
    {
        for (int i = 0; i < Count; i++) coins[i].Owner.SetActive(false);
    }

    /// <summary>Coins on screen now; tests read it.</summary>
    public int InFlight
    {
        get
        {
            int n = 0;
            for (int i = 0; i < Count; i++) if (coins[i].Owner.ActiveSelf) n++;
            return n;
        }
    }

    public void Update()
    {
        if (clock < 0) return;
        if (hud is not { ActiveInHierarchy: true } || counter == null)
        {
            Stop();
            return;
        }
        if (waiting)
        {
            if (after is { Playing: true }) return;
            waiting = false;
            Aim();
        }
        float dt = Time.DeltaTime;
        clock += dt;
        var ui = Scene.Ui;
        var safe = ui.SafeArea;
        float k = MathF.Max(ui.Scale, 1e-3f);
        var end = ui.RectOf(counter).Center;
        // the arc's top, above the way, so the coins leap up before they fall into the counter
        var top = (start + end) / 2 - new Vector2(0, safe.H * 0.22f);
        int done = 0;
        for (int i = 0; i < Count; i++)
        {
            float t = (clock - Delay - i * Spacing) / Flight;
            var o = coins[i].Owner;
            if (t < 0) continue;
            if (t >= 1)
            {
                if (o.ActiveSelf) { o.SetActive(false); Land(); }
                done++;
                continue;
            }
            if (!o.ActiveSelf) o.SetActive(true);
            float e = t * t * (3 - 2 * t);
            float u = 1 - e;
            var at = Inside(safe, u * u * start + 2 * u * e * top + e * e * end);
            coins[i].Offset = (at - new Vector2(safe.X, safe.Y)) / k;
        }
        if (pulse > 0)
        {
            pulse = MathF.Max(0, pulse - dt);
            float s = pulse / PulseSeconds;
            counter.FontSize = baseFont * (1 + PulseGrowth * s);
            counter.Color = Rgba.Lerp(baseColor, Flash, s);
        }
        if (done == Count && pulse <= 0) Stop();
    }

    void Land()
    {
        landed++;
        pulse = PulseSeconds;
    }

    // a whole coin inside the safe area, at any scale
    Vector2 Inside(RectF r, Vector2 p)
    {
        float m = coins[0].Size.X / 2 * Scene.Ui.Scale;
        return new(Math.Clamp(p.X, r.X + m, r.X + r.W - m), Math.Clamp(p.Y, r.Y + m, r.Y + r.H - m));
    }
}
