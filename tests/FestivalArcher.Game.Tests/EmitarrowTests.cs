/*
 * Checks the bow's timing by stepping a scene in fixed frames of a sixtieth of a second. A shot
 * launches its arrow 0.7 s after the press, and the nocked arrow is hidden at that launch and
 * shown again 1.5 s later. Fixture builds the scene and runs one frame, after which the tests call
 * shoot on the launcher and count objects tagged Arrow as frames pass. Overlapping shots, a moving
 * launch point and cancelling are covered in turn.
 */
using System.Numerics;
using FestivalArcher.Engine;

namespace FestivalArcher.Game.Tests;

/// <summary>Turns its object a little every frame, like an aiming animation on the launch point.</summary>
sealed class Spinner : Component, IUpdate
{
    /// <summary>
    /// Scaled by the frame time, so the turn is 90 degrees a second whatever the step, or 1.5
    /// degrees in each frame here.
    /// </summary>
    public void Update() => Owner.Rotate(new Vector3(0, 90 * Time.DeltaTime, 0));
}

public class EmitarrowTests
{
    const float Dt = 1f / 60f;

    sealed class Bow
    {
        public Scene Scene = null!;
        public Emitarrow Launcher = null!;
        public SceneObject Prearow = null!, SpawnPoint = null!, Actionbtns = null!;
    }

    static Bow Fixture(bool spinning = false)
    {
        // Static members such as Emitarrow.instanceea outlive a scene, so they are reset before
        // the next one is built.
        GameStatics.Reset();
        var scene = new Scene();
        // Created outside the scene, so the template carries the Arrow tag without being counted
        // among the launched arrows.
        var template = new SceneObject("arrow") { Tag = "Arrow" };
        var spawn = scene.Create("spawnPoint");
        spawn.Position = new Vector3(1, 2, 3);
        if (spinning) spawn.AddComponent(new Spinner());
        var bow = new Bow
        {
            Scene = scene,
            Prearow = scene.Create("prearow"),
            SpawnPoint = spawn,
            Actionbtns = scene.Create("Actionbtns"),
        };
        bow.Actionbtns.AddComponent(new ActionButtons());
        bow.Launcher = scene.Create("bow").AddComponent(new Emitarrow
        {
            arrow = template,
            prearow = bow.Prearow,
            spawnPoint = spawn,
            Actionbtns = bow.Actionbtns,
        });
        scene.Frame(Dt);
        return bow;
    }

    static int Arrows(Scene scene) => scene.CountWithTag("Arrow");

    [Fact]
    public void Two_shots_03s_apart_leave_07s_after_each_and_the_nocked_arrow_returns_22s_after_the_first()
    {
        var bow = Fixture();
        var scene = bow.Scene;
        Assert.Same(bow.Launcher, Emitarrow.instanceea);
        double t0 = scene.Time.Time;
        bow.Launcher.shoot();
        Assert.False(bow.Actionbtns.ActiveSelf);

        // Minus one means not seen yet; each time is recorded once, at the end of the first frame
        // that shows the change.
        double firstArrow = -1, secondArrow = -1, hidden = -1, shownAgain = -1;
        bool pressedSecond = false, hiddenAtSecond = false;
        while (scene.Time.Time - t0 < 3.5)
        {
            // The small allowance keeps rounding in the summed frame times from pushing the second
            // press one frame late.
            if (!pressedSecond && scene.Time.Time - t0 >= 0.3 - 1e-6) { bow.Launcher.shoot(); pressedSecond = true; }
            scene.Frame(Dt);
            double t = scene.Time.Time - t0;
            int n = Arrows(scene);
            if (firstArrow < 0 && n >= 1) firstArrow = t;
            if (secondArrow < 0 && n >= 2) { secondArrow = t; hiddenAtSecond = !bow.Prearow.ActiveSelf; }
            if (hidden < 0 && !bow.Prearow.ActiveSelf) hidden = t;
            if (hidden >= 0 && shownAgain < 0 && bow.Prearow.ActiveSelf) shownAgain = t;
            // The second launch comes at 1.0 s, so a restore of its own would fall at 2.5 s.
            // Watching until 3.5 s catches any late hiding by that shot.
            if (shownAgain >= 0) Assert.True(bow.Prearow.ActiveSelf, $"the nocked arrow went away again at {t:0.000}s");
        }

        // Two and a half frames, about 0.042 s: enough for frame rounding, yet far too little to
        // confuse a return at 2.2 s with one at 2.5 s.
        const double Tol = 2.5 * Dt;
        Assert.InRange(firstArrow, 0.7 - Tol, 0.7 + Tol);
        Assert.InRange(secondArrow, 1.0 - Tol, 1.0 + Tol);
        Assert.InRange(hidden, 0.7 - Tol, 0.7 + Tol);
        Assert.True(hiddenAtSecond, "the nocked arrow stays hidden at the second launch");
        Assert.InRange(shownAgain, 2.2 - Tol, 2.2 + Tol);
        Assert.Equal(2, Arrows(scene));
        Assert.False(bow.Actionbtns.ActiveSelf);
    }

    [Fact]
    public void An_arrow_takes_the_launch_point_placement_of_its_creation_frame_not_of_the_press()
    {
        var bow = Fixture(spinning: true);
        var scene = bow.Scene;
        var atPress = bow.SpawnPoint.Rotation;
        bow.Launcher.shoot();

        SceneObject? created = null;
        // Capped at 120 frames, or 2 s, so a launch that never comes fails the null check below
        // and doesn't loop forever.
        for (int i = 0; i < 120 && created == null; i++)
        {
            scene.Frame(Dt);
            var found = scene.FindAllWithTag("Arrow");
            if (found.Count > 0)
            {
                created = found[0];
                // spinner ran before the draw routine in this frame: same placement
                Assert.True(Quaternion.Dot(created.Rotation, bow.SpawnPoint.Rotation) > 0.99999f, "rotation of the creation moment");
                Assert.Equal(bow.SpawnPoint.Position, created.Position);
            }
        }
        Assert.NotNull(created);
        // A quaternion and its negative describe the same rotation, hence the absolute value.
        // About 0.7 s of turning is 63 degrees, which gives a dot product near 0.85.
        Assert.True(MathF.Abs(Quaternion.Dot(created!.Rotation, atPress)) < 0.99f, "the launch point had turned since the press");
    }

    [Fact]
    public void Cancel_drops_pending_draws_and_puts_the_nocked_arrow_back()
    {
        var bow = Fixture();
        var scene = bow.Scene;
        bow.Launcher.shoot();
        for (int i = 0; i < 30; i++) scene.Frame(Dt);   // 0.5 s: before the first launch
        bow.Launcher.shoot();
        for (int i = 0; i < 18; i++) scene.Frame(Dt);   // 0.8 s: first arrow out, second pending
        Assert.Equal(1, Arrows(scene));
        Assert.False(bow.Prearow.ActiveSelf);

        bow.Launcher.CancelPending();
        Assert.True(bow.Prearow.ActiveSelf);
        // The second draw, pressed at 0.5 s, was due at 1.2 s; three more seconds go well past it,
        // so a count still at one proves it was dropped.
        for (int i = 0; i < 180; i++) scene.Frame(Dt);
        Assert.Equal(1, Arrows(scene));
        Assert.True(bow.Prearow.ActiveSelf);
        Assert.Equal(0, scene.Routines.Count);
    }
}
