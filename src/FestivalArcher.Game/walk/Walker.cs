using System.Numerics;
using FestivalArcher.Engine;

namespace FestivalArcher.Game.Walk;

/// <summary>
/// The first-person walker: a capsule on a dynamic body that the walk axes push about in the
/// direction it faces, with a run, a jump and the same ground probe as the action archer. The
/// body turns left and right; its eyes tilt up and down, held short of straight up and down.
/// Looking comes from the captured mouse, a drag on the open screen, the right stick, the look
/// keys, and an exact turn a script asks for.
/// </summary>
public sealed class Walker : Component, IStart, IUpdate, IFixedUpdate
{
    /// <summary>The camera's object, at eye height on the body.</summary>
    public SceneObject eyes = null!;
    public float walkSpeed = 3.2f;
    public float runSpeed = 6f;
    public float jumpSpeed = 5.2f;
    /// <summary>How far below the feet the ground may be and still carry him.</summary>
    public float groundReach = 0.2f;
    /// <summary>Share of the wanted speed reached per second in the air.</summary>
    public float airControl = 2f;
    public float maxPitch = 80f;
    /// <summary>Degrees a second for a full push of a look key or the right stick.</summary>
    public float lookSpeed = 110f;
    /// <summary>Degrees per pixel of the captured mouse, and of a drag across the screen.</summary>
    public float mouseDegrees = 0.12f;
    public float dragDegrees = 0.2f;

    Rigidbody? body;
    bool jumpLatched;
    int drag = -1;

    public float Yaw { get; private set; }
    public float Pitch { get; private set; }
    public bool Grounded { get; private set; }
    /// <summary>False while the round is over or the game is paused: no move, no look.</summary>
    public bool Listening { get; set; } = true;

    public void Start()
    {
        body = GetComponent<Rigidbody>();
        if (body == null) Log.Log("Walker: no rigid body, he cannot move");
        else body.FreezeRotation = true;
        Face(Yaw, Pitch);
    }

    /// <summary>Stand facing yaw degrees right of +z, pitch degrees up.</summary>
    public void Face(float yaw, float pitch)
    {
        Yaw = MathUtil.Wrap360(yaw);
        Pitch = Math.Clamp(pitch, -maxPitch, maxPitch);
        Owner.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Yaw * MathUtil.Deg2Rad);
        if (eyes != null) eyes.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -Pitch * MathUtil.Deg2Rad);
    }

    /// <summary>The on-screen Jump: taken at the next physics step if he stands on something.</summary>
    public void Jump()
    {
        if (Listening) jumpLatched = true;
    }

    public void Update()
    {
        var input = Scene.Input;
        if (!Listening || Time.TimeScale == 0)
        {
            drag = -1;
            return;
        }
        if (input.GetActionDown(WalkActions.Jump)) jumpLatched = true;

        float dt = Time.DeltaTime;
        var turn = input.ViewTurn;
        var mouse = input.LookMotion;
        turn.X += mouse.X * mouseDegrees;
        turn.Y -= mouse.Y * mouseDegrees;
        var d = DragMotion(input);
        turn.X += d.X * dragDegrees;
        turn.Y -= d.Y * dragDegrees;
        float keysX = input.GetAxis(GameActions.LookHorizontal) + Axis(input, WalkActions.LookLeft, WalkActions.LookRight);
        float keysY = input.GetAxis(GameActions.LookVertical) + Axis(input, WalkActions.LookDown, WalkActions.LookUp);
        turn.X += Math.Clamp(keysX, -1, 1) * lookSpeed * dt;
        turn.Y += Math.Clamp(keysY, -1, 1) * lookSpeed * dt;
        if (turn != Vector2.Zero) Face(Yaw + turn.X, Pitch + turn.Y);
    }

    static float Axis(InputState input, InputAction negative, InputAction positive) =>
        (input.GetAction(positive) ? 1 : 0) - (input.GetAction(negative) ? 1 : 0);

    /// <summary>The motion this frame of a pointer dragged on the open screen; a pointer a control took never looks.</summary>
    Vector2 DragMotion(InputState input)
    {
        var ui = Scene.Ui;
        if (drag >= 0 && (!input.GetPointerHeld(drag) || ui.IsCaptured(drag))) drag = -1;
        if (drag < 0)
        {
            for (int p = 0; p < InputState.MaxPointers; p++)
            {
                if (!input.GetPointerDown(p) || ui.IsCaptured(p) || ui.HitTest(input.GetPointerPosition(p)) != null) continue;
                drag = p;
                // the press itself is no motion
                return Vector2.Zero;
            }
            return Vector2.Zero;
        }
        return input.GetPointerDelta(drag);
    }

    public void FixedUpdate()
    {
        if (body == null) return;
        var input = Scene.Input;
        Grounded = Scene.Physics.GroundBelow(Owner, groundReach, out _);
        var v = body.Velocity;
        var wish = Vector3.Zero;
        if (Listening)
        {
            var move = new Vector3(input.GetAxis(GameActions.Horizontal), 0, input.GetAxis(GameActions.Vertical));
            if (move.LengthSquared() > 1) move = Vector3.Normalize(move);
            float speed = input.GetAction(WalkActions.Run) ? runSpeed : walkSpeed;
            wish = Vector3.Transform(move, Owner.Rotation) * speed;
        }
        else jumpLatched = false;

        if (Grounded)
        {
            v.X = wish.X;
            v.Z = wish.Z;
            if (jumpLatched) v.Y = jumpSpeed;
        }
        else
        {
            float k = Math.Min(1, airControl * Time.DeltaTime);
            v.X += (wish.X - v.X) * k;
            v.Z += (wish.Z - v.Z) * k;
        }
        jumpLatched = false;
        body.Velocity = v;
    }
}
