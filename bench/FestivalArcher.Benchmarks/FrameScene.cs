using System.Numerics;
using FestivalArcher.Engine;

namespace FestivalArcher.Benchmarks;

/// <summary>
/// A busy steady scene for frame cost: 200 objects with per-frame and per-step work, clip and
/// state animation, resting rigid bodies, a UI, looping routines, 150 static volumes and 30
/// triggers shuttling through them, beginning and ending contacts all the time.
/// Shared by the benchmark and the allocation test.
/// </summary>
public static class FrameScene
{
    public const int Objects = 200;
    public const int MovingTriggers = 30;
    public const int StaticVolumes = 150;

    /// <summary>Turns and nudges its object, as game behaviours do each frame and step.</summary>
    sealed class Spinner : Component, IStart, IUpdate, IFixedUpdate
    {
        float phase;
        public void Start() { }
        public void Update() => Owner.Rotate(new Vector3(0, 90 * Time.DeltaTime, 0));
        public void FixedUpdate()
        {
            phase += Time.DeltaTime;
            Owner.LocalPosition = Owner.LocalPosition with { Y = 0.1f * MathF.Sin(phase) };
        }
    }

    /// <summary>Flies back and forth along z by transform, like an arrow, through the volumes.</summary>
    sealed class Shuttle : Component, IStart, IUpdate, ITriggerBegan, ITriggerEnded
    {
        public float Speed = 6;
        public int Began, Ended;
        public void Start() { }
        public void Update()
        {
            var p = Owner.Position;
            p.Z += Speed * Time.DeltaTime;
            if (p.Z > 16 || p.Z < -16) Speed = -Speed;
            Owner.Position = p;
        }
        public void OnTriggerBegan(in Contact contact) => Began++;
        public void OnTriggerEnded(in Contact contact) => Ended++;
    }

    /// <summary>Counts what meets its volume, comparing tag and name as contact handlers do.</summary>
    sealed class Target : Component, ITriggerBegan
    {
        public int Hits;
        public void OnTriggerBegan(in Contact contact)
        {
            if (contact.Other.Tag == "Arrow" && contact.Other.Name != "none") Hits++;
        }
    }

    /// <summary>Drives damped parameters and flips a fill bar, as a locomotion or health component does.</summary>
    sealed class Driver : Component, IStart, IUpdate
    {
        public Animator Animator = null!;
        public FillImage? Bar;
        float t;
        public void Start() { }
        public void Update()
        {
            t += Time.DeltaTime;
            Animator.SetFloat("Speed", MathF.Abs(MathF.Sin(t)), 0.1f, Time.DeltaTime);
            Animator.SetBool("OnGround", true);
            Animator.CrossFade(t % 4 < 2 ? "Idle" : "Walk", 0.25f);
            if (Bar != null) Bar.FillAmount = 0.5f + 0.5f * MathF.Sin(t);
        }
    }

    /// <summary>A looping timed routine, as the wave spawners and celebrations run.</summary>
    sealed class Pulse : Component, IStart
    {
        public int Beats;
        public void Start() => StartRoutine(Beat(), "beat");
        IEnumerator<Wait> Beat()
        {
            while (true)
            {
                yield return Wait.Seconds(0.25f);
                Beats++;
                yield return Wait.NextFrame;
            }
        }
    }

    /// <summary>Counts presses of a button, as a button handler of the game does.</summary>
    public sealed class Tally : Component
    {
        public int Taps, Ads;
        public void Tap() => Taps++;
        public void Loaded(object? sender, AdEventArgs e) => Ads++;
    }

    static readonly InputAction Tap = InputAction.Button("tap", Key.Space);

    public static Scene Build()
    {
        var scene = new Scene(1);
        scene.Input.Actions.Add(Tap);

        var canvas = scene.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var hud = scene.Create("Hud", canvas);
        hud.AddComponent(new Panel { Anchor = Anchor.Top, Size = new Vector2(600, 80) });
        for (int i = 0; i < 20; i++)
        {
            var button = scene.Create("b" + i, hud).AddComponent(new Button { Id = "b" + i, Text = "B", Offset = new Vector2(30 * i - 300, 0), Size = new Vector2(28, 28) });
            if (i == 0) button.Shortcut = Tap;
        }
        var tally = hud.AddComponent(new Tally());
        scene.Ui.FindById<Button>("b0")!.Clicked += tally.Tap;
        scene.Create("score", hud).AddComponent(new Label { Id = "score", Text = "10" });
        var bar = scene.Create("bar", hud).AddComponent(new FillImage { Id = "bar", FillAmount = 1 });

        var swing = AnimationClip.Build("swing", 1f, WrapMode.Loop)
            .Rotation("Arm", (0, Vector3.Zero), (0.5f, new Vector3(0, 0, 40)), (1f, Vector3.Zero))
            .Done();
        var idle = AnimationClip.Build("idle", 2f, WrapMode.Loop)
            .Position("Arm", (0, Vector3.Zero), (1f, new Vector3(0, 0.1f, 0)), (2f, Vector3.Zero))
            .Done();

        // the banner stays up all through play, as the game's does
        var ads = new AdNetwork(scene, new AdNetworkSettings { LatencySeconds = 0.2f });
        var banner = ads.CreateBanner("bench-banner", AdSize.SmartBanner, AdPosition.Top);
        banner.Loaded += ads.OnMainThread(tally.Loaded);
        banner.LoadAd(new AdRequest());

        var walk = AnimationClip.Build("walk", 1f, WrapMode.Loop)
            .Rotation("Arm", (0, Vector3.Zero), (0.5f, new Vector3(30, 0, 0)), (1f, Vector3.Zero))
            .RootMotion((0, Vector3.Zero), (1f, new Vector3(0, 0, 0.5f)))
            .Done();

        Probe(scene, "floor", new Vector3(0, -10.5f, 0), new Vector3(40, 1, 40), trigger: false);

        for (int i = 0; i < Objects; i++)
        {
            var o = scene.Create("o" + i);
            o.Position = new Vector3(i % 20 * 2 - 20, 0, i / 20 * 2 - 10);
            o.AddComponent(new Spinner());
            scene.Create("Arm", o);
            switch (i % 10)
            {
                case 0: case 1: case 2:
                    o.AddComponent(new ClipAnimation(swing));
                    break;
                case 3: case 4:
                    {
                        var anim = o.AddComponent(new Animator { ApplyRootMotion = i % 10 == 4 });
                        anim.AddFloat("Speed");
                        anim.AddBool("OnGround");
                        anim.AddState("Idle", idle);
                        anim.AddState("Walk", walk);
                        anim.DefaultState = "Idle";
                        o.AddComponent(new Driver { Animator = anim, Bar = i == 3 ? bar : null });
                        break;
                    }
                case 5:
                    {
                        // resting bodies: a few on the floor, their contacts persist frame after frame
                        var ball = scene.Create("ball" + i);
                        ball.Position = new Vector3(i % 20 * 2 - 20, -9.5f, i / 20 * 2 - 10);
                        ball.AddComponent(new SphereCollider { Radius = 0.5f });
                        ball.AddComponent(new Rigidbody());
                        o.AddComponent(new Pulse());
                        break;
                    }
                case 6:
                    o.AddComponent(new ParticleEmitter { Rate = 30, Lifetime = 1, Speed = 2, Gravity = new Vector3(0, -1, 0), Palette = [Rgba.White, new Rgba(255, 120, 0)] });
                    break;
                default:
                    if (i % 10 == 9) o.AddComponent(new Pulse());
                    break;
            }
        }

        for (int i = 0; i < StaticVolumes; i++)
        {
            var pos = new Vector3(i % 30 - 15, 5, i / 30 * 6 - 12);
            if (i % 3 == 0) Probe(scene, "box" + i, pos, new Vector3(0.6f, 0.6f, 0.05f), trigger: false);
            else if (i % 3 == 1) Probe(scene, "zone" + i, pos, new Vector3(0.6f, 0.6f, 0.6f), trigger: true);
            else
            {
                var s = scene.Create("ball" + i);
                s.Position = pos;
                s.AddComponent(new SphereCollider { Radius = 0.3f });
                s.AddComponent(new Target());
            }
        }

        for (int i = 0; i < MovingTriggers; i++)
        {
            var arrow = scene.Create("arrow" + i);
            arrow.Tag = "Arrow";
            arrow.Position = new Vector3(i - 15, 5, -15 + i);
            arrow.AddComponent(new CapsuleCollider { Radius = 0.05f, Height = 0.8f, IsTrigger = true });
            arrow.AddComponent(new Shuttle { Speed = 5 + i % 6 });
        }
        return scene;
    }

    /// <summary>
    /// One frame as a host runs it: the player taps a button now and then and presses a key,
    /// then the host reads what to draw.
    /// </summary>
    public static int Frame(Scene scene, long frame)
    {
        var b0 = scene.Ui.RectOf(scene.Ui.FindById("b0")!).Center;
        scene.Input.SetPointer(b0 + new Vector2(frame % 7, 0), frame % 40 < 3);
        scene.Input.SetKey(Key.Space, frame % 90 == 45);
        scene.Frame(1f / 60);
        return scene.Ui.DrawList.Count;
    }

    static void Probe(Scene scene, string name, Vector3 pos, Vector3 size, bool trigger)
    {
        var o = scene.Create(name);
        o.Position = pos;
        o.AddComponent(new BoxCollider { Size = size, IsTrigger = trigger });
        o.AddComponent(new Target());
    }

    /// <summary>Contacts the shuttles heard, routine beats, button taps and ads loaded so far, to show the scene really does things.</summary>
    public static (int contacts, int beats, int taps, int ads) Activity(Scene scene)
    {
        var shuttles = new List<Shuttle>();
        scene.FindComponents(shuttles);
        var pulses = new List<Pulse>();
        scene.FindComponents(pulses);
        var tallies = new List<Tally>();
        scene.FindComponents(tallies);
        return (shuttles.Sum(s => s.Began + s.Ended), pulses.Sum(p => p.Beats), tallies.Sum(t => t.Taps), tallies.Sum(t => t.Ads));
    }
}
