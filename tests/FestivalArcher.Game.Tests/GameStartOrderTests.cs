/*
 * Checks that the start order, not the order of creation, decides which components run first.
 * RegistrationProbe records in its Start which static instances are already set. The test creates
 * the probe ahead of every registering component, so it can see them all only if GameStartOrder
 * moves them in front.
 */
using FestivalArcher.Engine;

namespace FestivalArcher.Game.Tests;

/// <summary>Notes at its first run which registered instances it can already reach.</summary>
sealed class RegistrationProbe : Component, IStart
{
    public string Seen = "";

    public void Start() => Seen = string.Join(" ",
        Testcoding.instance != null, Raavanblast.instance != null, Characterpositioning.instancecp != null,
        Playmanager.instancepm != null, Laserscorecontrol.instancelc != null, Emitarrow.instanceea != null);
}

public class GameStartOrderTests
{
    [Fact]
    public void Registering_components_run_first_whatever_order_the_scene_made_them_in()
    {
        GameStatics.Reset();
        var scene = new Scene();
        // Applied before any component is added, and the single frame below then runs them all.
        GameStartOrder.Apply(scene);
        var probe = scene.Create("reader").AddComponent(new RegistrationProbe());
        scene.Create("bow").AddComponent(new Emitarrow());
        scene.Create("laser").AddComponent(new Laserscorecontrol());
        scene.Create("pm").AddComponent(new Playmanager());
        scene.Create("cp").AddComponent(new Characterpositioning());
        scene.Create("effigy").AddComponent(new Raavanblast());
        scene.Create("ads").AddComponent(new Testcoding());

        scene.Frame(ClassicStage.Dt);

        // One True for each instance, in the order Start lists them; a False shows by its place
        // which one came too late.
        Assert.Equal("True True True True True True", probe.Seen);
        // the ad controller ran before the stage controllers wrote their first lines
        Assert.Equal("No ad network in this scene", scene.Log.Lines[0]);
        Assert.Equal("Max 0", scene.Log.Lines[3]);
    }
}
