/*
 * Checks which contact events the physics sends when volumes are moved, placed, created, disabled
 * or destroyed. Probes on the objects write lines of the form "listener:event:other" into a list,
 * where trigger overlaps give "began" and "ended" and solid pairs give "hit". The tests run a
 * number of frames and compare the list by count, content or order, and some act inside a probe's
 * OnBegan hook to change the scene during dispatch. A few also cast rays or spheres to confirm
 * that queries agree with the contacts.
 */
using System.Numerics;
using FestivalArcher.Engine;
using static FestivalArcher.Engine.Tests.PhysicsScene;

namespace FestivalArcher.Engine.Tests;

/// <summary>
/// Frame length decides how many physics steps a test gets: a frame of GameClock.FixedStep holds
/// one step, while a 0.05 s frame spans two and a half steps of 0.02 s.
/// </summary>
public class PhysicsContactTests
{
    /// <summary>
    /// All three kinds are moved by a TransformMover; they differ in whether the ball is a trigger,
    /// a bare solid, or a solid with a kinematic body.
    /// </summary>
    public enum MoverKind { TriggerByTransform, SolidByTransform, KinematicBody }

    [Theory]
    [InlineData(MoverKind.TriggerByTransform, false)]
    [InlineData(MoverKind.TriggerByTransform, true)]  // trigger against trigger
    [InlineData(MoverKind.SolidByTransform, false)]   // moved solid against static solid
    [InlineData(MoverKind.KinematicBody, false)]
    [InlineData(MoverKind.KinematicBody, true)]
    public void Each_overlap_begins_once_and_a_trigger_overlap_ends_once(MoverKind kind, bool targetIsTrigger)
    {
        var events = new List<string>();
        var scene = new Scene();
        var target = Box(scene, "target", new Vector3(0, 0, 2), new Vector3(1, 1, 0.5f), targetIsTrigger);
        Probe(target, events);
        var mover = Ball(scene, "mover", Vector3.Zero, 0.2f, trigger: kind == MoverKind.TriggerByTransform);
        Probe(mover, events);
        mover.AddComponent(new TransformMover { Velocity = new Vector3(0, 0, 1) });
        if (kind == MoverKind.KinematicBody) mover.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });

        // At 1 unit a second the ball ends near z 4. It overlaps the target while its centre is
        // between 1.55 and 2.45, which is 0.9 s of steps that must not repeat the event.
        Run(scene, 4 * 60); // through the target and well past it, many steps inside it

        // One trigger in the pair is enough to make it a trigger overlap, so a solid kinematic
        // ball against a trigger target reports "began" and not "hit".
        bool trigger = kind == MoverKind.TriggerByTransform || targetIsTrigger;
        string began = trigger ? "began" : "hit";
        Assert.Equal(1, Count(events, $"mover:{began}:target"));
        Assert.Equal(1, Count(events, $"target:{began}:mover"));
        int ended = trigger ? 1 : 0;
        Assert.Equal(ended, Count(events, "mover:ended:target"));
        Assert.Equal(ended, Count(events, "target:ended:mover"));
        // The total rules out stray lines: began and ended on both sides make 4, a solid pair has
        // one hit on either side and no end, which makes 2.
        Assert.Equal(trigger ? 4 : 2, events.Count);
    }

    // moved across a thin volume within one frame: swept, it meets it; put there, only where it lands counts
    [Theory]
    [InlineData(false, false, 1)]
    [InlineData(true, false, 0)]
    [InlineData(true, true, 1)]   // put down inside a volume: that one begins
    public void A_volume_put_somewhere_meets_only_what_it_lands_in_and_nothing_on_the_way(bool placed, bool landInside, int began)
    {
        var events = new List<string>();
        var scene = new Scene();
        var gate = Box(scene, "gate", new Vector3(0, 0, 2), new Vector3(1, 1, 0.2f), trigger: true);
        Probe(gate, events);
        var walker = Ball(scene, "walker", Vector3.Zero, 0.2f, trigger: true);
        walker.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        // Lets the physics step with the walker at its start, so the jump below has a known place
        // to begin from.
        Run(scene, 5);

        walker.Position = landInside ? new Vector3(0, 0, 2) : new Vector3(0, 0, 4);
        // Called after the new position is set and before the next step. Without it the move from
        // 0 to 4 is swept and meets the gate at 2; with it only the landing place counts.
        if (placed) scene.Physics.Placed(walker);
        Run(scene, 5);

        Assert.Equal(began, Count(events, "gate:began:walker"));
    }

    /// <summary>
    /// The arrow touches the plate while its centre is within 0.075 of z 3, a stretch of 0.15 that
    /// is shorter than the 0.2 it moves per step. Checking only where steps end could therefore
    /// miss it, and the offsets shift where those ends fall.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.13f, false)]
    [InlineData(0.27f, true)]
    [InlineData(0.41f, false)]
    public void A_fast_small_volume_meets_a_thin_one_at_20_frames_a_second(float startOffset, bool thinIsTrigger)
    {
        var events = new List<string>();
        var scene = new Scene();
        // 5 cm thick; the arrow moves 50 cm per frame, 20 cm per step
        var thin = Box(scene, "thin", new Vector3(0, 0, 3), new Vector3(2, 2, 0.05f), thinIsTrigger);
        Probe(thin, events);
        var arrow = Ball(scene, "arrow", new Vector3(0, 0, startOffset), 0.05f, trigger: true);
        Probe(arrow, events);
        arrow.AddComponent(new TransformMover { Velocity = new Vector3(0, 0, 10) });

        Run(scene, 20, 0.05f);

        // Confirms that the arrow travelled far enough for the end of the overlap to be due as
        // well.
        Assert.True(arrow.Position.Z > 5, "the arrow flew past");
        Assert.Equal(1, Count(events, "arrow:began:thin"));
        Assert.Equal(1, Count(events, "thin:began:arrow"));
        Assert.Equal(1, Count(events, "thin:ended:arrow"));
    }

    [Fact]
    public void A_volume_made_after_the_last_step_is_swept_from_where_it_appeared()
    {
        var events = new List<string>();
        var scene = new Scene();
        // 5 cm thick, just ahead of the spawn point; the new arrow's first update carries it past
        var thin = Box(scene, "thin", new Vector3(0, 0, 0.12f), new Vector3(2, 2, 0.05f), trigger: true);
        Probe(thin, events);
        // Zone and key overlap from the start, far from the plate. Their contact serves only to
        // run the handler during the first step's dispatch.
        var zone = Box(scene, "zone", new Vector3(10, 0, 0), Vector3.One, trigger: true);
        Box(scene, "key", new Vector3(10, 0, 0), Vector3.One, trigger: true);
        Probe(zone, events).OnBegan = (_, _) =>
        {
            // The first update moves the arrow 0.2, from clear before the plate (0.095 to 0.145)
            // to clear behind it. Neither end touches, so only a sweep from the spawn point can
            // find the contact.
            var arrow = Ball(scene, "arrow", Vector3.Zero, 0.02f, trigger: true);
            arrow.AddComponent(new TransformMover { Velocity = new Vector3(0, 0, 10) });
        };

        Run(scene, 5, GameClock.FixedStep); // one step a frame: the arrow is made in the frame's only step

        Assert.Equal(1, Count(events, "zone:began:key"));
        Assert.Equal(1, Count(events, "thin:began:arrow"));
    }

    [Fact]
    public void A_child_volume_reports_to_its_own_object_and_once_to_the_nearest_body_carrier()
    {
        var events = new List<string>();
        var scene = new Scene();
        var zone = Box(scene, "zone", new Vector3(0, 0, 3), new Vector3(2, 2, 2), trigger: true);
        Probe(zone, events);

        var rider = scene.Create("rider");
        rider.AddComponent(new Rigidbody { IsKinematic = true });
        rider.AddComponent(new TransformMover { Velocity = new Vector3(0, 0, 2) });
        Probe(rider, events);
        var hidden = scene.Create("hidden", rider);        // no body of its own: passes nothing on
        Probe(hidden, events);
        var hand = Ball(scene, "hand", new Vector3(0, 0, 0.5f), 0.2f, trigger: true, parent: hidden);
        Probe(hand, events);
        // Sits 2 behind the rider, while the hand is 0.5 ahead, so the two volumes reach the zone
        // at different times.
        var own = rider.AddComponent(new SphereCollider { Radius = 0.2f, IsTrigger = true, Center = new Vector3(0, 0, -2) });

        // After 0.75 s the rider is at z 1.5 and the hand at 2.0, inside the zone that starts at
        // 2; the rider's own volume is still at -0.5.
        Run(scene, 45);
        // The lookup climbs past the hidden parent, which has no body, to the rider.
        Assert.Same(rider.GetComponent<Rigidbody>(), hand.GetComponent<Collider>()!.AttachedRigidbody);
        // Order matters here: the zone hears first, then the hand's own object, then the body that
        // carries it.
        Assert.Equal(new[] { "zone:began:hand", "hand:began:zone", "rider:began:zone" }, events);

        events.Clear();
        // The rider goes on to about z 4.5, which brings its own volume to 2.5 and takes the hand
        // out at the far side. Other lines are expected too, so only the rider's "began" is
        // counted.
        Run(scene, 90); // the rider's own volume arrives: reported to the rider once
        Assert.Contains("rider:began:zone", events);
        Assert.Equal(1, Count(events, "rider:began:zone"));
        Assert.DoesNotContain(events, e => e.StartsWith("hidden:", StringComparison.Ordinal));
        Assert.Same(own, own.Owner.GetComponent<Collider>());
    }

    [Fact]
    public void Dispatch_survives_handlers_that_destroy_the_other_side_or_deactivate_themselves()
    {
        var events = new List<string>();
        var scene = new Scene();
        var zone = Box(scene, "zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        Probe(zone, events).OnBegan = (p, c) => { if (c.Other.Name == "victim") p.Scene.Destroy(c.Other); };
        var victim = Ball(scene, "victim", new Vector3(-1, 0, 0), 0.3f, trigger: true);
        Probe(victim, events);
        var quitter = Ball(scene, "quitter", new Vector3(1, 0, 0), 0.3f, trigger: true);
        Probe(quitter, events).OnBegan = (p, c) => p.Owner.SetActive(false);
        // Overlaps the quitter, being 0.2 away with radii of 0.3 each, but is far from the victim.
        // It can therefore show that a contact with an object gone inactive during dispatch is
        // still told to the other side.
        var witness = Ball(scene, "witness", new Vector3(1.2f, 0, 0), 0.3f, trigger: true);
        Probe(witness, events);

        scene.Frame(GameClock.FixedStep);

        // the zone goes first (lowest volume): the victim never hears of it
        Assert.DoesNotContain(events, e => e.StartsWith("victim:", StringComparison.Ordinal));
        // the quitter heard one contact and went away; nothing after that reached it
        Assert.Equal(1, events.Count(e => e.StartsWith("quitter:", StringComparison.Ordinal)));
        Assert.Contains("zone:began:victim", events);
        Assert.Contains("zone:began:quitter", events);
        Assert.Contains("zone:began:witness", events);
        Assert.Contains("witness:began:quitter", events);
        Assert.Contains("witness:began:zone", events);
        Assert.True(victim.Destroyed);
        int quitterEvents = events.Count(e => e.StartsWith("quitter:", StringComparison.Ordinal));

        events.Clear();
        Run(scene, 10);
        // the survivors hear that the removed ones left; the removed ones hear nothing
        Assert.Equal(new[] { "zone:ended:quitter", "zone:ended:victim", "witness:ended:quitter" }.OrderBy(x => x), events.OrderBy(x => x));
        Assert.Equal(1, quitterEvents);
    }

    [Fact]
    public void Objects_made_in_a_handler_join_contacts_from_the_next_step()
    {
        var events = new List<string>();
        var scene = new Scene();
        var counter = scene.Create("counter").AddComponent<StepCounter>();
        var zone = Box(scene, "zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        int madeAt = -1, metAt = -1;
        Probe(zone, events).OnBegan = (p, c) =>
        {
            // Both step numbers are read inside this handler, so their difference is right whether
            // the counter runs before or after the contacts of a step.
            if (c.Other.Name == "spark") { metAt = counter.Steps; return; }
            // Only the first contact, with the seed, makes a spark.
            if (madeAt >= 0) return;
            madeAt = counter.Steps;
            var spark = Ball(p.Scene, "spark", new Vector3(0.5f, 0, 0), 0.2f, trigger: true);
            Probe(spark, events);
        };
        Ball(scene, "seed", Vector3.Zero, 0.2f, trigger: true);

        RunUntil(scene, () => madeAt >= 0);
        // The spark already overlaps the zone when it is made, yet must not show up in the
        // dispatch that created it.
        Assert.DoesNotContain(events, e => e.Contains("spark", StringComparison.Ordinal));
        RunUntil(scene, () => metAt >= 0);
        Assert.Equal(madeAt + 1, metAt);
        Assert.Contains("spark:began:zone", events);
    }

    [Fact]
    public void Disabling_a_volume_ends_its_contacts_and_hides_it_from_casts_and_enabling_it_begins_again()
    {
        var events = new List<string>();
        var scene = new Scene();
        var zone = Box(scene, "zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        Probe(zone, events);
        var rock = Ball(scene, "rock", new Vector3(0, 0, 0.5f), 0.3f);
        var volume = rock.GetComponent<SphereCollider>()!;

        scene.Frame(GameClock.FixedStep);
        Assert.Equal(new[] { "zone:began:rock" }, events);
        // The ray enters the zone first, but by default triggers are passed over, so the solid
        // rock is what it hits.
        Assert.True(scene.Physics.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, 10, out var hit));
        Assert.Same(volume, hit.Collider);

        volume.Enabled = false;
        // No frame has run since the volume was disabled: casts miss it at once, while the "ended"
        // event waits for the next step.
        Assert.False(scene.Physics.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, 10, out _), "a disabled volume is not hit");
        scene.Frame(GameClock.FixedStep);
        Assert.Equal(new[] { "zone:began:rock", "zone:ended:rock" }, events);

        volume.Enabled = true;
        scene.Frame(GameClock.FixedStep);
        Assert.Equal(new[] { "zone:began:rock", "zone:ended:rock", "zone:began:rock" }, events);

        // off and on again between two steps still counts as leaving and coming back
        volume.Enabled = false;
        volume.Enabled = true;
        scene.Frame(GameClock.FixedStep);
        // The single step delivers both events, the end before the new beginning.
        Assert.Equal(new[] { "zone:began:rock", "zone:ended:rock", "zone:began:rock", "zone:ended:rock", "zone:began:rock" }, events);
    }

    [Fact]
    public void A_failing_handler_is_logged_in_the_game_and_the_other_contacts_still_arrive()
    {
        var events = new List<string>();
        var scene = new Scene { RethrowExceptions = false };
        var zone = Box(scene, "zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        Probe(zone, events).OnBegan = (p, c) => throw new InvalidOperationException("boom");
        Ball(scene, "a", Vector3.Zero, 0.2f, trigger: true);
        Ball(scene, "b", new Vector3(1, 0, 0), 0.2f, trigger: true);

        scene.Frame(GameClock.FixedStep);

        // The probe writes its line before the hook throws, so both contacts are listed although
        // both handlers failed.
        Assert.Equal(new[] { "zone:began:a", "zone:began:b" }, events);
        Assert.Equal(2, scene.Log.Lines.Count(l => l.Contains("boom", StringComparison.Ordinal)));
        // The failures do not drop the contacts. The balls are 1 apart with radii of 0.2, so the
        // two counted are theirs with the zone.
        Assert.Equal(2, scene.Physics.ContactCount);

        // A scene left at its default lets the handler's exception out of Frame.
        var strict = new Scene();
        Probe(Box(strict, "zone", Vector3.Zero, Vector3.One, trigger: true), new List<string>()).OnBegan = (p, c) => throw new InvalidOperationException("boom");
        Ball(strict, "a", Vector3.Zero, 0.2f, trigger: true);
        Assert.Throws<InvalidOperationException>(() => strict.Frame(GameClock.FixedStep));
    }

    [Fact]
    public void Volumes_moved_side_by_side_in_lanes_each_get_exactly_their_own_contacts()
    {
        // like arrows in flight: many small triggers 0.2 apart, moved by transform, whose tree
        // bounds reach ahead and overlap their neighbours'
        var events = new List<string>();
        var scene = new Scene();
        Probe(Box(scene, "wall", new Vector3(0, 0, 3), new Vector3(4, 4, 0.05f)), events);
        const int Side = 12;
        for (int x = 0; x < Side; x++)
            for (int y = 0; y < Side; y++)
            {
                // Lanes run from -1.1 to 1.1 on both axes, within the wall's 2 on either side.
                // Radii of 0.05 leave a gap of 0.1 between neighbours.
                var lane = new Vector3(-1.1f + 0.2f * x, -1.1f + 0.2f * y, 0);
                var ball = Ball(scene, $"b{x}.{y}", lane, 0.05f, trigger: true);
                ball.AddComponent(new TransformMover { Velocity = new Vector3(0, 0, 5) });
            }
        // two in one lane flying at each other meet once, as two triggers
        var ahead = Ball(scene, "ahead", new Vector3(3, 0, 0), 0.05f, trigger: true);
        // At x 3 this pair passes beside the wall. Closing at 10 units a second from 4 apart, they
        // meet after 0.4 s near z 2.
        ahead.AddComponent(new TransformMover { Velocity = new Vector3(0, 0, 5) });
        Probe(ahead, events);
        var back = Ball(scene, "back", new Vector3(3, 0, 4), 0.05f, trigger: true);
        back.AddComponent(new TransformMover { Velocity = new Vector3(0, 0, -5) });

        Run(scene, 75); // every ball through the wall and on past it

        for (int x = 0; x < Side; x++)
            for (int y = 0; y < Side; y++)
            {
                Assert.Equal(1, Count(events, $"wall:began:b{x}.{y}"));
                Assert.Equal(1, Count(events, $"wall:ended:b{x}.{y}"));
            }
        Assert.Equal(new[] { "ahead:began:back", "ahead:ended:back" }, events.Where(e => e.StartsWith("ahead:", StringComparison.Ordinal)));
        // nothing between neighbours, which never touch
        Assert.Equal(2 * Side * Side + 2, events.Count);
    }

    [Fact]
    public void A_volume_moved_by_transform_is_found_where_it_stands_after_turning_back_or_being_put_elsewhere()
    {
        var events = new List<string>();
        var scene = new Scene();
        Probe(Box(scene, "gate", new Vector3(0, 0, 1), new Vector3(1, 1, 0.2f), trigger: true), events);
        var ball = Ball(scene, "ball", Vector3.Zero, 0.1f, trigger: true);
        var mover = ball.AddComponent(new TransformMover { Velocity = new Vector3(0, 0, 2) });

        // the volume stands where the last step left it; the transform has moved on a frame since
        bool At(float z) =>
            scene.Physics.Raycast(new Vector3(-5, 0, z), Vector3.UnitX, 10, out var hit, ignoreTriggers: false) && hit.Object == ball;

        Run(scene, 60); // through the gate to z 2
        // The transform may be a frame ahead of the volume, about 0.033 at this speed. That is
        // less than the radius of 0.1, so a ray at the transform's z still hits the ball.
        Assert.True(At(ball.Position.Z));

        mover.Velocity = new Vector3(0, 0, -2);
        // 40 frames back cover about 1.33, to z 0.67, which is clear of the gate's near face at
        // 0.9.
        Run(scene, 40); // back through it, against the way its bounds reached
        Assert.True(At(ball.Position.Z));
        Assert.False(At(ball.Position.Z + 1), "not where it would have gone on to");

        // put far away and moved on from there: found there, not in the old place
        ball.Position = new Vector3(0, 0, 20);
        Run(scene, 5);
        Assert.True(At(ball.Position.Z));
        // The sphere sweeps z from -0.5 to 0.5, short of the gate, so a hit could only be the ball
        // left behind near its start.
        Assert.False(scene.Physics.SphereCast(new Vector3(-5, 0, 0), 0.5f, Vector3.UnitX, 10, out _, ignoreTriggers: false));
        // Two passes make two pairs. The jump from about 0.67 to 20 leads across the gate as well
        // and must add no third.
        Assert.Equal(new[] { "gate:began:ball", "gate:ended:ball", "gate:began:ball", "gate:ended:ball" }, events);
    }

    [Fact]
    public void A_solid_moved_by_transform_into_a_resting_body_still_pushes_it()
    {
        var events = new List<string>();
        var scene = new Scene();
        var floor = Box(scene, "floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var ball = Ball(scene, "ball", new Vector3(0, 0.5f, 0), 0.5f);
        ball.AddComponent(new Rigidbody());
        Probe(ball, events);
        Run(scene, 60); // settled on the floor
        // Made only after the ball has settled, with 2 units between their faces, so the push
        // starts after about 1 s.
        var pusher = Box(scene, "pusher", new Vector3(-3, 0.5f, 0), new Vector3(1, 1, 1));
        pusher.AddComponent(new TransformMover { Velocity = new Vector3(2, 0, 0) });

        Run(scene, 90);

        // The pusher stays behind the ball for the rest of the run, and the contact is still
        // reported once.
        Assert.Equal(1, Count(events, "ball:hit:pusher"));
        // The pusher ends near x 0, where the ball stood, so the ball's centre must be more than
        // the pusher's half width ahead.
        Assert.True(ball.Position.X > pusher.Position.X + 0.5f, $"the ball went ahead of the pusher (ball {ball.Position.X}, pusher {pusher.Position.X})");
        // The floor has no body, so it must keep its exact position under the ball's weight and
        // the push.
        Assert.True(floor.Position == new Vector3(0, -0.5f, 0));
    }
}
