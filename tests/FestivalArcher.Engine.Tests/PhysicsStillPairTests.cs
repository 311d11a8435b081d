using System.Numerics;
using FestivalArcher.Engine;

namespace FestivalArcher.Engine.Tests;

/// <summary>
/// A pair of triggers resting in overlap is not tested again while neither changes; any change
/// to either side (place, turn, scale, size) must still end or begin its contact on that step.
/// </summary>
public class PhysicsStillPairTests
{
    /// <summary>Puts the bar out of reach of the ball, or back, in one of the ways a volume can change.</summary>
    public static TheoryData<string> Changes => new() { "moved", "turned", "scaled", "resized", "ball moved" };

    static void Apply(string change, SceneObject bar, SceneObject ball, bool apart)
    {
        switch (change)
        {
            case "moved": bar.Position = apart ? new Vector3(0, 2, 0) : Vector3.Zero; break;
            // the long bar along x reaches the ball; turned along z it does not
            case "turned": bar.Rotation = apart ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2) : Quaternion.Identity; break;
            case "scaled": bar.LocalScale = apart ? new Vector3(0.3f, 1, 1) : Vector3.One; break;
            case "resized": bar.GetComponent<BoxCollider>()!.Size = apart ? new Vector3(0.6f, 0.2f, 0.2f) : new Vector3(2, 0.2f, 0.2f); break;
            case "ball moved": ball.Position = apart ? new Vector3(0.9f, 0, 2) : new Vector3(0.9f, 0, 0); break;
        }
    }

    /// <summary>Frames up to and including the first physics step (its contacts go out in the same frame).</summary>
    static void NextStep(Scene s, StepCounter steps)
    {
        int at = steps.Steps;
        PhysicsScene.RunUntil(s, () => steps.Steps > at, maxFrames: 10);
        Assert.Equal(at + 1, steps.Steps);
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_resting_pair_ends_and_begins_again_on_the_step_either_side_changes(string change)
    {
        var s = new Scene();
        var events = new List<string>();
        var bar = PhysicsScene.Box(s, "bar", Vector3.Zero, new Vector3(2, 0.2f, 0.2f), trigger: true);
        var ball = PhysicsScene.Ball(s, "ball", new Vector3(0.9f, 0, 0), 0.2f, trigger: true);
        PhysicsScene.Probe(bar, events);
        var steps = s.Create("clock").AddComponent(new StepCounter());

        // long at rest, so any skipping of the resting pair is in force
        PhysicsScene.Run(s, 30);
        Assert.Equal(["bar:began:ball"], events);

        for (int round = 0; round < 2; round++)
        {
            events.Clear();
            Apply(change, bar, ball, apart: true);
            NextStep(s, steps);
            Assert.Equal(["bar:ended:ball"], events);
            PhysicsScene.Run(s, 10);
            Assert.Equal(["bar:ended:ball"], events);

            events.Clear();
            Apply(change, bar, ball, apart: false);
            NextStep(s, steps);
            Assert.Equal(["bar:began:ball"], events);
            PhysicsScene.Run(s, 10);
            Assert.Equal(["bar:began:ball"], events);
        }
    }

    /// <summary>Who moves while a ball deep in a post drifts out: ball speed and post speed along x, post turn about z, a step.</summary>
    public static TheoryData<string, float, float, float> Drifts => new()
    {
        { "ball drifts out", 0.0137f, 0, 0 },
        { "post drifts away", 0, -0.0137f, 0 },
        { "post turns as the ball drifts", 0.011f, 0, 0.009f },
    };

    [Theory]
    [MemberData(nameof(Drifts))]
    public void A_round_pair_drifting_apart_by_small_steps_ends_on_the_step_the_gap_opens(string _, float ballStep, float postStep, float turnStep)
    {
        // deep inside at first, so the pass keeps the pair without testing it for many steps
        const float PostRadius = 0.3f, HalfLength = 0.7f, BallRadius = 0.2f;
        var s = new Scene();
        var events = new List<string>();
        var post = s.Create("post");
        post.AddComponent(new CapsuleCollider { IsTrigger = true, Radius = PostRadius, Height = 2 * (HalfLength + PostRadius) });
        var ball = PhysicsScene.Ball(s, "ball", Vector3.Zero, BallRadius, trigger: true);
        PhysicsScene.Probe(post, events);
        var steps = s.Create("clock").AddComponent(new StepCounter());
        NextStep(s, steps);
        Assert.Equal(["post:began:ball"], events);

        int expected = -1;
        for (int k = 1; k <= 200 && expected < 0; k++)
        {
            // the ball's centre against the post's axis, tilted by its turn
            double x = (ballStep - postStep) * k, angle = turnStep * k;
            double along = Math.Clamp(x * -Math.Sin(angle), -HalfLength, HalfLength);
            double dx = x + along * Math.Sin(angle), dy = -along * Math.Cos(angle);
            double gap = Math.Sqrt(dx * dx + dy * dy) - PostRadius - BallRadius;
            // well clear of the band round touching, where the general test decides
            Assert.True(Math.Abs(gap) > 2e-3, $"step {k} grazes ({gap})");
            if (gap > 0) expected = k;
        }
        Assert.True(expected > 20, "the pair should stay inside for a while first");

        for (int k = 1; k <= expected; k++)
        {
            events.Clear();
            ball.Position = new Vector3(ballStep * k, 0, 0);
            post.Position = new Vector3(postStep * k, 0, 0);
            post.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turnStep * k);
            NextStep(s, steps);
            Assert.Equal(k == expected ? ["post:ended:ball"] : [], events);
        }
    }
}
