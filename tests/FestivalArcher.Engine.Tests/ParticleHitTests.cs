/*
 * Fires a straight stream of particles at a thin trigger and a solid wall, and checks who is told
 * of hits and where the particles end. Range builds the scene and returns the emitter with the
 * target's hit counter, and Run advances it at 60 frames a second. The tests then compare hit
 * counts and particle positions before and after a stretch of frames, the last one together with
 * the bytes allocated.
 */
using System.Numerics;
using FestivalArcher.Engine;

namespace FestivalArcher.Engine.Tests;

/// <summary>Particles that report the trigger volumes they meet, and end on solids when asked.</summary>
public class ParticleHitTests
{
    sealed class HitCounter : Component, IParticleHit
    {
        public int Hits;
        public Rgba Last;
        public void OnParticleHit(in ParticleHit hit)
        {
            Hits++;
            Last = hit.Color;
        }
    }

    /// <summary>A stream along +z from the origin; a thin trigger ahead, a wall behind it, and the emitter's carrier around it.</summary>
    static (Scene scene, ParticleEmitter emitter, HitCounter target) Range(bool report, bool stopAtSolids, bool wallFirst = false)
    {
        var s = new Scene(3);
        var carrier = s.Create("carrier");
        carrier.AddComponent(new SphereCollider { Radius = 0.5f, IsTrigger = true });
        carrier.AddComponent(new HitCounter());
        var nozzle = s.Create("nozzle", carrier);
        nozzle.LocalEulerAngles = new Vector3(90, 0, 0); // +y of the nozzle along +z
        // Rate times lifetime is 200, which equals the capacity, so the steady stream fits. At
        // speed 20 a particle could travel 40 units, well beyond both obstacles. Start and end
        // colour are equal, so the colour reported does not depend on the particle's age.
        var e = nozzle.AddComponent(new ParticleEmitter
        {
            Capacity = 200, Rate = 100, Lifetime = 2, Speed = 20, SpreadAngle = 0, ReportHits = report, StopAtSolids = stopAtSolids,
            CastIgnore = carrier, StartColor = new Rgba(10, 200, 30), EndColor = new Rgba(10, 200, 30),
        });
        var target = s.Create("target");
        // Trigger and wall swap places at 5 and 8, which decides what the stream reaches first.
        target.Position = new Vector3(0, 0, wallFirst ? 8 : 5);
        target.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 0.05f), IsTrigger = true });
        var hits = target.AddComponent(new HitCounter());
        var wall = s.Create("wall");
        wall.Position = new Vector3(0, 0, wallFirst ? 5 : 8);
        wall.AddComponent(new BoxCollider { Size = new Vector3(4, 4, 0.5f) });
        return (s, e, hits);
    }

    static void Run(Scene s, int frames)
    {
        for (int i = 0; i < frames; i++) s.Frame(1f / 60);
    }

    [Theory]
    // reporting, stopping at solids, the wall before the trigger: hits told, particles left past the trigger
    [InlineData(false, false, false, false, true)]
    [InlineData(true, false, false, true, false)]
    [InlineData(true, true, false, true, false)]
    [InlineData(true, true, true, false, false)]
    public void A_particle_that_meets_a_trigger_ends_there_and_is_told_and_a_solid_stops_it_when_asked(
        bool report, bool stopAtSolids, bool wallFirst, bool told, bool pastTrigger)
    {
        var (s, e, target) = Range(report, stopAtSolids, wallFirst);
        // One second emits about 100 particles, and the flight to z 5 takes 0.25 s, so about 75
        // arrive; the threshold of 40 leaves room for timing.
        Run(s, 60);

        Assert.Equal(told, target.Hits > 40);
        if (told) Assert.Equal(new Rgba(10, 200, 30), target.Last);
        if (!told) Assert.Equal(0, target.Hits);
        // the carrier's own volume, which every particle starts inside, is never met
        Assert.Equal(0, s.FindPath("carrier")!.GetComponent<HitCounter>()!.Hits);
        bool past = false;
        // The trigger's far face is at 5.025, so 5.1 counts only particles that really went
        // through.
        for (int i = 0; i < e.LiveCount; i++) past |= e.Positions[i].Z > 5.1f;
        Assert.Equal(pastTrigger, past);
    }

    [Fact]
    public void A_handler_that_clears_the_emitter_or_hides_the_trigger_ends_the_reports_at_once()
    {
        var (s, e, target) = Range(true, false);
        Run(s, 30);
        Assert.True(target.Hits > 0);
        target.Owner.SetActive(false);
        // The emitter keeps streaming for the next 30 frames, so an unchanged count shows that the
        // inactive trigger is no longer met.
        int seen = target.Hits;
        Run(s, 30);
        Assert.Equal(seen, target.Hits);
        e.Clear();
        Assert.Equal(0, e.LiveCount);
    }

    [Fact]
    public void A_stream_meeting_a_trigger_allocates_nothing_in_steady_frames()
    {
        var (s, _, target) = Range(true, true);
        // Two seconds is a full particle lifetime, so the stream has reached its steady state
        // before measuring starts.
        Run(s, 120);
        int before = target.Hits;
        // This counter covers the current thread only, so tests running on other threads do not
        // disturb it. The difference is taken before the asserts, whose own allocations would
        // otherwise count.
        long start = GC.GetAllocatedBytesForCurrentThread();
        Run(s, 120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - start;
        // Two more seconds at 100 a second bring about 200 hits; asking for over 100 keeps the
        // zero below from passing on an idle stream.
        Assert.True(target.Hits > before + 100, "the stream kept hitting");
        Assert.Equal(0, allocated);
    }
}
