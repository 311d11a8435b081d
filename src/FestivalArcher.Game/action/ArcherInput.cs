using System.Numerics;
using FestivalArcher.Engine;

namespace FestivalArcher.Game.ActionMode;

/// <summary>
/// Feeds the archer once per physics step: the move relative to the camera from the "Horizontal"
/// and "Vertical" axes, crouch while its action is held, and a jump asked for in any frame since the last
/// step. Sends no move and no jump while the archer is dead or his controls are hidden.
/// </summary>
public sealed class ArcherInput : Component, IStart, IUpdate, IFixedUpdate
{
    public ThirdPersonCharacter? character;
    /// <summary>The camera whose view the move follows; world axes without one.</summary>
    public SceneObject? cam;

    /// <summary>The on-screen Crouch control is held.</summary>
    public bool crouchHeld;
    bool jumpLatched;
    bool warned;

    public void Start()
    {
        character ??= GetComponent<ThirdPersonCharacter>();
    }

    /// <summary>The on-screen "Jump" button.</summary>
    public void Jump()
    {
        if (Listening) jumpLatched = true;
    }

    public void Update()
    {
        // latched here, consumed by the next step: a frame may run no step at all
        if (Scene.Input.GetActionDown(ArenaActions.Jump)) Jump();
    }

    public void FixedUpdate()
    {
        if (character == null)
        {
            if (!warned) Log.Log("ArcherInput: no archer set, nothing is moved");
            warned = true;
            return;
        }
        if (!Listening)
        {
            jumpLatched = false;
            character.Move(Vector3.Zero, false, false);
            return;
        }
        var input = Scene.Input;
        var move = CameraRelative(input.GetAxis("Horizontal"), input.GetAxis("Vertical"));
        bool crouch = crouchHeld || input.GetAction(ArenaActions.Crouch);
        character.Move(move, crouch, jumpLatched);
        jumpLatched = false;
    }

    /// <summary>Alive, and the on-screen controls are shown (when the archer has any).</summary>
    public bool Listening =>
        character != null && !ThirdPersonCharacter.IsDead &&
        (character.mobilectrl == null || character.mobilectrl.ActiveInHierarchy);

    internal Vector3 CameraRelative(float h, float v)
    {
        Vector3 forward = Vector3.UnitZ, right = Vector3.UnitX;
        if (cam != null)
        {
            var f = cam.Forward;
            f.Y = 0;
            // a camera looking straight down has no flat forward: keep the world's axes then
            if (f.LengthSquared() > 1e-6f)
            {
                forward = Vector3.Normalize(f);
                right = cam.Right;
            }
        }
        return v * forward + h * right;
    }
}
