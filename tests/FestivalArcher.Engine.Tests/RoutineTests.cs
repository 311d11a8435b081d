/*
 * Runs routines on a host component through a real scene and reads their progress from a list of
 * log strings. Fixture builds scene and host, Steps is the routine that logs each stage, and
 * RunFor advances whole frames. StartRoutine runs the first stage itself, so ".0" is in the log
 * before a frame passes. The last test swaps in a routine that throws.
 */
using FestivalArcher.Engine;

namespace FestivalArcher.Engine.Tests;

sealed class Host : Component { }

public class RoutineTests
{
    const float Dt = 1f / 60f;

    static (Scene scene, Host host) Fixture()
    {
        var scene = new Scene();
        var host = scene.Create("host").AddComponent(new Host());
        scene.Frame(Dt);
        return (scene, host);
    }

    /// <summary>
    /// An iterator body does not run until it is first advanced, so ".0" in the log proves that
    /// StartRoutine did so.
    /// </summary>
    static IEnumerator<Wait> Steps(List<string> log, string name, float seconds)
    {
        log.Add(name + ".0");
        yield return Wait.Seconds(seconds);
        log.Add(name + ".1");
        yield return Wait.NextFrame;
        log.Add(name + ".2");
    }

    static void RunFor(Scene scene, float seconds)
    {
        // Rounds up to whole frames, so 0.5 s is 30 frames.
        int frames = (int)MathF.Ceiling(seconds / Dt);
        for (int i = 0; i < frames; i++) scene.Frame(Dt);
    }

    [Fact]
    public void First_part_runs_at_once_then_waits_game_seconds_then_one_frame()
    {
        var (scene, host) = Fixture();
        var log = new List<string>();
        host.StartRoutine(Steps(log, "r", 0.5f));
        Assert.Equal(new[] { "r.0" }, log);

        RunFor(scene, 0.45f);
        Assert.Equal(new[] { "r.0" }, log);
        // Rounding may shift the waking frame a little; the cap of 10 turns a wait that never ends
        // into a failed assert.
        for (int i = 0; i < 10 && log.Count < 2; i++) scene.Frame(Dt);
        Assert.Equal(new[] { "r.0", "r.1" }, log);
        Assert.InRange(scene.Time.Time, 0.5, 0.5 + 2 * Dt);
        scene.Frame(Dt);
        Assert.Equal(new[] { "r.0", "r.1", "r.2" }, log);
        Assert.Equal(0, scene.Routines.Count);
    }

    [Fact]
    public void Stop_by_name_stops_every_routine_of_that_name_and_only_those()
    {
        var (scene, host) = Fixture();
        var log = new List<string>();
        host.StartRoutine(Steps(log, "a", 1), "celebrate");
        host.StartRoutine(Steps(log, "b", 1), "celebrate");
        host.StartRoutine(Steps(log, "c", 1), "other");
        host.StopRoutine("celebrate");
        RunFor(scene, 1.1f);
        Assert.Equal(new[] { "a.0", "b.0", "c.0", "c.1", "c.2" }, log);
    }

    [Fact]
    public void Deactivation_and_destruction_stop_routines_and_time_scale_zero_pauses_them()
    {
        var (scene, host) = Fixture();
        var log = new List<string>();
        host.StartRoutine(Steps(log, "d", 0.2f));
        // Switching the owner back on must not revive the routine.
        host.Owner.SetActive(false);
        host.Owner.SetActive(true);
        RunFor(scene, 0.5f);
        Assert.Equal(new[] { "d.0" }, log);

        log.Clear();
        host.StartRoutine(Steps(log, "p", 0.2f));
        // Frames still run here but add no game time, so the 0.2 s wait stays open for all of
        // them.
        scene.Time.TimeScale = 0;
        RunFor(scene, 1f);
        Assert.Equal(new[] { "p.0" }, log);
        scene.Time.TimeScale = 1;
        RunFor(scene, 0.25f);
        Assert.Contains("p.1", log);

        log.Clear();
        host.StartRoutine(Steps(log, "x", 0.2f));
        scene.Destroy(host.Owner);
        RunFor(scene, 0.5f);
        Assert.Equal(new[] { "x.0" }, log);
    }

    [Fact]
    public void An_exception_in_a_routine_fails_a_test_but_is_logged_in_the_game()
    {
        static IEnumerator<Wait> Boom()
        {
            // Yielding first makes the throw come out of a later Frame, not out of StartRoutine.
            yield return Wait.NextFrame;
            throw new InvalidOperationException("boom");
        }
        var (scene, host) = Fixture();
        host.StartRoutine(Boom());
        Assert.Throws<InvalidOperationException>(() => scene.Frame(Dt));

        var (game, gameHost) = Fixture();
        // With rethrowing off, Frame must return normally and log the component type, the object's
        // name and the message.
        game.RethrowExceptions = false;
        gameHost.StartRoutine(Boom());
        game.Frame(Dt);
        game.Frame(Dt);
        Assert.Contains(game.Log.Lines, l => l.Contains("Host", StringComparison.Ordinal) && l.Contains("'host'", StringComparison.Ordinal) && l.Contains("boom", StringComparison.Ordinal));
    }
}
