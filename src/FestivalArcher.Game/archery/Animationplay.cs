/*
 * Plays the shoot clip and sound on the archer's figure when Chal is called, which the shoot
 * button does right after launching the arrow; ArcheryScene.Wire supplies the figure.
 */
using FestivalArcher.Engine;
using FestivalArcher.Game.State;

namespace FestivalArcher.Game.Archery;

/// <summary>The archer's shoot clip and sound.</summary>
[Registers(StartRank.BowDraw)]
public sealed class Animationplay : Component, IStart
{
    public SceneObject? shooter;
    public SceneObject? gameover;
    [Optional("read by nothing")]
    public SceneObject? back;
    public SceneObject? Actionbtns;
    [Optional("read by nothing")]
    public SceneObject? arowemiter;

    public static Animationplay? instanceap;

    internal static void ResetStatics() => instanceap = null;

    public void Start() => instanceap = this;

    public void Chal()
    {
        if (shooter == null)
        {
            Log.Log("Animationplay: no shooter set");
            return;
        }
        // Clip and sound are looked up separately, so a figure lacking one still plays the other.
        shooter.GetComponent<ClipAnimation>()?.Play("Shoot");
        shooter.GetComponent<SoundSource>()?.Play();
    }
}
