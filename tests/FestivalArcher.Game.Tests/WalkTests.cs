/*
 * Tests a colour tank, the splash it sets off and the round that counts full tanks, in a scene
 * built by hand. TankFixture gives the hud to the round, the round to the tank and the tank back
 * to the round, then aims a particle stream at the tank's trigger sphere. A test turns the stream
 * on, or calls Fill or TankFilled directly, steps the scene with Run, and reads the meter, the
 * objects' active state and the log.
 */
using System.Numerics;
using FestivalArcher.Engine;
using FestivalArcher.Game.Walk;

namespace FestivalArcher.Game.Tests;

/// <summary>A colour tank alone: a stream aimed at its volume, the round it tells, and the splash it starts.</summary>
internal sealed class TankFixture
{
    public readonly Scene Scene = new(1);
    public readonly ColourTank Tank;
    public readonly WalkRound Round;
    public readonly ParticleEmitter Stream;
    public readonly SceneObject Result;

    public TankFixture(int hitsToFill = 20, int tanks = 2)
    {
        GameStatics.Reset();
        var s = Scene;
        Label L(string n) => s.Create(n).AddComponent(new Label());
        Result = s.Create("result");
        Result.SetActive(false);
        // only shown the result: its object stays off, so it reads no round of a scene
        var hudObj = s.Create("hud");
        hudObj.SetActive(false);
        var hud = hudObj.AddComponent(new WalkHud { resultTitle = L("title"), inView = s.Create("inview"), result = Result });
        Round = s.Create("round").AddComponent(new WalkRound { hud = hud, resultDelay = 0.2f });
        var t = s.Create("tank");
        t.Position = new Vector3(0, 0, 4);
        t.AddComponent(new SphereCollider { Radius = 0.8f, IsTrigger = true });
        var burst = s.Create("burst", t);
        burst.AddComponent(new ParticleEmitter { Capacity = 30, Emitting = false, BurstOnActivate = 30 });
        // Switched off so that nothing bursts while the scene is built; the splash turns it on,
        // and that activation releases the particles.
        burst.SetActive(false);
        var splats = new SceneObject[3];
        // Sizes grow with the index: (1, 1, 1), (2, 1, 2), (3, 1, 3). A finished splash ends at
        // the size set here.
        for (int i = 0; i < 3; i++) (splats[i] = s.Create("splat" + i, t)).LocalScale = new Vector3(1 + i, 1, 1 + i);
        Tank = t.AddComponent(new ColourTank
        {
            colourName = "Rose", hitsToFill = hitsToFill, level = s.Create("level", t), drum = s.Create("drum", t), burst = burst, splats = splats,
            sound = t.AddComponent(new SoundSource { Clip = Art.GameSounds.BalloonPop }), round = Round, bar = s.Create("bar").AddComponent(new FillImage()),
        });
        // Filled in after the tank exists, since tank and round refer to each other. With the
        // default of 2 entries, one full tank leaves the round unfinished.
        var others = new ColourTank[tanks];
        others[0] = Tank;
        for (int i = 1; i < tanks; i++) others[i] = Tank; // the round only counts them
        Round.tanks = others;
        var nozzle = s.Create("nozzle");
        nozzle.LocalEulerAngles = new Vector3(90, 0, 0);
        Stream = nozzle.AddComponent(new ParticleEmitter { Capacity = 100, Rate = 60, Lifetime = 1, Speed = 12, SpreadAngle = 2, ReportHits = true, Emitting = false });
    }

    public void Run(float seconds)
    {
        // Rounding gives whole frames, 3 for 0.05 s; a bare cast would drop one whenever the
        // product lands just under a whole number.
        for (int i = 0; i < (int)MathF.Round(seconds * 60); i++) Scene.Frame(1f / 60);
    }

    public int Count(string line) => Scene.Log.Lines.Count(l => l == line);
}

public class ColourTankTests
{
    [Fact]
    public void Each_particle_that_meets_the_tank_fills_its_meter_a_little_and_a_full_meter_holds()
    {
        var f = new TankFixture(hitsToFill: 20);
        f.Run(0.1f);
        Assert.Equal(0, f.Tank.Meter);
        f.Stream.Emitting = true;
        float last = 0;
        bool rose = false;
        for (int i = 0; i < 30 && !f.Tank.Full; i++)
        {
            // Three frames a pass and 1.5 s at most, so a stream that misses fails the checks
            // below instead of looping for ever.
            f.Run(0.05f);
            Assert.True(f.Tank.Meter >= last, "the meter never falls");
            rose |= f.Tank.Meter > 0 && f.Tank.Meter < 1;
            last = f.Tank.Meter;
        }
        Assert.True(rose, "the meter rose in steps, not at once");
        Assert.True(f.Tank.Full);
        Assert.Equal(1, f.Tank.bar.FillAmount);
        Assert.Equal(1.5f, f.Tank.level.LocalScale.Y, 3);
        // more powder on a full tank changes nothing: one full line, one count for the round
        f.Run(1);
        Assert.Equal(1, f.Tank.Meter);
        Assert.Equal(1, f.Count("Tank full: Rose"));
        Assert.Equal(1, f.Round.Filled);
        Assert.False(f.Round.Over);
    }

    [Fact]
    public void The_splash_bursts_the_drum_grows_its_colour_in_steps_and_stops_by_name()
    {
        var f = new TankFixture(hitsToFill: 3);
        f.Run(0.1f);
        // Three hits' worth in one call fills the tank without the stream. The checks up to the
        // next Run show that the splash starts inside Fill, before another frame.
        f.Tank.Fill(3);
        Assert.Equal(1, f.Count("Splash: Rose"));
        Assert.False(f.Tank.drum.ActiveSelf);
        Assert.True(f.Tank.burst.ActiveSelf);
        Assert.True(f.Tank.sound.IsPlaying);
        f.Run(0.2f);
        int step = f.Tank.SplashStep;
        // Twelve frames in, the splash must be under way but unfinished, or stopping it below
        // would prove nothing.
        Assert.InRange(step, 1, ColourTank.SplashSteps - 1);
        Assert.True(f.Tank.splats.All(s => s.ActiveSelf));
        Assert.InRange(f.Tank.splats[2].LocalScale.X, 0.1f, 2.99f);
        Assert.True(f.Tank.burst.GetComponent<ParticleEmitter>()!.LiveCount > 0);

        f.Tank.StopSplash();
        f.Run(1);
        Assert.Equal(step, f.Tank.SplashStep);
        Assert.False(f.Tank.Splashing);
        Assert.False(f.Tank.Splashed);
        Assert.Equal(1, f.Count("Splash stopped: Rose"));
        Assert.Equal(0, f.Count("Splash done: Rose"));
        Assert.Equal(0, f.Tank.burst.GetComponent<ParticleEmitter>()!.LiveCount);
    }

    [Fact]
    public void A_splash_left_alone_runs_every_step_to_the_splats_full_size()
    {
        var f = new TankFixture(hitsToFill: 1);
        f.Run(0.1f);
        // Five hits on a tank that needs one: the surplus must not lead to a second splash, so the
        // done line appears once.
        f.Tank.Fill(5);
        f.Run(1.5f);
        Assert.Equal(ColourTank.SplashSteps, f.Tank.SplashStep);
        Assert.True(f.Tank.Splashed);
        Assert.Equal(new Vector3(3, 1, 3), f.Tank.splats[2].LocalScale);
        Assert.Equal(1, f.Count("Splash done: Rose"));
    }

    [Theory]
    // tanks filled, seconds run: won, what the result says
    [InlineData(2, 5, true, "Every tank burst in 0:05!")]
    [InlineData(1, 95, false, "The colour ran out")]
    public void The_round_ends_when_every_tank_is_full_or_the_clock_runs_out(int filled, float seconds, bool won, string said)
    {
        var f = new TankFixture(hitsToFill: 1);
        f.Run(seconds);
        for (int i = 0; i < filled; i++) f.Round.TankFilled(f.Tank);
        // Checked before another frame runs: the second TankFilled ends the round at once, while
        // in the 95 s row the 90 s clock has already ended it.
        Assert.Equal(won || seconds >= 90, f.Round.Over);
        // Longer than the fixture's 0.2 s resultDelay, so the result has had time to show.
        f.Run(0.5f);
        Assert.True(f.Result.ActiveSelf);
        Assert.Equal(won, f.Round.Won);
        Assert.Equal(said, f.Result.Scene!.FindPath("title")!.GetComponent<Label>()!.Text);
        // nothing counts once it is over
        f.Tank.Fill(1);
        Assert.Equal(won ? 2 : 0, f.Round.Filled);
    }
}
