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

    public void Chal() => GetComponent<ClipAnimation>()?.Play();
}
