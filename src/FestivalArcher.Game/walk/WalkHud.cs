using System.Numerics;
using FestivalArcher.Engine;

namespace FestivalArcher.Game.Walk;

/// <summary>
/// The walk's HUD over the round: the clock, the tanks full, the meter of the tank in view, the
/// on-screen controls (shown while the mouse is not captured) and the result. It also keeps the
/// mouse captured while the round is played and not paused. Texts change only when their
/// numbers do, from strings made when the round is loaded.
/// </summary>
public sealed class WalkHud : Component, IUpdate
{
    public Label clock = null!;
    public Label tanks = null!;
    /// <summary>The meter of the tank in view, with its name.</summary>
    public SceneObject inView = null!;
    public FillImage meter = null!;
    public Label meterName = null!;
    public SceneObject touch = null!;
    public SceneObject result = null!;
    public Label resultTitle = null!;
    public BackIntent back = null!;
    /// <summary>The controls card, which stops the round's hold on the mouse and the keys while it is open.</summary>
    public SceneObject? card;
    /// <summary>How far a tank can be and still count as in view.</summary>
    public float viewReach = 30;

    internal WalkParts parts = null!;

    int shownSeconds = -1, shownFilled = -1;
    ColourTank? shownTank;
    string[] clockTexts = [], filledTexts = [];

    /// <summary>A fresh round was loaded: its texts made, everything shown again.</summary>
    public void Loaded(WalkRound round)
    {
        ArgumentNullException.ThrowIfNull(round);
        int secs = (int)MathF.Ceiling(round.roundSeconds);
        if (clockTexts.Length != secs + 1)
        {
            clockTexts = new string[secs + 1];
            for (int i = 0; i <= secs; i++) clockTexts[i] = WalkRound.Clock(i);
        }
        filledTexts = new string[round.tanks.Length + 1];
        for (int i = 0; i < filledTexts.Length; i++)
            filledTexts[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture) + " / " + round.tanks.Length.ToString(System.Globalization.CultureInfo.InvariantCulture);
        shownSeconds = shownFilled = -1;
        shownTank = null;
        result.SetActive(false);
        inView.SetActive(false);
    }

    /// <summary>Whether the round is being played now: not over, not paused, nothing over it (the controls card neither).</summary>
    public bool Playing =>
        parts.Running && WalkRound.instancewr is { Over: false } && !back.Paused && Time.TimeScale > 0 && !result.ActiveSelf
        && card is not { ActiveSelf: true };

    public void Update()
    {
        var input = Scene.Input;
        var round = WalkRound.instancewr;
        if (!parts.Running || round == null)
        {
            input.CaptureMouse = false;
            return;
        }
        bool playing = Playing;
        input.CaptureMouse = playing;
        if (parts.Walker != null) parts.Walker.Listening = playing;
        if (touch.ActiveSelf == input.MouseCaptured) touch.SetActive(!input.MouseCaptured);

        int secs = Math.Clamp((int)MathF.Ceiling(round.TimeLeft), 0, clockTexts.Length - 1);
        if (secs != shownSeconds)
        {
            shownSeconds = secs;
            clock.Text = clockTexts[secs];
        }
        int filled = Math.Clamp(round.Filled, 0, filledTexts.Length - 1);
        if (filled != shownFilled)
        {
            shownFilled = filled;
            tanks.Text = filledTexts[filled];
        }
        ShowInView();
    }

    void ShowInView()
    {
        ColourTank? tank = null;
        var eyes = parts.Eyes;
        if (eyes != null && parts.Walker != null
            && Scene.Physics.Raycast(eyes.Position, eyes.Forward, viewReach, out var hit, ignoreTriggers: false, ignore: parts.Walker.Owner))
            tank = hit.Object.GetComponent<ColourTank>();
        if (tank != null && tank.Splashed) tank = null;
        if (tank != shownTank)
        {
            shownTank = tank;
            inView.SetActive(tank != null);
            if (tank != null)
            {
                meterName.Text = tank.Title;
                meter.Color = tank.colour;
            }
        }
        if (tank != null) meter.FillAmount = tank.Meter;
    }

    /// <summary>The round's end: the time taken, or that the colour ran out; Retry and Menu.</summary>
    public void ShowResult(WalkRound round)
    {
        ArgumentNullException.ThrowIfNull(round);
        resultTitle.Text = round.Won
            ? "Every tank burst in " + WalkRound.Clock((int)MathF.Round(round.Elapsed)) + "!"
            : WalkRound.RanOut;
        Scene.Input.CaptureMouse = false;
        inView.SetActive(false);
        result.SetActive(true);
    }
}

/// <summary>The retry handler: Retry loads "Gameplay" anew, the mode's own state with it.</summary>
public sealed class WalkRetry : Component
{
    internal WalkParts parts = null!;

    public void Retry() => parts.LoadGameplay(active: true);
}
