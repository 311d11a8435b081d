/*
 * Checks that an arrow breaks a bottle, pot or balloon once, flies on, and can break it again
 * after a restore. Fixture builds one obstacle in a new scene and gives the same objects to its
 * collision component and to slot 0 of the Raavanblast arrays, so that the first can break what
 * the second restores. Fly then sends a tagged projectile through it, and Breaks counts the
 * component's log line. The last test sends projectiles through the trigger that reveals the
 * action buttons, which stays armed.
 */
using System.Numerics;
using FestivalArcher.Engine;

namespace FestivalArcher.Game.Tests;

/// <summary>Arrows fly through bottles, pots and balloons on the real physics; each breaks once until restored.</summary>
public class BreakableTests
{
    const float Dt = 1f / 60f;

    public enum Kind { Bottle, Pot, Balloon }

    /// <summary>
    /// Holds one obstacle in a form the shared test can use without knowing its kind. Line is the
    /// exact text logged on a break, and IsBroken reads the state of that kind. Intact and Broken
    /// stay null for a bottle, which shows its state through its animator alone.
    /// </summary>
    sealed class Range
    {
        public Scene Scene = null!;
        public Raavanblast Effigy = null!;
        public SceneObject Obstacle = null!, Intact = null!, Broken = null!;
        public Collider Volume = null!;
        public string Line = "";
        public Func<bool> IsBroken = null!;
    }

    /// <summary>
    /// One second of silence is enough, as the tests count started plays and do not listen to
    /// samples.
    /// </summary>
    static SoundSource Sound(SceneObject o) => o.AddComponent(new SoundSource { Clip = new SoundClip("snd", new float[SoundClip.SampleRate]) });

    static Range Fixture(Kind kind)
    {
        // Must come before the scene is built, or class-wide state from an earlier test would leak
        // into this one.
        GameStatics.Reset();
        var scene = new Scene();
        var r = new Range { Scene = scene };
        var effigy = new Raavanblast();
        r.Obstacle = scene.Create(kind.ToString());
        switch (kind)
        {
            case Kind.Bottle:
            {
                r.Volume = r.Obstacle.AddComponent(new CapsuleCollider { Radius = 0.1f, Height = 0.4f, IsTrigger = true });
                Sound(r.Obstacle);
                var anim = r.Obstacle.AddComponent(ClassicStage.States("bottle idle", "bottle break"));
                r.Obstacle.AddComponent(new Bottlecollision { bottle = anim });
                // The effigy gets the same animator as the collision component. With separate
                // ones, the restore would reset an animator that IsBroken does not read.
                effigy.bottle[0] = anim;
                effigy.bottlecollider[0] = r.Obstacle;
                r.Line = "bottle tut gyi";
                r.IsBroken = () => anim.CurrentStateName == "bottle break";
                break;
            }
            case Kind.Pot:
            {
                r.Volume = r.Obstacle.AddComponent(new SphereCollider { Radius = 0.2f, IsTrigger = true });
                var anim = r.Obstacle.AddComponent(ClassicStage.States("Idle pot", "Brokenpot"));
                r.Intact = scene.Create("matki", r.Obstacle);
                r.Broken = scene.Create("potpieces", r.Obstacle);
                // The broken half starts hidden, so IsBroken is false until an arrow arrives.
                r.Broken.SetActive(false);
                r.Obstacle.AddComponent(new Earthenpotcollision { matki = r.Intact, potpieces = r.Broken, earthenpot = anim });
                (effigy.earthenpot[0], effigy.earthenpotcollider[0], effigy.matki[0], effigy.potpieces[0]) = (anim, r.Obstacle, r.Intact, r.Broken);
                r.Line = "matka phoot gya";
                r.IsBroken = () => anim.CurrentStateName == "Brokenpot" && !r.Intact.ActiveSelf && r.Broken.ActiveSelf;
                break;
            }
            case Kind.Balloon:
            {
                r.Volume = r.Obstacle.AddComponent(new SphereCollider { Radius = 0.2f, IsTrigger = true });
                r.Intact = scene.Create("balloon", r.Obstacle);
                r.Broken = scene.Create("particle", r.Obstacle);
                r.Broken.SetActive(false);
                var sound = scene.Create("blastsound");
                Sound(sound);
                r.Obstacle.AddComponent(new BalloonCollision { balloon = r.Intact, particle = r.Broken, blastsound = sound });
                (effigy.balloon[0], effigy.ballooncollider[0], effigy.balloonparticle[0]) = (r.Intact, r.Obstacle, r.Broken);
                r.Line = "balloon phoot gya";
                r.IsBroken = () => !r.Intact.ActiveSelf && r.Broken.ActiveSelf;
                break;
            }
        }
        r.Effigy = scene.Create("effigy").AddComponent(effigy);
        scene.Frame(Dt);
        // Set after the first frame, to a value other than zero, so the test can see that breaking
        // an obstacle leaves the score alone.
        r.Effigy.SetScore(10);
        return r;
    }

    /// <summary>Something that flies 5 units a second along -x through the origin.</summary>
    static SceneObject Fly(Scene scene, string tag)
    {
        var template = new SceneObject("arrow") { Tag = tag };
        template.AddComponent(new SphereCollider { Radius = 0.05f, IsTrigger = true });
        template.AddComponent(new Arrowmove());
        // Starts at x = 1.5 and runs 40 frames of 1/60 s. At 5 units a second that is about 3.3
        // units, which ends near x = -1.8, well past the obstacle.
        var flying = scene.Instantiate(template, new Vector3(1.5f, 0, 0), Quaternion.Identity);
        for (int i = 0; i < 40; i++) scene.Frame(Dt);
        return flying;
    }

    /// <summary>
    /// The log keeps growing through a test, so this is the number of breaks since the fixture was
    /// built.
    /// </summary>
    static int Breaks(Range r) => r.Scene.Log.Lines.Count(l => l == r.Line);

    [Theory]
    [InlineData(Kind.Bottle)]
    [InlineData(Kind.Pot)]
    [InlineData(Kind.Balloon)]
    public void An_obstacle_breaks_once_lets_the_arrow_fly_on_and_is_armed_again_by_the_restore(Kind kind)
    {
        var r = Fixture(kind);
        // Taken after setup, so only plays started by the arrows are counted.
        int sounds = r.Scene.Audio.PlaysStarted;

        var first = Fly(r.Scene, "Arrow");
        Assert.Equal(1, Breaks(r));
        Assert.True(r.IsBroken(), "broken by the first arrow");
        // The switched-off volume is what lets later arrows pass without contact, and the restore
        // has to switch it on again.
        Assert.False(r.Volume.Enabled);
        Assert.True(first.Position.X < -0.3f && first.GetComponent<Arrowmove>()!.shouldmove, "the arrow flew on through it");
        Assert.Equal(10, Raavanblast.score);
        // The pot is left out because its fixture has no sound source.
        if (kind != Kind.Pot) Assert.Equal(sounds + 1, r.Scene.Audio.PlaysStarted);

        Fly(r.Scene, "Arrow");
        Assert.Equal(1, Breaks(r));

        r.Effigy.Objectsfalse();
        r.Scene.Frame(Dt);
        Assert.False(r.IsBroken(), "intact after the restore");
        Assert.True(r.Volume.Enabled);

        // Flies the same path with another tag. It runs after the restore, when the volume is on
        // again, so only the tag can keep the obstacle whole.
        Fly(r.Scene, "Player");
        Assert.Equal(1, Breaks(r));
        Assert.False(r.IsBroken(), "only an arrow breaks it");

        Fly(r.Scene, "Arrow");
        Assert.Equal(2, Breaks(r));
        Assert.True(r.IsBroken(), "broken again after the restore");
    }

    [Fact]
    public void Two_arrows_in_one_contact_step_break_a_bottle_once()
    {
        var r = Fixture(Kind.Bottle);
        var arrow = r.Scene.Create("a");
        var other = r.Scene.Create("b");
        arrow.Tag = other.Tag = "Arrow";
        var bottle = r.Obstacle.GetComponent<Bottlecollision>()!;
        // Both contacts are handed over with no frame between them, as when two arrows overlap the
        // bottle in one physics step. The component itself has to turn the second away.
        bottle.OnTriggerBegan(new Contact(arrow, null!, r.Volume, default));
        bottle.OnTriggerBegan(new Contact(other, null!, r.Volume, default));
        Assert.Equal(1, Breaks(r));
    }

    [Fact]
    public void The_button_reveal_shows_the_action_buttons_and_plays_its_sound_on_every_arrow()
    {
        GameStatics.Reset();
        var scene = new Scene();
        var buttons = scene.Create("Actionbtns");
        buttons.AddComponent(new ActionButtons());
        buttons.SetActive(false);
        var wall = scene.Create("wall");
        wall.AddComponent(new BoxCollider { Size = new Vector3(0.1f, 2, 2), IsTrigger = true });
        Sound(wall);
        wall.AddComponent(new appearbtn { Actionbtns = buttons });
        scene.Frame(Dt);
        int sounds = scene.Audio.PlaysStarted;

        // The wrong tag goes first, while the buttons are still hidden, so a reveal by anything
        // but an arrow would show.
        Fly(scene, "Player");
        Assert.False(buttons.ActiveSelf);
        Fly(scene, "Arrow");
        Assert.True(buttons.ActiveSelf);
        // Unlike the obstacles, this trigger must answer again, so the second arrow adds another
        // log line and another sound.
        Fly(scene, "Arrow");

        Assert.Equal(2, scene.Log.Lines.Count(l => l == "hogya collision"));
        Assert.Equal(sounds + 2, scene.Audio.PlaysStarted);
    }
}
