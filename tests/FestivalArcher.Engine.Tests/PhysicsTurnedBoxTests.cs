using System.Numerics;
using FestivalArcher.Engine;

namespace FestivalArcher.Engine.Tests;

/// <summary>
/// A small trigger ball at 10 units a second against boxes turned every way. The step and point
/// of the began contact are checked against the boxes' true surfaces, found here by plain geometry.
/// </summary>
public class PhysicsTurnedBoxTests
{
    const float Speed = 10f;
    const float Radius = 0.05f;
    static readonly Vector3 BoxCentre = new(0, 0, 3);

    /// <summary>Moves before every physics step, so step k ends exactly k steps of travel along.</summary>
    sealed class StepMover : Component, IStart, IFixedUpdate
    {
        public Vector3 Velocity;
        public Quaternion Turn = Quaternion.Identity;
        public void Start() { }
        public void FixedUpdate()
        {
            Owner.Position += Velocity * GameClock.FixedStep;
            if (Turn != Quaternion.Identity) Owner.Rotation = Quaternion.Normalize(Turn * Owner.Rotation);
        }
    }

    sealed class FirstBegan : Component, IStart, IFixedUpdate, ITriggerBegan
    {
        public int Steps, Begins, Step = -1;
        public Vector3 Point;
        public void Start() { }
        public void FixedUpdate() => Steps++;
        public void OnTriggerBegan(in Contact contact)
        {
            if (Begins++ == 0) { Step = Steps; Point = contact.Point; }
        }
    }

    /// <summary>Distance from a point to a turned box, negative inside (depth below the nearest face).</summary>
    static float SignedDistance(Vector3 p, Quaternion rotation, Vector3 half)
    {
        var local = Vector3.Transform(p - BoxCentre, Quaternion.Conjugate(rotation));
        var outside = Vector3.Abs(local) - half;
        if (outside.X > 0 || outside.Y > 0 || outside.Z > 0) return Vector3.Max(outside, Vector3.Zero).Length();
        return MathF.Max(outside.X, MathF.Max(outside.Y, outside.Z));
    }

    static Quaternion Turned(float yawDeg, float pitchDeg, float rollDeg) =>
        Quaternion.CreateFromYawPitchRoll(yawDeg * MathF.PI / 180, pitchDeg * MathF.PI / 180, rollDeg * MathF.PI / 180);

    [Theory]
    //          yaw  pitch roll  box x, y, z     ball x, y    start z  turn/step touches
    [InlineData(0f, 0f, 0f, 1f, 1f, 0.5f, 0f, 0f, 0.013f, 0f, true)]        // unturned
    [InlineData(30f, 0f, 0f, 1f, 1f, 0.5f, 0f, 0f, 0.013f, 0f, true)]
    [InlineData(0f, 20f, 0f, 1f, 1f, 0.5f, 0f, 0f, 0.013f, 0f, true)]
    [InlineData(45f, 0f, 0f, 1f, 1f, 0.5f, 0.3f, 0f, 0.07f, 0f, true)]
    [InlineData(60f, -35f, 0f, 1f, 1f, 0.5f, 0.2f, 0.1f, 0.13f, 0f, true)]
    [InlineData(0f, 20f, 45f, 1f, 1f, 0.5f, 0.3f, 0.3f, 0.05f, 0f, true)]    // near a rolled box's edge
    [InlineData(30f, 15f, 0f, 2f, 2f, 0.05f, 0.1f, 0f, 0.05f, 0f, true)]     // thin: passed through within one step
    [InlineData(0f, 0f, 0f, 1f, 1f, 0.5f, 0.2f, 0f, 0.013f, 2f, true)]       // turning as the ball comes
    [InlineData(0f, 0f, 45f, 1f, 1f, 0.5f, 0.4f, 0.4f, 0.013f, 0f, false)]   // beside the corner an unturned box would cover
    public void A_fast_ball_meets_a_turned_box_in_the_step_its_surface_is_reached_and_at_that_surface(
        float yaw, float pitch, float roll, float sx, float sy, float sz, float ballX, float ballY, float startZ, float turnDegPerStep, bool touches)
    {
        var half = new Vector3(sx, sy, sz) / 2;
        var start = Turned(yaw, pitch, roll);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turnDegPerStep * MathF.PI / 180);
        const int steps = 40;

        // geometry: the ball's centre and the box's turn at each step's end, then the first moment
        // within a step at which the ball lies within its radius of the box
        int expectedStep = -1;
        float meetT = 0;
        var prevZ = startZ;
        var prevRot = start;
        for (int k = 1; k <= steps && expectedStep < 0; k++)
        {
            float z = startZ + Speed * GameClock.FixedStep * k;
            var rot = Quaternion.Normalize(turn * prevRot);
            for (int j = 0; j <= 4000; j++)
            {
                float t = j / 4000f;
                var centre = new Vector3(ballX, ballY, prevZ + (z - prevZ) * t);
                if (SignedDistance(centre, Quaternion.Slerp(prevRot, rot, t), half) > Radius) continue;
                Assert.True(j is > 20 and < 3980, "the case must not meet the box at a step boundary");
                expectedStep = k;
                meetT = t;
                break;
            }
            if (expectedStep < 0) { prevZ = z; prevRot = rot; }
        }
        Assert.Equal(touches, expectedStep > 0);

        var scene = new Scene();
        var box = scene.Create("box");
        box.Position = BoxCentre;
        box.Rotation = start;
        box.AddComponent(new BoxCollider { Size = 2 * half });
        if (turnDegPerStep != 0) box.AddComponent(new StepMover { Turn = turn });
        var ball = scene.Create("ball");
        ball.Position = new Vector3(ballX, ballY, startZ);
        ball.AddComponent(new SphereCollider { Radius = Radius, IsTrigger = true });
        ball.AddComponent(new StepMover { Velocity = new Vector3(0, 0, Speed) });
        var probe = ball.AddComponent(new FirstBegan());

        for (int i = 0; i < steps; i++) scene.Frame(GameClock.FixedStep);

        Assert.True(probe.Steps >= steps, "one physics step a frame");
        Assert.Equal(expectedStep, probe.Step);
        if (!touches) return;
        Assert.Equal(1, probe.Begins);
        // on the box as it stood when they met, and a radius from the ball's centre then
        var z0 = startZ + Speed * GameClock.FixedStep * (expectedStep - 1);
        var meetCentre = new Vector3(ballX, ballY, z0 + Speed * GameClock.FixedStep * meetT);
        var meetRot = Quaternion.Slerp(prevRot, Quaternion.Normalize(turn * prevRot), meetT);
        Assert.InRange(SignedDistance(probe.Point, meetRot, half), -0.003f, 0.003f);
        Assert.InRange(Vector3.Distance(probe.Point, meetCentre), Radius - 0.003f, Radius + 0.003f);
    }
}
