using System.Numerics;
using FestivalArcher.Engine;
using FestivalArcher.Game.State;

namespace FestivalArcher.Game.Fairground;

/// <summary>
/// Turns its object about the world's up axis while the pointer is held, by how far the pointer
/// is from where it went down. The turn is per frame, not per second: holding still a quarter
/// view to the right turns 2 degrees every frame.
/// </summary>
[Registers(StartRank.Unread)]
public sealed class Cameraswiperotate : Component, IStart, IUpdate
{
    public const float DefaultTurnSpeed = 8f;

    public static Cameraswiperotate? instancecsr;

    public Camera? thiscam;
    /// <summary>Degrees a frame for a drag of one full view width.</summary>
    public float turnSpeed = DefaultTurnSpeed;
    public float panSpeed = 4f;
    public float zoomSpeed = 4f;
    public Vector3 mouseOrigin;
    public bool isPanning;
    public bool isRotating;
    public bool isZooming;

    internal static void ResetStatics() => instancecsr = null;

    public void Start()
    {
        instancecsr = this;
        if (thiscam == null) Log.Log("thiscam not set, the swipe measures with the main camera");
    }

    public void Update()
    {
        bool held = SwipePointer(out bool wentDown, out var position);
        if (wentDown)
        {
            mouseOrigin = new Vector3(position, 0);
            isRotating = true;
        }
        if (!held)
        {
            isRotating = false;
            return;
        }
        if (!isRotating) return;
        var offset = position - new Vector2(mouseOrigin.X, mouseOrigin.Y);
        TurnBy(ToViewport(offset).X);
    }

    // the finger doing the swipe, or -1; with touch one finger can hold a control while another swipes
    int swipe = -1;

    /// <summary>
    /// The pointer that swipes: whether it is held, whether it went down this frame, and where
    /// it is. A pointer an on-screen control or a covering panel has taken never swipes.
    /// </summary>
    bool SwipePointer(out bool wentDown, out Vector2 position)
    {
        var input = Scene.Input;
        var ui = Scene.Ui;
        wentDown = false;
        position = default;
        if (swipe >= 0 && (!input.GetPointerHeld(swipe) || ui.IsCaptured(swipe))) swipe = -1;
        if (swipe < 0)
        {
            for (int p = 0; p < InputState.MaxPointers; p++)
            {
                if (!input.GetPointerDown(p) || ui.IsCaptured(p)) continue;
                swipe = p;
                wentDown = true;
                break;
            }
            if (swipe < 0) return false;
        }
        position = input.GetPointerPosition(swipe);
        return true;
    }

    Vector2 ToViewport(Vector2 pixels)
    {
        var cam = thiscam ?? Scene.MainCamera;
        if (cam != null) return cam.ScreenToViewport(pixels);
        var screen = Scene.Ui.ScreenSize;
        return new Vector2(pixels.X / Math.Max(1f, screen.X), 0);
    }

    /// <summary>
    /// Turn by a fraction of a view width's worth (positive to the right); keys and sticks turn
    /// through here too, so switching the swipe off stops them as well.
    /// </summary>
    public void TurnBy(float viewFraction)
    {
        float degrees = viewFraction * turnSpeed;
        if (degrees != 0) Owner.RotateAroundWorldAxis(Vector3.UnitY, degrees);
    }

    /// <summary>Degrees of roll that the switch-offs have added, which a recentre keeps.</summary>
    public float Roll { get; private set; }

    public void Rotationoff()
    {
        isRotating = false;
        turnSpeed = 0;
        // a roll of its own frame, each time, that switching on again does not undo
        Owner.Rotate(new Vector3(0, 0, -1));
        Roll -= 1;
    }

    /// <summary>Straight ahead again: every turn undone, the switch-offs' roll kept.</summary>
    public void Recentre()
    {
        Owner.LocalRotation = Quaternion.Identity;
        if (Roll != 0) Owner.Rotate(new Vector3(0, 0, Roll));
    }

    /// <summary>Turning again, against the last press point if the pointer is still held.</summary>
    public void RotationOn()
    {
        isRotating = true;
        turnSpeed = DefaultTurnSpeed;
    }
}
