/*
 * Checks that a small trigger ball which halts in its own begin handler keeps a single contact
 * with a box trigger: StopAtFirstTouch moves the ball along z until OnTriggerBegan sets stopped,
 * and later frames leave it resting at the surface.
 */
using System.Numerics;
using FestivalArcher.Engine;

namespace FestivalArcher.Engine.Tests;

/// <summary>A mover that stops where it first touches, as an arrow sticks where it strikes.</summary>
public class PhysicsRestingContactTests
{
    sealed class StopAtFirstTouch : Component, IUpdate, ITriggerBegan
    {
        public int Begins;
        bool stopped;
        public void Update() { if (!stopped) Owner.Translate(new Vector3(0, 0, 5 * Time.DeltaTime)); }
        /// <summary>
        /// Begins keeps counting after the stop, so a contact that flickered while the ball rests
        /// would raise it above 1.
        /// </summary>
        public void OnTriggerBegan(in Contact contact) { Begins++; stopped = true; }
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.1655f, 0f)]
    [InlineData(0.6f, 0f)]
    [InlineData(0.35f, 0.52f)]  // pitched 20 degrees and turned 30
    [InlineData(0f, -0.52f)]
    public void A_trigger_that_stops_on_a_turned_box_begins_its_contact_once(float turn, float yaw)
    {
        var scene = new Scene();
        var box = scene.Create("box");
        box.Position = new Vector3(0, 1.9f, 7.3f);
        box.Rotation = Quaternion.CreateFromYawPitchRoll(yaw, turn, 0);
        box.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(1.2f, 3.8f, 0.5f) });
        var tip = scene.Create("tip");
        tip.Position = new Vector3(0, 1.35f, 3);
        tip.AddComponent(new SphereCollider { IsTrigger = true, Radius = 0.05f });
        var mover = tip.AddComponent(new StopAtFirstTouch());

        // The box is roughly 4 away, under a second at speed 5, so most of these 5 s pass at rest.
        for (int i = 0; i < 300; i++) scene.Frame(1f / 60);

        Assert.Equal(1, mover.Begins);
    }
}
