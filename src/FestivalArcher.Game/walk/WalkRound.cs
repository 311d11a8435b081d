using FestivalArcher.Engine;
using FestivalArcher.Game.State;

namespace FestivalArcher.Game.Walk;

/// <summary>
/// One round of the colour walk: a clock that runs down; all tanks full wins and the time taken
/// is kept, the clock running out ends it with "The colour ran out". The result is shown a
/// moment after the end, so the last splash is seen.
/// </summary>
[Registers(StartRank.Mode)]
public sealed class WalkRound : Component, IStart, IUpdate
{
    public const string ResultRoutine = "Result";
    public const string RanOut = "The colour ran out";

    public static WalkRound? instancewr;

    internal static void ResetStatics() => instancewr = null;

    public float roundSeconds = 90;
    public float resultDelay = 1.5f;
    public ColourTank[] tanks = [];
    /// <summary>Shown the result when it is time.</summary>
    public WalkHud hud = null!;

    public float TimeLeft { get; private set; }
    public float Elapsed { get; private set; }
    public int Filled { get; private set; }
    public bool Over { get; private set; }
    public bool Won { get; private set; }

    public void Start()
    {
        TimeLeft = roundSeconds;
        instancewr = this;
    }

    public void Update()
    {
        if (Over) return;
        float dt = Time.DeltaTime;
        Elapsed += dt;
        TimeLeft = Math.Max(0, TimeLeft - dt);
        if (TimeLeft <= 0) End(false);
    }

    public void TankFilled(ColourTank tank)
    {
        if (Over) return;
        Filled++;
        if (Filled >= tanks.Length) End(true);
    }

    void End(bool won)
    {
        Over = true;
        Won = won;
        Log.Log(won ? "All tanks full" : RanOut);
        StartRoutine(ShowResult(), ResultRoutine);
    }

    IEnumerator<Wait> ShowResult()
    {
        yield return Wait.Seconds(resultDelay);
        hud.ShowResult(this);
    }

    /// <summary>"0:42": minutes and seconds, for the clock and the result.</summary>
    public static string Clock(int seconds) =>
        (seconds / 60).ToString(System.Globalization.CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", System.Globalization.CultureInfo.InvariantCulture);
}
