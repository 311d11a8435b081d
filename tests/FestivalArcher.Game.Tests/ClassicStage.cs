/*
 * Builds a classic-mode scene in memory and gives tests handles to its parts. The constructor
 * resets the static game state, creates the scene with its store and ad network, makes the
 * objects, then wires them into the two stage controllers, the effigy controller and the ad
 * controller. Tests then drive it by calling controllers, by Hit, or by running frames, and read
 * results from statics, labels, the store and the log. Coins and levels live in static members, so
 * two stages used side by side would share them.
 */
using FestivalArcher.Engine;

namespace FestivalArcher.Game.Tests;

/// <summary>
/// The smallest classic-mode scene: effigy controller, both stage controllers, the ad
/// controller and every object they switch, each a bare named object.
/// </summary>
internal sealed class ClassicStage
{
    /// <summary>
    /// The step of one Frame; a test that wants another frame rate calls Scene.Frame with its own
    /// step.
    /// </summary>
    public const float Dt = 1f / 60;

    public readonly Scene Scene;
    public readonly RecordingStore Store;
    public readonly Raavanblast Blast;
    public readonly Characterpositioning Cp;
    public readonly Playmanager Pm;
    public readonly Testcoding Ads;
    public readonly AdNetwork Network;

    public readonly SceneObject Menu, Play, Levelbtns, Actionbtns, Moves, Coins, Shootermenu, BGMenu, Cam, Target;
    public readonly SceneObject Archer, MainChar, Ravan, Ravan2, Ravan3;
    public readonly SceneObject[] Teleporters, Bottles, Pots, Balloons;
    /// <summary>
    /// One set of lock overlays per stage controller, so a test can tell which of the two switched
    /// a level's lock; the other scene objects are common to both.
    /// </summary>
    public readonly SceneObject[] CpOverlays, PmOverlays;
    public readonly SceneObject EffigyBody, Crowd, NewCrowd, Wallflame, BlastFx, LevelPanel, Playahead, Gameover, Replay;
    /// <summary>
    /// Entry i sits on the object at index i of BottleColliders or PotColliders, so the arrays must
    /// keep the same length and order.
    /// </summary>
    public readonly Animator[] BottleAnims, PotAnims;
    public readonly SceneObject[] BottleColliders, PotColliders, Matki, PotPieces, EffigyBalloons, BalloonColliders, BalloonParticles;
    public readonly SceneObject NetworkError, Congratulations, Insufficient;

    /// <summary>
    /// A store passed in may already hold saved values, such as a coin balance. With begin false
    /// the first frame is left to the caller, who can add more objects before anything has run.
    /// </summary>
    public ClassicStage(RecordingStore? store = null, int overlays = 127, bool begin = true)
    {
        // Statics outlast a test, so they are reset before any controller exists that could read
        // what the previous test left.
        GameStatics.Reset();
        Scene = new Scene();
        Store = store ?? new RecordingStore();
        // The store is in place before the first component is added, so preloaded values are there
        // whenever a controller comes to read them.
        Scene.Store = Store;
        GameStartOrder.Apply(Scene);
        // loads wait for the test to answer them, so no ad line lands in the middle of a start
        Network = new AdNetwork(Scene, new AdNetworkSettings { Manual = true });

        Menu = Obj("menu");
        Play = Obj("play", Menu);
        Levelbtns = Obj("levelbtns", active: false);
        Actionbtns = Obj("Actionbtns", active: false);
        Actionbtns.AddComponent(new ActionButtons());
        Moves = Obj("Moves", active: false);
        Coins = Obj("Coins", active: false);
        Shootermenu = Obj("shootermenu");
        BGMenu = Obj("BGMenu");
        Cam = Obj("cam");
        Target = Obj("target");
        MainChar = Obj("mainchar");
        Ravan = Obj("ravan");
        Ravan2 = Obj("ravan2");
        Ravan3 = Obj("ravan3");
        foreach (var r in new[] { Ravan, Ravan2, Ravan3 }) r.AddComponent(Clips("take hit", "takehit", "Idle"));
        Teleporters = Objs("teleporter", 3);
        Bottles = Objs("bottleslot", 3);
        Pots = Objs("potslot", 3);
        Balloons = Objs("balloonslot", 3);
        CpOverlays = Objs("cplock", overlays);
        PmOverlays = Objs("pmlock", overlays);

        Archer = Obj("archer");
        Archer.AddComponent(Clips("draw"));
        // Both stage controllers are made before the effigy controller, whose initializer below
        // copies the Cp and Pm references; made later, they would reach it as null.
        Cp = Archer.AddComponent(Stage(new Characterpositioning(), CpOverlays));
        var pmObj = Obj("playmanager");
        Pm = pmObj.AddComponent(Stage(new Playmanager { mainchar = MainChar }, PmOverlays));

        EffigyBody = Obj("effigy");
        Crowd = Obj("crowd");
        Crowd.AddComponent(States("crowd", "idle crowd"));
        // The samples are all zero: the cheer makes no sound but still has a length to play
        // through.
        Crowd.AddComponent(new SoundSource { Clip = new SoundClip("cheer", new float[SoundClip.SampleRate * 30]) });
        NewCrowd = Obj("newcrowd");
        NewCrowd.AddComponent(States("hailing", "Idle"));
        Wallflame = Obj("wallflame", active: false);
        BlastFx = Obj("blast", active: false);
        LevelPanel = Obj("level", active: false);
        Playahead = Obj("playahead", active: false);
        Gameover = Obj("gameover", active: false);
        Replay = Obj("replay", active: false);
        BottleColliders = Objs("bottle", 3);
        // AddComponent hands back the animator it added, so one pass both fits the objects and
        // collects their animators in matching order.
        BottleAnims = Array.ConvertAll(BottleColliders, b => b.AddComponent(States("bottle idle", "bottle break")));
        PotColliders = Objs("pot", 3);
        PotAnims = Array.ConvertAll(PotColliders, p => p.AddComponent(States("Idle pot", "pot break")));
        Matki = Objs("matki", 3);
        PotPieces = Objs("potpieces", 3, active: false);
        EffigyBalloons = Objs("balloon", 3);
        BalloonColliders = Objs("ballooncollider", 3);
        BalloonParticles = Objs("balloonparticle", 3, active: false);
        Blast = EffigyBody.AddComponent(new Raavanblast
        {
            blast = BlastFx, crowd = Crowd, newcrowd = NewCrowd, Actionbtns = Actionbtns, wallflame = Wallflame,
            level = LevelPanel, playahead = Playahead, menu = Menu, gameover = Gameover, replay = Replay,
            bottle = BottleAnims, bottlecollider = BottleColliders, earthenpot = PotAnims, earthenpotcollider = PotColliders,
            matki = Matki, potpieces = PotPieces, balloon = EffigyBalloons, ballooncollider = BalloonColliders,
            balloonparticle = BalloonParticles, scoretext = Text("scoretext"), coinscoretext = Text("coinscoretext"),
            raavan1 = Ravan, raavan2 = Ravan2, raavan3 = Ravan3, target = Target, character = Cp, playmngr = Pm,
        });

        NetworkError = Obj("networkerror", active: false);
        Congratulations = Obj("congratulations", active: false);
        Insufficient = Obj("insufficient");
        Ads = Obj("ads").AddComponent(new Testcoding { networkerror = NetworkError, congratulations = Congratulations, insufficient = Insufficient });

        // One frame lets the controllers start, so a test normally receives a stage that is
        // already running.
        if (begin) Frame();
    }

    /// <summary>
    /// Points a controller at the shared scene objects before it is added to one, so its references
    /// are set by the time it runs. It returns the concrete type, which lets the caller add and
    /// keep it in one expression; values set in the caller's initializer, such as mainchar, stay as
    /// they are.
    /// </summary>
    T Stage<T>(T s, SceneObject[] overlays) where T : StageController
    {
        s.menu = Menu; s.target = Target; s.play = Play; s.levelbtns = Levelbtns; s.Actionbtns = Actionbtns;
        s.Moves = Moves; s.Coins = Coins; s.shootermenu = Shootermenu; s.BGMenu = BGMenu; s.cam = Cam;
        s.ravan = Ravan; s.ravan2 = Ravan2; s.ravan3 = Ravan3;
        s.teleporters = Teleporters; s.bottles = Bottles; s.earthenpot = Pots; s.balloon = Balloons;
        s.levelunlocks = overlays;
        return s;
    }

    public SceneObject Obj(string name, SceneObject? parent = null, bool active = true)
    {
        var o = Scene.Create(name, parent);
        o.SetActive(active);
        return o;
    }

    /// <summary>
    /// Names carry an index from 0, so three bottles are bottle0, bottle1 and bottle2.
    /// </summary>
    SceneObject[] Objs(string name, int n, bool active = true)
    {
        var list = new SceneObject[n];
        for (int i = 0; i < n; i++) list[i] = Obj(name + i, active: active);
        return list;
    }

    Label Text(string id) => Obj(id).AddComponent(new Label { Id = id });

    /// <summary>
    /// Adds states by name alone, enough for a test to follow CurrentStateName through State.
    /// </summary>
    public static Animator States(params string[] states)
    {
        var a = new Animator();
        foreach (var name in states) a.AddState(name);
        return a;
    }

    /// <summary>Clips that play only when asked, so a test sees which one a step played.</summary>
    public static ClipAnimation Clips(params string[] clips)
    {
        var c = new ClipAnimation { PlayAutomatically = false };
        foreach (var name in clips) c.AddClip(AnimationClip.Build(name, 1f, WrapMode.Loop).Done());
        return c;
    }

    public Label ScoreText => Blast.scoretext!;
    public Label CoinText => Blast.coinscoretext!;

    public void Frame() => Scene.Frame(Dt);

    /// <summary>Run the game for about that many seconds.</summary>
    public void Run(float seconds)
    {
        // Rounds to whole frames, because 1/60 is inexact as a float and a plain cast could lose
        // one: 0.2 s is meant to be 12 frames. Less than half a frame runs nothing.
        int frames = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < frames; i++) Scene.Frame(Dt);
    }

    /// <summary>
    /// A bare tagged object without collider or movement: it takes part in no physics and counts as
    /// an arrow by its tag.
    /// </summary>
    public SceneObject Arrow(SceneObject? parent = null)
    {
        var a = Obj("arrow", parent);
        a.Tag = "Arrow";
        return a;
    }

    /// <summary>An arrow passes through the effigy's target.</summary>
    public void Hit()
    {
        var arrow = Arrow();
        // Calls the trigger handler directly, so the hit is handled before Hit returns and no
        // frame is needed. Only the arrow is filled in; a handler that came to read the rest of
        // the contact would meet null or default values here.
        Blast.OnTriggerBegan(new Contact(arrow, null!, null!, default));
    }

    public static string State(SceneObject o) => o.GetComponent<Animator>()!.CurrentStateName;
    public static string? Clip(SceneObject o) => o.GetComponent<ClipAnimation>()!.CurrentClipName;
    public bool Logged(string line) => Scene.Log.Lines.Contains(line);
    /// <summary>
    /// A key that was not stored reads as int.MinValue, so it cannot be mistaken for a stored 0.
    /// </summary>
    public int Stored(string key, int def = int.MinValue) => Store.GetInt(key, def);
}
