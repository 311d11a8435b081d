/*
 * Runs small scenes through the physics step and checks resting, touch events, forces, casts and
 * repeatability. Each test builds its own scene with the shared box and ball helpers, advances it
 * by a number of frames and then reads positions, velocities or logged touches. Most results are
 * compared within a tolerance, because a solver settles near the exact value; the pile test alone
 * demands identical numbers. Boxes are placed by their centre, so a floor of height 1 at y -0.5
 * has its top at 0.
 */
using System.Numerics;
using FestivalArcher.Engine;
using static FestivalArcher.Engine.Tests.PhysicsScene;

namespace FestivalArcher.Engine.Tests;

public class PhysicsBodyTests
{
    [Fact]
    public void A_body_falls_onto_a_static_floor_stops_there_and_each_touch_begins_once()
    {
        var events = new List<string>();
        var scene = new Scene();
        Probe(Box(scene, "floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10)), events);
        var ball = Ball(scene, "ball", new Vector3(0, 3, 0), 0.5f);
        Probe(ball, events);
        var body = ball.AddComponent(new Rigidbody { Mass = 2 });

        // Half a second of falling is long enough to see movement but too short to reach the
        // floor, so no touch may be logged yet.
        Run(scene, 30);
        Assert.True(ball.Position.Y < 2.5f, $"gravity pulls it down, y={ball.Position.Y}");
        Assert.Empty(events);

        Run(scene, 3 * 60); // lands and rests for seconds
        // A ball of radius 0.5 on a floor whose top is at 0 rests with its centre near 0.5.
        Assert.InRange(ball.Position.Y, 0.45f, 0.55f);
        Assert.True(body.Velocity.Length() < 0.05f, $"at rest, v={body.Velocity}");
        // Both sides report the touch. The lists are sorted first because the order of the two
        // reports is not part of the rule.
        Assert.Equal(new[] { "floor:hit:ball", "ball:hit:floor" }.Order(), events.Order());

        // lifted away and dropped again: a second touch
        events.Clear();
        ball.Position = new Vector3(0, 2, 0);
        // Moving the object does not stand in for stopping it, so the velocity is cleared to make
        // the second drop start from rest.
        body.Velocity = Vector3.Zero;
        Run(scene, 2 * 60);
        Assert.Equal(1, Count(events, "ball:hit:floor"));
        Assert.Equal(1, Count(events, "floor:hit:ball"));
    }

    [Theory]
    [InlineData(false)] // a static floor
    [InlineData(true)]  // a kinematic deck
    public void A_kinematic_body_made_dynamic_on_what_it_stands_on_rests_there(bool deckIsKinematic)
    {
        var scene = new Scene();
        var deck = Box(scene, "deck", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        if (deckIsKinematic) deck.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        // held just into the deck's top while kinematic, so the two never part before the switch
        var ball = Ball(scene, "ball", new Vector3(0, 0.49f, 0), 0.5f);
        var body = ball.AddComponent(new Rigidbody { IsKinematic = true, Mass = 2 });
        Run(scene, 30);

        body.IsKinematic = false;
        // The lowest height is tracked frame by frame, since a body that sank into the deck and
        // was pushed out again would look right at the end.
        float lowest = ball.Position.Y;
        for (int i = 0; i < 60; i++)
        {
            Run(scene, 1);
            lowest = MathF.Min(lowest, ball.Position.Y);
        }
        Assert.InRange(lowest, 0.45f, 0.55f);
        Assert.InRange(ball.Position.Y, 0.45f, 0.55f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Frozen_rotation_keeps_a_body_level_where_a_free_one_tips(bool frozen)
    {
        var scene = new Scene();
        // a ledge: the box lands with most of itself out past the edge
        Box(scene, "ledge", new Vector3(-1, -0.5f, 0), new Vector3(2, 1, 2));
        // The crate spans x from -0.1 to 0.9 and the ledge ends at 0, so only a tenth of its width
        // is supported and its centre of mass hangs over the edge.
        var crate = Box(scene, "crate", new Vector3(0.4f, 1f, 0), new Vector3(1, 1, 1));
        var body = crate.AddComponent(new Rigidbody { FreezeRotation = frozen });
        body.AngularVelocity = new Vector3(0, 0, 1); // a spin that frozen rotation must ignore too

        Run(scene, 2 * 60);

        // The W of a unit quaternion is the cosine of half the angle, so a tilt of 10 degrees
        // gives about 0.996. The absolute value is taken because a quaternion and its negative are
        // the same rotation, and the clamp keeps a rounding error above 1 from turning Acos into
        // NaN.
        float tilt = 2 * MathF.Acos(Math.Clamp(MathF.Abs(crate.Rotation.W), 0, 1)) * 180 / MathF.PI;
        if (frozen) Assert.True(tilt < 0.01f, $"tilted {tilt} degrees");
        else Assert.True(tilt > 10, $"only tilted {tilt} degrees");
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]          // 10 N on 2 kg over one 0.02 s step
    [InlineData(ForceMode.Acceleration, 0.2f)]   // 10 m/s² over one step
    [InlineData(ForceMode.Impulse, 5f)]          // 10 N·s on 2 kg
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void An_added_force_changes_the_velocity_by_its_mode_and_the_body_keeps_flying(ForceMode mode, float gained)
    {
        var scene = new Scene();
        var rock = Ball(scene, "rock", Vector3.Zero, 0.2f);
        var body = rock.AddComponent(new Rigidbody { Mass = 2, UseGravity = false });
        // A steady speed along z, at right angles to the force, shows whether adding the force
        // disturbs the motion already there.
        body.Velocity = new Vector3(0, 0, 1);
        scene.Frame(GameClock.FixedStep);

        body.AddForce(new Vector3(10, 0, 0), mode);
        // Exactly one fixed step passes, which the two time-dependent modes rely on: 10 / 2 * 0.02
        // gives 0.1 for Force. The other two modes do not scale with the step.
        scene.Frame(GameClock.FixedStep);
        Assert.Equal(gained, body.Velocity.X, 3);
        Assert.Equal(1f, body.Velocity.Z, 3);

        float x = rock.Position.X;
        // Fifty steps of 0.02 s make one second, so the distance covered along x equals the speed
        // gained. A force that lingered past its step would carry the rock further.
        Run(scene, 50, GameClock.FixedStep); // one second, no force, no gravity
        Assert.Equal(x + gained, rock.Position.X, 1);
        Assert.Equal(0f, rock.Position.Y, 3);
    }

    public static TheoryData<bool, bool, bool, string?> Casts() => new()
    {
        // sphere, ignore triggers, skip the caster, first thing met
        { false, true, true, "wall" },
        { false, false, true, "zone" },
        { false, true, false, "caster" },
        { true, true, true, "wall" },
        { true, false, true, "zone" },
        { true, true, false, "caster" },
    };

    [Theory]
    [MemberData(nameof(Casts))]
    public void Casts_can_pass_through_the_caster_and_triggers(bool sphere, bool ignoreTriggers, bool skipCaster, string? expected)
    {
        var scene = new Scene();
        var caster = Ball(scene, "caster", Vector3.Zero, 0.5f);
        Ball(scene, "hand", new Vector3(0, 0, 0.6f), 0.2f, parent: caster); // the caster's own child is skipped with it
        Box(scene, "zone", new Vector3(0, 0, 3), new Vector3(2, 2, 1), trigger: true);
        Box(scene, "wall", new Vector3(0, 0, 6), new Vector3(2, 2, 1));
        var skip = skipCaster ? caster : null;

        // One row runs either cast with the same reach and filters. Both branches assign the same
        // hit variable, so the checks below serve both.
        bool found = sphere
            ? scene.Physics.SphereCast(Vector3.Zero, 0.3f, Vector3.UnitZ, 20, out var hit, ignoreTriggers, skip)
            : scene.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20, out hit, ignoreTriggers, skip);

        Assert.True(found);
        Assert.Equal(expected, hit.Object.Name);
        // The wall's near face is at 6 - 0.5 = 5.5. A sphere's distance is how far its centre
        // travels, so it stops a radius earlier, at 5.2. The zone works the same way: 2.5 for the
        // ray and 2.2 for the sphere.
        if (expected == "wall") Assert.Equal(5.5f - (sphere ? 0.3f : 0), hit.Distance, 2);
        if (expected == "zone") Assert.Equal(2.5f - (sphere ? 0.3f : 0), hit.Distance, 2);

        // a reach short of the first volume meets nothing
        if (expected != "caster") Assert.False(scene.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 2, out _, ignoreTriggers, skip));
    }

    [Fact]
    public void The_same_pile_of_bodies_lands_the_same_way_every_run()
    {
        // Builds and runs a completely new scene on each call, so the two results share no state.
        static Vector3[] Pile()
        {
            var scene = new Scene();
            Box(scene, "floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
            var bodies = new List<SceneObject>();
            for (int i = 0; i < 12; i++)
            {
                // The boxes start 1.1 apart in height, leaving gaps of 0.1, and are shifted
                // sideways in a repeating pattern. They therefore land off centre on one another,
                // which gives many contacts whose order could change the outcome.
                var o = Box(scene, "b" + i, new Vector3(0.3f * (i % 3), 0.6f + 1.1f * i, 0.2f * (i % 2)), new Vector3(1, 1, 1));
                o.AddComponent(new Rigidbody());
                bodies.Add(o);
            }
            Run(scene, 3 * 60);
            return bodies.Select(b => b.Position).ToArray();
        }

        // Compared without tolerance: the same set-up has to give the same floats, box by box.
        Assert.Equal(Pile(), Pile());
    }
}
