/*
 * Builds a small action-mode scene around one archer, so tests can run ThirdPersonCharacter with
 * physics and animation. The constructor resets the class-wide game state, lays the floor, makes
 * the panels and the archer, and by default steps half a second so he stands before the test acts.
 * After that a test sets the MoveDriver's fields or calls Strike, advances time with Run, and
 * reads the public objects or counts log lines.
 */
using System.Numerics;
using FestivalArcher.Engine;
using FestivalArcher.Game.ActionMode;

namespace FestivalArcher.Game.Tests;

/// <summary>Calls Move once per physics step with what the test set; the jump is used once.</summary>
sealed class MoveDriver : Component, IStart, IFixedUpdate
{
    public ThirdPersonCharacter Character = null!;
    public Vector3 MoveDir;
    public bool Crouch, JumpOnce;
    public void Start() { }
    public void FixedUpdate()
    {
        Character.Move(MoveDir, Crouch, JumpOnce);
        // Cleared only after a physics step has passed it on, so a jump set between frames waits
        // for the next step.
        JumpOnce = false;
    }
}

/// <summary>
/// The action-mode archer on a floor: a capsule on a dynamic body, an animator with the rig's
/// states and parameters whose "Grounded" runs forward 3 units a second at full "Forward",
/// and every panel the death switches. Optional walls and a low ceiling.
/// </summary>
internal sealed class ArcherRig
{
    public const float Dt = 1f / 60;
    public const float RunSpeed = 3f;

    public readonly Scene Scene;
    public readonly SceneObject Archer, Gameover, Mobilectrl, Interstitial, Aim;
    public readonly ThirdPersonCharacter Tpc;
    public readonly Animator Anim;
    public readonly Rigidbody Body;
    public readonly CapsuleCollider Capsule;
    public readonly FillImage Bar;
    public MoveDriver? Driver;

    public ArcherRig(IIntStore? store = null, SceneObject?[]? cloths = null, bool drive = true, Vector3? at = null, bool begin = true)
    {
        // Comes before the scene is built, so that static state left by an earlier test does not
        // reach the components made below.
        GameStatics.Reset();
        Scene = new Scene();
        Scene.Input.Actions.Add(GameActions.All);
        Scene.Input.Actions.Add(ArenaActions.All);
        if (store != null) Scene.Store = store;
        var floor = Scene.Create("floor");
        floor.Tag = ActionNames.Envcolliders;
        // The box is 1 thick, so a centre at -0.5 puts its top at y = 0, where the foot of the
        // archer's capsule is: 1.8 high around a centre of 0.9.
        floor.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent(new BoxCollider { Size = new Vector3(60, 1, 60) });

        Gameover = Obj("gameover", false);
        Mobilectrl = Obj("mobilectrl", true);
        Interstitial = Obj("interstitialadobj", true);
        Aim = Obj("aimtarget", false);
        Bar = Obj("healthbar", true).AddComponent(new FillImage());

        Archer = Scene.Create("archer");
        Archer.Tag = "Player";
        Archer.Position = at ?? Vector3.Zero;
        Body = Archer.AddComponent(new Rigidbody { Mass = 1 });
        Capsule = Archer.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
        Anim = Archer.AddComponent(Animator());
        Tpc = Archer.AddComponent(new ThirdPersonCharacter
        {
            healthbar = Bar, mobilectrl = Mobilectrl, gameover = Gameover, interstitialadobj = Interstitial,
            aimtarget = Aim, cloths = cloths ?? [],
        });
        if (drive) Driver = Archer.AddComponent(new MoveDriver { Character = Tpc });
        // With begin false no frame has run yet, so a test can still change the setup before the
        // first one.
        if (begin) Run(0.5f); // settle on the floor
    }

    public static Animator Animator()
    {
        var a = new Animator();
        var idle = AnimationClip.Build("idle", 1f, WrapMode.Loop).Done();
        // RunSpeed is a distance here, covered in one loop; it equals a speed only while the clip
        // lasts 1 second. Over 2 seconds the same keys would give 1.5 units a second.
        var run = AnimationClip.Build("run", 1f, WrapMode.Loop).RootMotion((0, Vector3.Zero), (1, new Vector3(0, 0, RunSpeed))).Done();
        a.AddBlendState(ActionNames.Grounded, ActionNames.Forward).AddMotion(0, idle).AddMotion(1, run);
        a.AddState(ActionNames.Die);
        a.AddState(ActionNames.Shoot);
        a.AddFloat(ActionNames.Turn);
        a.AddFloat(ActionNames.Jump);
        a.AddFloat(ActionNames.JumpLeg);
        a.AddBool(ActionNames.Crouch);
        a.AddBool(ActionNames.OnGround);
        a.DefaultState = ActionNames.Grounded;
        return a;
    }

    public SceneObject Obj(string name, bool active)
    {
        var o = Scene.Create(name);
        o.SetActive(active);
        return o;
    }

    public SceneObject Wall(string name, Vector3 pos, Vector3 size)
    {
        var w = Scene.Create(name);
        w.Tag = ActionNames.Envcolliders;
        w.Position = pos;
        w.AddComponent(new BoxCollider { Size = size });
        return w;
    }

    public void Run(float seconds) => Run(Scene, seconds);

    /// <summary>Run a scene for about that many seconds at 60 frames a second.</summary>
    public static void Run(Scene scene, float seconds)
    {
        // Rounded because the float quotient may fall just under a whole number, and a plain cast
        // would then drop a frame: 0.5 s is meant to be 30 frames. Less than half a frame runs
        // none.
        int frames = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < frames; i++) scene.Frame(Dt);
    }

    /// <summary>An enemy's hand strikes the archer.</summary>
    public void Strike(string name = ActionNames.Enemyhand)
    {
        var hand = new SceneObject(name) { Tag = ActionNames.Enemy };
        // Calls the handler directly, with no physics step and a hand that is not placed in the
        // rig's scene. The contact's other references are null, so only the hand can be read from
        // it.
        Tpc.OnCollisionBegan(new Contact(hand, null!, null!, default));
    }

    public int Count(string line) => Scene.Log.Lines.Count(l => l == line);
}
