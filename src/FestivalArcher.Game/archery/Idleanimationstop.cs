using FestivalArcher.Engine;
using FestivalArcher.Game.State;

namespace FestivalArcher.Game.Archery;

/// <summary>Starts and stops the idle clip of its own object; it stays still until the laser is used.</summary>
[Registers(StartRank.BowIdle)]
public sealed class Idleanimationstop : Component, IStart
{
    public static Idleanimationstop? instanceias;

    internal static void ResetStatics() => instanceias = null;

    public void Start()
    {
        instanceias = this;
        Ruk();
    }

    public void Ruk() => GetComponent<ClipAnimation>()?.Stop();

    /// <summary>
    /// Sets the clip going. One already playing goes on, and a stopped sway carries on from where
    /// it stopped: a jump back to the clip's start would swing the laser's beam across the target
    /// in one step, and it would lock on to an aim the bow never held.
    /// </summary>
    public void Chal()
    {
        var clip = GetComponent<ClipAnimation>();
        if (clip == null || clip.IsPlaying()) return;
        var sway = GetComponent<SwayMemory>();
        if (sway != null) sway.Resume();
        else clip.Play();
    }
}
