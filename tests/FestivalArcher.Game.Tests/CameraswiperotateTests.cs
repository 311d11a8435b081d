/*
 * Checks how a pointer drag, a key turn and the on/off switch rotate the camera rig. View builds a
 * scene with a rig and a swipe component, and its Pointer feeds one pointer state per frame so
 * that a test can press, hold and release. The expected turns follow one rule: each held frame
 * adds the drag distance, as a fraction of the view width, times turnSpeed, which is 8 when on.
 * Statics are reset before each View is built.
 */
using System.Numerics;
using FestivalArcher.Engine;
using FestivalArcher.Game.Fairground;

namespace FestivalArcher.Game.Tests;

public class CameraswiperotateTests
{
    sealed class View
    {
        public readonly Scene Scene = new();
        public readonly SceneObject Rig;
        public readonly Cameraswiperotate Swipe;
        public float Width => Scene.Ui.ScreenSize.X;
        public float Height => Scene.Ui.ScreenSize.Y;

        public View(string camera = "thiscam")
        {
            // The component publishes itself in a static field, so both resets have to run before
            // it is created.
            GameStatics.Reset();
            Cameraswiperotate.ResetStatics();
            var lens = Scene.Create("cam").AddComponent(new Camera());
            if (camera == "main") Scene.MainCamera = lens;
            Rig = Scene.Create("rig");
            // The rig starts away from the origin and already turned, so a drag that moved it or
            // reset its heading would show.
            Rig.Position = new Vector3(3, 1, -2);
            Rig.EulerAngles = new Vector3(0, 40, 0);
            // thiscam is set only in the default case. Otherwise it is null and the component has
            // to find its own measure for the drag.
            Swipe = Rig.AddComponent(new Cameraswiperotate { thiscam = camera == "thiscam" ? lens : null });
            Scene.Frame(FairStage.Dt);
        }

        public void Pointer(float x, float y, bool held, int frames = 1, float dt = FairStage.Dt)
        {
            for (int i = 0; i < frames; i++)
            {
                // The pointer has to be set before the frame that is to read it, and it is set
                // again for each frame of a hold.
                Scene.Input.SetPointer(new Vector2(x, y), held);
                Scene.Frame(dt);
            }
        }

        public float Yaw => Rig.EulerAngles.Y;
        /// <summary>
        /// Wrapped so that a small negative roll reads as -1 and not as 359.
        /// </summary>
        public float Roll => MathUtil.Wrap180(Rig.EulerAngles.Z);
    }

    /// <summary>
    /// The signed shortest turn, so crossing north does not matter: from 350 to 10 gives 20.
    /// </summary>
    static float Turned(float from, float to) => MathUtil.Wrap180(to - from);

    // pointer held at a fraction of the view from the press point, for that many frames
    [Theory]
    [InlineData(-0.1f, 0f, 30, 1f / 60, -24f)]
    [InlineData(-0.1f, 0f, 30, 1f / 20, -24f)]
    [InlineData(0.25f, 0f, 10, 1f / 60, 20f)]
    [InlineData(0.25f, 0.4f, 10, 1f / 60, 20f)]
    [InlineData(0f, 0.4f, 30, 1f / 60, 0f)]
    [InlineData(0f, 0f, 30, 1f / 60, 0f)]
    public void A_held_drag_turns_by_its_distance_from_the_press_every_frame(float across, float down, int frames, float dt, float turned)
    {
        // A tenth of the width to the left for 30 frames gives -0.1 × 8 × 30 = -24, and a quarter
        // to the right for 10 frames gives 20. The same drag at 1/20 s a frame also gives -24, so
        // the turn depends on the number of frames and not on time. Vertical distance adds
        // nothing.
        var v = new View();
        float yaw = v.Yaw;
        var position = v.Rig.Position;
        v.Pointer(v.Width / 2, v.Height / 2, true, dt: dt);
        Assert.Equal(yaw, v.Yaw, 4); // the press itself turns nothing

        v.Pointer(v.Width * (0.5f + across), v.Height * (0.5f + down), true, frames, dt);
        // The pointer stays at the dragged spot after release, so a turn that went on would change
        // the total.
        v.Pointer(v.Width * (0.5f + across), v.Height * (0.5f + down), false, 5, dt);

        Assert.Equal(turned, Turned(yaw, v.Yaw), 2);
        Assert.Equal(0f, v.Roll, 3);
        Assert.Equal(position, v.Rig.Position);
        Assert.False(v.Swipe.isRotating);
    }

    [Fact]
    public void A_tap_turns_nothing_and_a_new_press_measures_from_itself()
    {
        var v = new View();
        float yaw = v.Yaw;
        v.Pointer(100, 300, true);
        v.Pointer(100, 300, false);
        v.Pointer(900, 300, true);
        v.Pointer(900, 300, false, 3);
        Assert.Equal(yaw, v.Yaw, 4);

        // the pointer moved while up: only the distance since the new press counts
        v.Pointer(100, 300, true);
        // Five held frames at a tenth of the width give 0.1 × 8 × 5 = 4°. Measuring from an
        // earlier press would give another figure.
        v.Pointer(100 + v.Width * 0.1f, 300, true, 5);
        Assert.Equal(4f, Turned(yaw, v.Yaw), 2);
    }

    [Fact]
    public void Off_stops_drags_and_rolls_a_degree_each_time_on_turns_again_and_keeps_the_roll()
    {
        var v = new View();
        float yaw = v.Yaw;
        v.Swipe.Rotationoff();
        // Off clears both the drag in progress and the speed. With the speed at 0, a later drag is
        // still tracked but turns nothing.
        Assert.Equal((false, 0f), (v.Swipe.isRotating, v.Swipe.turnSpeed));
        Assert.Equal(-1f, v.Roll, 3);

        v.Pointer(640, 300, true);
        Assert.True(v.Swipe.isRotating, "a drag still starts");
        v.Pointer(640 - v.Width * 0.1f, 300, true, 30);
        Assert.Equal(yaw, v.Yaw, 3);
        // Switched off a second time in mid-drag: the roll goes one degree further, to -2, while
        // the press point is kept.
        v.Swipe.Rotationoff();
        Assert.Equal(-2f, v.Roll, 3);

        // on again while still held: against the old press point, 0.8° a frame
        v.Swipe.RotationOn();
        Assert.Equal((true, 8f), (v.Swipe.isRotating, v.Swipe.turnSpeed));
        // Ten frames at -0.8° each give -8. The 30 frames held while off are not made up for.
        v.Pointer(640 - v.Width * 0.1f, 300, true, 10);
        Assert.Equal(-8f, Turned(yaw, v.Yaw), 2);
        Assert.Equal(-2f, v.Roll, 2);

        // a key or stick turn obeys the same switch
        v.Swipe.Rotationoff();
        float before = v.Yaw;
        v.Swipe.TurnBy(0.5f);
        Assert.Equal(before, v.Yaw, 4);
        v.Swipe.RotationOn();
        // TurnBy scales its argument by the same speed, so 0.5 × 8 = 4°, and with the speed at 0
        // it does nothing.
        v.Swipe.TurnBy(0.5f);
        Assert.Equal(4f, Turned(before, v.Yaw), 2);
    }

    [Theory]
    [InlineData("thiscam")]
    [InlineData("main")]
    [InlineData("none")]
    public void Without_thiscam_the_drag_is_measured_on_the_main_camera_or_the_screen(string camera)
    {
        var v = new View(camera);
        Assert.Same(v.Swipe, Cameraswiperotate.instancecsr);
        // The log line appears whenever thiscam is missing, also when there is no main camera and
        // the screen size is used.
        Assert.Equal(camera != "thiscam", v.Scene.Log.Lines.Contains("thiscam not set, the swipe measures with the main camera"));
        float yaw = v.Yaw;
        v.Pointer(640, 300, true);
        v.Pointer(640 - v.Width * 0.1f, 300, true, 30);
        // The turn is the same -24° in the three cases, so the fallback changes only where the
        // width comes from.
        Assert.Equal(-24f, Turned(yaw, v.Yaw), 2);
    }
}
