/*
 * Checks the bow, its arrows and the ad request on the player's counter in bare scenes, with
 * objects assembled by hand instead of by the art builders. A press on Actionemitarrow hides the
 * nocked arrow, looses a copy of the template a moment later and then shows the nocked arrow
 * again; Arrowmove_actionmode carries the copy until it hits something or leaves the arena. The
 * tests step the scene at a fixed 60 frames a second and read the times from the scene's clock, so
 * their tolerances are given in frames.
 */
using System.Numerics;
using FestivalArcher.Engine;
using FestivalArcher.Game.ActionMode;

namespace FestivalArcher.Game.Tests;

public class ActionBowTests
{
    const float Dt = 1f / 60;

    /// <summary>
    /// The template is made with new and not through scene.Create, so it belongs to no scene:
    /// Arrows does not count it, and only copies made by Instantiate are found by tag.
    /// </summary>
    static SceneObject ArrowTemplate()
    {
        var t = new SceneObject("actionarrow") { Tag = ContactNames.Arrow };
        t.AddComponent(new SphereCollider { Radius = 0.05f, IsTrigger = true });
        t.AddComponent(new MeshRenderer());
        t.AddComponent(new Animator()).AddState(ActionNames.Impact);
        t.AddComponent(new Arrowmove_actionmode());
        return t;
    }

    static Scene NewScene()
    {
        GameStatics.Reset();
        return new Scene();
    }

    static int Arrows(Scene s) => s.CountWithTag(ContactNames.Arrow);

    [Fact]
    public void Two_presses_half_a_second_apart_loose_two_arrows_and_the_nocked_arrow_returns_at_11s()
    {
        var scene = NewScene();
        var prearow = scene.Create("prearow");
        var spawn = scene.Create("spawnPoint");
        spawn.Position = new Vector3(0, 1, 0);
        var bow = scene.Create("bow").AddComponent(new Actionemitarrow { arrow = ArrowTemplate(), prearow = prearow, spawnPoint = spawn });
        scene.Frame(Dt);
        Assert.Same(bow, Actionemitarrow.instanceaea);

        // Each of these holds the time of the first sighting, and -1 means not seen yet, so later
        // frames cannot overwrite it.
        double t0 = scene.Time.Time, first = -1, second = -1, back = -1;
        bool pressed2 = false;
        bow.Shootactionmode();
        Assert.False(prearow.ActiveSelf);
        while (scene.Time.Time - t0 < 2)
        {
            // The small margin absorbs rounding in the summed frame times, which could otherwise
            // delay the second press by a whole frame.
            if (!pressed2 && scene.Time.Time - t0 >= 0.5 - 1e-6) { bow.Shootactionmode(); pressed2 = true; }
            scene.Frame(Dt);
            double t = scene.Time.Time - t0;
            if (first < 0 && Arrows(scene) >= 1) first = t;
            if (second < 0 && Arrows(scene) >= 2) second = t;
            if (back < 0 && prearow.ActiveSelf) back = t;
        }
        const double Tol = 2.5 * Dt;
        // An arrow leaves 0.2 s after its press, so presses at 0 and 0.5 s give 0.2 and 0.7 s. The
        // nocked arrow comes back 1.1 s after the first press, and the second press does not put
        // that off. Tol is two and a half frames, about 0.04 s.
        Assert.InRange(first, 0.2 - Tol, 0.2 + Tol);
        Assert.InRange(second, 0.7 - Tol, 0.7 + Tol);
        Assert.InRange(back, 1.1 - Tol, 1.1 + Tol);
        Assert.True(prearow.ActiveSelf, "the second draw shows it again at 1.6 s as well");
        Assert.Equal(2, Arrows(scene));
        // By 2 s both draws are over, the later one at 0.5 + 1.1 = 1.6 s, so no routine may be
        // left running.
        Assert.Equal(0, scene.Routines.Count);
    }

    [Fact]
    public void A_bow_with_nothing_set_logs_and_looses_nothing()
    {
        var scene = NewScene();
        var bow = scene.Create("bow").AddComponent(new Actionemitarrow());
        scene.Frame(Dt);
        bow.Shootactionmode();
        // 90 frames are 1.5 s, past both the loosing at 0.2 s and the return at 1.1 s, so each
        // step has had its chance to log.
        for (int i = 0; i < 90; i++) scene.Frame(Dt);
        Assert.Equal(0, Arrows(scene));
        Assert.Contains("Actionemitarrow: no arrow template or spawn point set, nothing loosed", scene.Log.Lines);
        Assert.Contains("Actionemitarrow: no prearow set", scene.Log.Lines);
    }

    [Theory]
    [InlineData(ActionNames.Envcolliders)]
    [InlineData(ActionNames.Enemy)]
    public void An_arrow_that_enters_a_wall_or_an_enemy_stops_hidden_and_keeps_its_volume_5s(string tag)
    {
        var scene = NewScene();
        var wall = scene.Create("wall");
        wall.Tag = tag;
        wall.Position = new Vector3(-3, 0, 0);
        wall.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 3, 3), IsTrigger = tag == ActionNames.Enemy });
        var arrow = scene.Instantiate(ArrowTemplate(), Vector3.Zero, Quaternion.Identity);
        var move = arrow.GetComponent<Arrowmove_actionmode>()!;

        for (int i = 0; i < 60 && move.shouldmove; i++) scene.Frame(Dt);
        Assert.False(move.shouldmove);
        Assert.Contains("Arrow shotttttt", scene.Log.Lines);
        float stoppedX = arrow.Position.X;
        // The box reaches from x = -3.25 to -2.75 and the arrow's radius is 0.05, so they first
        // touch near -2.7. At 10 units a second the arrow moves about 0.17 a frame, which is how
        // far past that point it may stop.
        Assert.InRange(stoppedX, -3f, -2.5f);
        Assert.False(arrow.GetComponent<MeshRenderer>()!.Visible);
        scene.Frame(Dt);
        Assert.Equal(ActionNames.Impact, arrow.GetComponent<Animator>()!.CurrentStateName);

        double t0 = scene.Time.Time;
        // The limit of 6 s ends the loop if the arrow is never destroyed, and the assertion after
        // it then fails instead of the test hanging.
        while (!arrow.Destroyed && scene.Time.Time - t0 < 6)
        {
            Assert.True(arrow.GetComponent<SphereCollider>()!.IsActiveAndEnabled);
            Assert.Equal(stoppedX, arrow.Position.X);
            Assert.Equal(1, Arrows(scene));
            scene.Frame(Dt);
        }
        Assert.True(arrow.Destroyed);
        Assert.InRange(scene.Time.Time - t0, 5 - 2 * Dt, 5 + 2 * Dt);
    }

    // the arrow flies along its own -x: turned so that -x points where the case says
    [Theory]
    [InlineData(90f, 0f, 1f, "toward larger z")]
    [InlineData(-90f, 0f, -1f, "toward smaller z")]
    [InlineData(0f, -1f, 0f, "toward smaller x")]
    public void An_arrow_into_the_open_is_destroyed_when_it_leaves_the_arena(float yaw, float dx, float dz, string way)
    {
        var scene = NewScene();
        var arrow = scene.Instantiate(ArrowTemplate(), new Vector3(0, 1, 0), MathUtil.FromEuler(new Vector3(0, yaw, 0)));
        for (int i = 0; i < 60; i++) scene.Frame(Dt);
        // One second of flight at 10 units a second puts the arrow 10 units along its direction,
        // with the height unchanged. A yaw of 90 degrees, for example, turns -x to +z, so it
        // should be near (0, 1, 10).
        Assert.True(Vector3.Distance(arrow.Position, new Vector3(10 * dx, 1, 10 * dz)) < 0.3f, $"{way}: at {arrow.Position}");
        for (int i = 0; i < 60 * 12 && !arrow.Destroyed; i++) scene.Frame(Dt);
        Assert.True(arrow.Destroyed, $"{way}: gone");
        Assert.Equal(0, Arrows(scene));
        Assert.Equal(0, scene.ObjectCount);
    }

    [Fact]
    public void Leaving_the_mode_destroys_every_action_arrow_flying_or_stuck_and_no_classic_one()
    {
        var scene = NewScene();
        var stuck = scene.Instantiate(ArrowTemplate(), Vector3.Zero, Quaternion.Identity);
        // Calling the handler directly makes this arrow a stuck one without building a wall or
        // waiting for a flight.
        stuck.GetComponent<Arrowmove_actionmode>()!.OnTriggerBegan(new Contact(new SceneObject("wall") { Tag = ActionNames.Envcolliders }, null!, null!, default));
        scene.Instantiate(ArrowTemplate(), new Vector3(0, 2, 0), Quaternion.Identity);
        var classic = scene.Create("classic arrow");
        // The classic arrow carries the same tag and differs only in its Arrowmove component, so a
        // DestroyAll that chose by tag would remove it too and fail this test.
        classic.Tag = ContactNames.Arrow;
        classic.AddComponent(new Arrowmove());
        scene.Frame(Dt);

        Arrowmove_actionmode.DestroyAll(scene);
        scene.Frame(Dt);
        Assert.Equal(1, Arrows(scene));
        Assert.False(classic.Destroyed);
    }

    [Fact]
    public void Playerhealthcount_asks_for_an_interstitial_at_its_first_showing_only()
    {
        var scene = NewScene();
        var network = new AdNetwork(scene, new AdNetworkSettings { Manual = true });
        scene.Create("ads").AddComponent(new Testcoding());
        var obj = scene.Create("interstitialadobj");
        // Hidden before the component is added, so that the SetActive(true) below is its first
        // showing.
        obj.SetActive(false);
        obj.AddComponent(new Playerhealthcount());
        scene.Frame(Dt);
        // The missing ad makes each request log this line, so counting lines counts requests.
        // Taking the count beforehand leaves out any logged during setup.
        int before = scene.Log.Lines.Count(l => l == "Interstitial is not ready yet");
        obj.SetActive(true);
        scene.Frame(Dt);
        obj.SetActive(false);
        obj.SetActive(true);
        scene.Frame(Dt);
        Assert.Equal(before + 1, scene.Log.Lines.Count(l => l == "Interstitial is not ready yet"));
        // Nothing else in the test uses the network after it is made; this keeps the garbage
        // collector from taking it before the count is done.
        GC.KeepAlive(network);
    }
}
