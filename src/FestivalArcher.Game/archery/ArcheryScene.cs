using System.Numerics;
using FestivalArcher.Engine;
using FestivalArcher.Game.Art;
using FestivalArcher.Game.Levels;
using FestivalArcher.Game.State;

namespace FestivalArcher.Game.Archery;

/// <summary>The range: the arrow, the archer with bow, aim and laser, the backstops, teleporters and breakable obstacles.</summary>
internal static class ArcheryScene
{
    // the bow's local -x points down the range (+z)
    static readonly Quaternion DownRange = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);

    public static RangeParts Build(GameSceneParts scene)
    {
        var p = new RangeParts();
        BuildArrow(p);
        BuildArcher(scene.Scene, p);
        BuildBackstops(scene.Scene, p);
        BuildTeleporters(scene.Scene, p);
        BuildObstacles(scene.Scene, p);
        return p;
    }

    /// <summary>The bow, the shoot clip and the laser get their objects; every reveal brings back the action buttons; shoot, laser and the laser shop's buy.</summary>
    public static void Wire(RangeParts p, GameSceneParts scene)
    {
        var s = scene.Screens;
        p.Launcher.arrow = p.ArrowTemplate; p.Launcher.prearow = p.Prearow; p.Launcher.spawnPoint = p.SpawnPoint;
        p.Launcher.Actionbtns = s.Actionbtns;
        p.ShootAnimation.shooter = p.Figure; p.ShootAnimation.gameover = s.Gameover; p.ShootAnimation.Actionbtns = s.Actionbtns;
        p.Laser.laserscoretext = s.LaserCount; p.Laser.lasershopmenu = s.LaserShop; p.Laser.boughtNote = s.LaserNote;
        s.LaserShop.AddComponent(new ClearOnClose { lines = [s.LaserNote] });
        // the one owner of whether the player may shoot; every caller finds it on the group
        p.ActionButtons = s.Actionbtns.AddComponent(new ActionButtons());
        WireReveals(p.Reveals, s);
        WireReveals(scene.Fair.Reveals, s);

        // after a laser lock-on or an empty laser press the aim moves again
        s.Actionbtns.AddComponent(new ResumeSway { sway = p.Sway, onShow = true });
        s.LaserShop.AddComponent(new ResumeSway { sway = p.Sway, onHide = true });

        s.Bind("shoot", () => { p.Launcher.shoot(); p.ShootAnimation.Chal(); });
        s.Buttons["shoot"].ClickOnPress = true; // the shot leaves on the press, as Space does, so the cue's moment is the finger's
        s.Bind("laser", () => { p.Probe.Pressed(); p.Laser.Pressed(); });
        s.Bind("laser-buy", p.Laser.Laserscoreincrease);
    }

    /// <summary>Where a shot ends the action buttons come back: a sound, if any, and the reveal.</summary>
    internal static appearbtn Reveal(SceneObject where, SoundClip? sound)
    {
        if (sound != null) where.AddComponent(new SoundSource { Clip = sound, Volume = 0.7f });
        return where.AddComponent(new appearbtn());
    }

    static void WireReveals(List<appearbtn> reveals, ScreenParts s)
    {
        foreach (var r in reveals) { r.Actionbtns = s.Actionbtns; r.gameover = s.Gameover; }
    }

    static void BuildArrow(RangeParts p)
    {
        // a template: copied at the bow and at teleporter exits, never in the scene itself
        var arrow = new SceneObject("Arrow") { Tag = ContactNames.Arrow };
        ArcherArt.LighterArrows(ArcherArt.ArrowModel(arrow));
        arrow.AddComponent(new SphereCollider { IsTrigger = true, Radius = RangeLayout.ArrowTipRadius, Center = new Vector3(-ArcherArt.ArrowLength / 2, 0, 0) });
        arrow.AddComponent(new Arrowmove());
        p.ArrowTemplate = arrow;
    }

    static void BuildArcher(Scene scene, RangeParts p)
    {
        var archer = scene.Create("Shooter");
        archer.Position = LevelCatalogue.CharacterPos[0];
        p.Archer = archer;

        var art = ArcherArt.Build(archer);
        p.Figure = art.Figure;
        p.Figure.AddComponent(new SoundSource { Clip = GameSounds.BowRelease });
        p.Bow = art.Bow;
        p.SpawnPoint = art.SpawnPoint;
        p.Prearow = art.ArrowNock;
        // the aim's pivot at the shoulders belongs to the sway alone: the art's own sweep stays
        // off, and the figure's clips keep their hands off the bow arm, so the line is exact
        p.Aim = art.Aim;
        art.AimAnimation.Enabled = false;
        string bowArm = art.Aim.Name + "/ArmL";
        for (int i = 0; i < art.Animation.Clips.Count; i++)
            art.Animation.AddClip(ClipEdit.Without(art.Animation.Clips[i], bowArm, CurveProperty.LocalRotation));
        art.Animation.DefaultClipName = ArcherArt.IdleClip;
        // the arrow leaves on the archer's own line, wherever the art holds the bow
        p.Figure.LocalPosition = new Vector3(-p.SpawnPoint.Position.X + archer.Position.X, 0, 0);

        // the laser: a thin beam along the arrow's line, armed by the laser button
        p.LaserProbe = new SceneObject("LaserProbe", p.SpawnPoint);
        const float beam = 14f;
        p.LaserProbe.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(beam, 0.03f, 0.03f), Center = new Vector3(-beam / 2, 0, 0) });
        EffectArt.LaserBeam(p.LaserProbe, beam);
        // one whole sway and a little: by then the beam has crossed every height it can reach
        p.Probe = p.LaserProbe.AddComponent(new Autoshoot { giveUpAfter = RangeLayout.SwayPeriod + 0.5f });
        p.LaserProbe.SetActive(false);

        // the aim: the default clip sways the arms and bow between the lowest and highest line, for ever
        string path = p.Figure.Name + "/" + art.Aim.Name;
        var sway = AnimationClip.Build("Aim", RangeLayout.SwayPeriod, WrapMode.Loop)
            .Rotation(path,
                (0, new Vector3(-RangeLayout.SwayLow, 0, 0)),
                (RangeLayout.SwayPeriod / 2, new Vector3(-RangeLayout.SwayHigh, 0, 0)),
                (RangeLayout.SwayPeriod, new Vector3(-RangeLayout.SwayLow, 0, 0)))
            .Done();
        archer.AddComponent(new ClipAnimation(sway) { PlayAutomatically = false });
        p.Sway = archer.AddComponent(new SwayMemory());
        p.Idle = archer.AddComponent(new Idleanimationstop());

        p.Launcher = scene.Create("Launcher").AddComponent(new Emitarrow());
        p.ShootAnimation = scene.Create("ShootAnimation").AddComponent(new Animationplay());
        p.Laser = scene.Create("LaserShots").AddComponent(new Laserscorecontrol());
    }

    static void BuildBackstops(Scene scene, RangeParts p)
    {
        // where every stray arrow ends: the ground, a wall behind the effigy and a shell around it all
        var stops = scene.Create("Backstops");
        Backstop(p, stops, "Ground", new Vector3(0, -0.15f, 5), new Vector3(24, 0.3f, 26), GameSounds.ArrowThud);
        Backstop(p, stops, "BackWall", new Vector3(0, 5, 10.5f), new Vector3(24, 12, 0.4f), GameSounds.ArrowThud);
        Backstop(p, stops, "ShellLeft", new Vector3(-11, 5, 5), new Vector3(0.4f, 12, 26), null);
        Backstop(p, stops, "ShellRight", new Vector3(11, 5, 5), new Vector3(0.4f, 12, 26), null);
        Backstop(p, stops, "ShellTop", new Vector3(0, 11, 5), new Vector3(24, 0.4f, 26), null);
        Backstop(p, stops, "ShellNear", new Vector3(0, 5, -7), new Vector3(24, 12, 0.4f), null);
        Backstop(p, stops, "ShellFar", new Vector3(0, 5, 17), new Vector3(24, 12, 0.4f), null);
    }

    static void Backstop(RangeParts p, SceneObject parent, string name, Vector3 centre, Vector3 size, SoundClip? sound)
    {
        var o = new SceneObject(name, parent) { Tag = ContactNames.Backstop, LocalPosition = centre };
        o.AddComponent(new BoxCollider { IsTrigger = true, Size = size });
        p.Reveals.Add(Reveal(o, sound));
    }

    static void BuildTeleporters(Scene scene, RangeParts p)
    {
        Rgba[] glow = [new(80, 220, 255), new(200, 90, 255), new(90, 255, 140)];
        // the art's mouths open along their local x; arrows fly along +z
        var openDownRange = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2);
        for (int k = 0; k < 3; k++)
        {
            var entrance = scene.Create("teleporter" + k);
            entrance.Tag = ContactNames.Teleporter;
            entrance.Position = RangeLayout.TeleporterEntrances[k];
            entrance.AddComponent(new SphereCollider { IsTrigger = true, Radius = RangeLayout.TeleporterRadius });
            entrance.AddComponent(new SoundSource { Clip = GameSounds.Teleport });
            ObstacleArt.TeleporterEntrance(entrance, glow[k], RangeLayout.TeleporterRadius).LocalRotation = openDownRange;
            var exit = new SceneObject("exit", entrance);
            exit.Position = RangeLayout.TeleporterExits[k];
            exit.Rotation = DownRange;
            // the exit's sparks fly along its -x, the way released arrows leave
            ObstacleArt.TeleporterExit(exit, glow[k], RangeLayout.TeleporterRadius * ObstacleArt.ExitRadius / ObstacleArt.EntranceRadius);
            Teleporter t = k switch { 0 => new teleportcollision(), 1 => new teleport2(), _ => new teleport3() };
            t.arrow = p.ArrowTemplate;
            t.spawnPoint = exit;
            entrance.AddComponent(t);
            entrance.SetActive(false);
            p.Teleporters[k] = entrance;
        }
    }

    static void BuildObstacles(Scene scene, RangeParts p)
    {
        Rgba[] rubber = [new(240, 60, 80), new(250, 210, 50), new(70, 180, 250)];
        for (int k = 0; k < 3; k++)
        {
            // bottle on a post
            var bottle = scene.Create("bottle" + k);
            bottle.Position = RangeLayout.Bottles[k];
            bottle.AddComponent(new CapsuleCollider { IsTrigger = true, Radius = ObstacleArt.BottleRadius, Height = ObstacleArt.BottleHeight });
            bottle.AddComponent(new SoundSource { Clip = GameSounds.Bottle });
            var glass = ObstacleArt.Bottle(bottle);
            bottle.AddComponent(new Bottlecollision { bottle = glass.Animator });
            // the post goes with its bottle, so a level without the bottle shows no post either
            float postHeight = RangeLayout.Bottles[k].Y - ObstacleArt.BottleHeight / 2;
            Show(bottle, "Post", MeshBuilder.Cylinder(0.03f, postHeight, new Rgba(110, 80, 50), 5, transform: Matrix4x4.CreateTranslation(0, -ObstacleArt.BottleHeight / 2 - postHeight / 2, 0)));
            p.Bottles[k] = bottle;

            // earthen pot hanging on a string
            var pot = scene.Create("earthenpot" + k);
            pot.Position = RangeLayout.Pots[k];
            pot.AddComponent(new SphereCollider { IsTrigger = true, Radius = ObstacleArt.PotRadius });
            var clay = ObstacleArt.Pot(pot);
            clay.Potpieces.AddComponent(new SoundSource { Clip = GameSounds.Pot, PlayOnActivate = true });
            pot.AddComponent(new Earthenpotcollision { matki = clay.Matki, potpieces = clay.Potpieces, earthenpot = clay.Animator });
            Show(pot, "String", MeshBuilder.Cylinder(0.005f, 1.5f, Rgba.White, 3, false, Matrix4x4.CreateTranslation(0, ObstacleArt.PotHeight / 2 + 0.75f, 0)));
            p.Pots[k] = pot;
            p.Matki[k] = clay.Matki;
            p.PotPieces[k] = clay.Potpieces;

            // balloon with its burst
            var balloon = scene.Create("balloon" + k);
            balloon.Position = RangeLayout.Balloons[k];
            balloon.AddComponent(new SphereCollider { IsTrigger = true, Radius = ObstacleArt.BalloonRadius });
            var model = ObstacleArt.Balloon(balloon, rubber[k]);
            var pop = new SceneObject("Pop", balloon);
            pop.AddComponent(new SoundSource { Clip = GameSounds.BalloonPop });
            var burst = ObstacleArt.BalloonBurst(balloon);
            balloon.AddComponent(new BalloonCollision { balloon = model, blastsound = pop, particle = burst });
            p.Balloons[k] = balloon;
            p.BalloonModels[k] = model;
            p.BalloonBursts[k] = burst;

            bottle.SetActive(false);
            pot.SetActive(false);
            balloon.SetActive(false);
        }
    }

    static void Show(SceneObject parent, string name, Mesh mesh) => new SceneObject(name, parent).AddComponent(new MeshRenderer(mesh));
}
