/*
 * Creates the objects of the shooting range in code and records on the shared GameSceneParts the
 * ones that other code needs. Build runs the steps one after another, and the order matters:
 * teleporters take the arrow template, the fire and blast hang on the effigies' stand, and the
 * camera takes the archer. Colliders added here are triggers, so they report contacts and do not
 * push. Teleporters, obstacles, the laser and the second and third effigies are built in full but
 * start inactive, so later code only has to switch them on.
 */
using System.Numerics;
using FestivalArcher.Engine;
using FestivalArcher.Game.Ads;
using FestivalArcher.Game.Archery;
using FestivalArcher.Game.Art;
using FestivalArcher.Game.Fairground;
using FestivalArcher.Game.Levels;
using FestivalArcher.Game.State;

namespace FestivalArcher.Game;

/// <summary>The 3D range: archer and bow, effigies and target, obstacles, backstops, crowd, effects and fair.</summary>
internal static class RangeBuilder
{
    // the bow's local -x points down the range (+z)
    static readonly Quaternion DownRange = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);

    public static void Build(GameSceneParts p)
    {
        var scene = p.Scene;
        FairArt.Build(scene.Create("Fairground"), seed: 7);
        FairArt.SetDusk(scene.Environment);
        BuildArrow(p);
        BuildArcher(p);
        BuildEffigies(p);
        BuildBackstops(p);
        BuildTeleporters(p);
        BuildObstacles(p);
        BuildCrowdAndEffects(p);

        p.Cam = scene.Create("cam");
        // Camera, archer and target each start from entry 0 of their own LevelCatalogue table, so
        // the three entries have to suit one another.
        p.Cam.Position = LevelCatalogue.CameraPos[0];
        scene.MainCamera = p.Cam.AddComponent(new Camera { FieldOfView = 62 });
        // Reads p.Archer at this moment, so the camera must come after BuildArcher; earlier it
        // would be handed an archer that is not set.
        p.Cam.AddComponent(new RangeCamera { archer = p.Archer });
    }

    /// <summary>
    /// Fills p.ArrowTemplate, which BuildTeleporters hands to each teleporter, so it has to run
    /// before that step.
    /// </summary>
    static void BuildArrow(GameSceneParts p)
    {
        // a template: copied at the bow and at teleporter exits, never in the scene itself
        var arrow = new SceneObject("Arrow") { Tag = ContactNames.Arrow };
        ArcherArt.ArrowModel(arrow);
        // The tip is at local -x, half an arrow's length from the origin. Only this small sphere
        // is added for contacts, so a hit counts where the point is and not along the shaft.
        arrow.AddComponent(new SphereCollider { IsTrigger = true, Radius = RangeLayout.ArrowTipRadius, Center = new Vector3(-ArcherArt.ArrowLength / 2, 0, 0) });
        arrow.AddComponent(new Arrowmove());
        p.ArrowTemplate = arrow;
    }

    /// <summary>
    /// Places the archer first, since the figure's sideways shift is worked out from positions in
    /// the scene. With the archer at x = 2 and the spawn point at x = 2.3, the shift is -0.3, which
    /// brings the spawn point back to x = 2.
    /// </summary>
    static void BuildArcher(GameSceneParts p)
    {
        var scene = p.Scene;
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
        // This path starts at the figure, whose own clips are edited here. The sway further down
        // plays on the archer, one level up, so its path has the figure's name in front.
        string bowArm = art.Aim.Name + "/ArmL";
        // Adds each clip back without its bow-arm rotation. The loop needs AddClip to replace the
        // existing clip: if the list grew with each pass, the index would never reach Count.
        for (int i = 0; i < art.Animation.Clips.Count; i++)
            art.Animation.AddClip(ClipEdit.Without(art.Animation.Clips[i], bowArm, CurveProperty.LocalRotation));
        art.Animation.DefaultClipName = ArcherArt.IdleClip;
        // the arrow leaves on the archer's own line, wherever the art holds the bow
        p.Figure.LocalPosition = new Vector3(-p.SpawnPoint.Position.X + archer.Position.X, 0, 0);

        // the laser: a thin beam along the arrow's line, armed by the laser button
        p.LaserProbe = new SceneObject("LaserProbe", p.SpawnPoint);
        const float beam = 14f;
        // The box is 14 long and centred at -7, so it runs from the spawn point at local x = 0 to
        // x = -14, the way the arrow points. Centre and length must change together.
        p.LaserProbe.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(beam, 0.03f, 0.03f), Center = new Vector3(-beam / 2, 0, 0) });
        EffectArt.LaserBeam(p.LaserProbe, beam);
        p.Probe = p.LaserProbe.AddComponent(new Autoshoot());
        p.LaserProbe.SetActive(false);

        // the aim: the default clip sways the arms and bow between the lowest and highest line, for ever
        string path = p.Figure.Name + "/" + art.Aim.Name;
        // The first and last keys are equal, so the loop closes without a jump. With a period of
        // 2, the aim is low at 0, high at 1 and low again at 2.
        var sway = AnimationClip.Build("Aim", RangeLayout.SwayPeriod, WrapMode.Loop)
            .Rotation(path,
                (0, new Vector3(-RangeLayout.SwayLow, 0, 0)),
                (RangeLayout.SwayPeriod / 2, new Vector3(-RangeLayout.SwayHigh, 0, 0)),
                (RangeLayout.SwayPeriod, new Vector3(-RangeLayout.SwayLow, 0, 0)))
            .Done();
        // The sway does not start by itself; other code has to play it.
        archer.AddComponent(new ClipAnimation(sway) { PlayAutomatically = false });
        p.Sway = archer.AddComponent(new SwayMemory());
        p.Cp = archer.AddComponent(new Characterpositioning());
        p.Idle = archer.AddComponent(new Idleanimationstop());

        // This controller and the four below get no references here. They are only recorded on p,
        // where later wiring can reach them.
        p.Launcher = scene.Create("Launcher").AddComponent(new Emitarrow());
        p.ShootAnimation = scene.Create("ShootAnimation").AddComponent(new Animationplay());
        p.Pm = scene.Create("Playmanager").AddComponent(new Playmanager());
        p.Laser = scene.Create("LaserShots").AddComponent(new Laserscorecontrol());
        p.Ads = scene.Create("Ads").AddComponent(new Testcoding());
    }

    static void BuildEffigies(GameSceneParts p)
    {
        var scene = p.Scene;
        var stand = scene.Create("Effigies");
        stand.Position = RangeLayout.EffigyRoot;
        p.Ravan = Effigy(p, stand, "ravan");
        p.Ravan2 = Effigy(p, stand, "ravan2");
        p.Ravan3 = Effigy(p, stand, "ravan3");
        // The three effigies share one stand, so only the first starts visible.
        p.Ravan2.SetActive(false);
        p.Ravan3.SetActive(false);

        // the controller carries a body so that it hears the target it hides at a hit
        p.EffigyStage = scene.Create("EffigyStage");
        p.EffigyStage.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        p.Target = new SceneObject(ContactNames.Target, p.EffigyStage);
        p.Target.Position = LevelCatalogue.TargetPos[0];
        p.Target.AddComponent(new BoxCollider { IsTrigger = true, Size = RangeLayout.TargetSize });
        TargetArt.Build(p.Target);
        p.Target.AddComponent(new TargetBracket());
        p.Blast = p.EffigyStage.AddComponent(new Raavanblast());

        // Despite its name this is a separate object at the scene's root, not the target's parent.
        // It is tied to the target only through the follower's reference.
        p.TargetParent = scene.Create(ContactNames.TargetParent);
        p.TargetParent.AddComponent(new SphereCollider { IsTrigger = true, Radius = RangeLayout.AimPointRadius });
        p.TargetParent.AddComponent(new TargetFollower { follow = p.Target });
    }

    /// <summary>
    /// Returns the model's root. The body blocks are its descendants, so switching an effigy off
    /// takes its contact volumes with it.
    /// </summary>
    static SceneObject Effigy(GameSceneParts p, SceneObject stand, string name)
    {
        var model = EffigyArt.Build(stand, name).Root;
        // upright blocks: contacts with turned boxes are not exact enough for a stuck arrow
        var body = new SceneObject("BodyVolume", model);
        // Legs end at the height where the torso begins, so no arrow can slip between the two.
        // Each has its own front because the model is not equally deep at both heights.
        BodyBlock(p, body, "Legs", 0, RangeLayout.LegsTop, RangeLayout.LegsFront);
        BodyBlock(p, body, "Torso", RangeLayout.LegsTop, RangeLayout.BodyTop, RangeLayout.TorsoFront);
        return model;
    }

    static void BodyBlock(GameSceneParts p, SceneObject body, string name, float bottom, float top, float front)
    {
        var block = new SceneObject(name, body) { Tag = ContactNames.EffigyBody };
        // Places the block by its edges. With bottom 0 and top 2 the centre is at height 1; with
        // front 8 and depth 1 it is at z = 8.5, which leaves the near face at 8.
        block.Position = new Vector3(0, (bottom + top) / 2, front + RangeLayout.BodyDepth / 2);
        block.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(RangeLayout.BodyWidth, top - bottom, RangeLayout.BodyDepth) });
        Reveal(p, block, GameSounds.ArrowThud);
    }

    /// <summary>
    /// Puts an appearbtn on each surface where an arrow can end and lists it in p.Reveals: two
    /// blocks on each of three effigies and seven backstops, 13 in all. A null sound leaves the
    /// surface silent.
    /// </summary>
    static void Reveal(GameSceneParts p, SceneObject where, SoundClip? sound)
    {
        if (sound != null) where.AddComponent(new SoundSource { Clip = sound, Volume = 0.7f });
        p.Reveals.Add(where.AddComponent(new appearbtn()));
    }

    static void BuildBackstops(GameSceneParts p)
    {
        // where every stray arrow ends: the ground, a wall behind the effigy and a shell around it all
        var stops = p.Scene.Create("Backstops");
        // The slab is 0.3 thick and centred at -0.15, so its top face lies exactly at height 0.
        Backstop(p, stops, "Ground", new Vector3(0, -0.15f, 5), new Vector3(24, 0.3f, 26), GameSounds.ArrowThud);
        Backstop(p, stops, "BackWall", new Vector3(0, 5, 10.5f), new Vector3(24, 12, 0.4f), GameSounds.ArrowThud);
        // The sides span z from -8 to 18 and heights from -1 to 11, so they overlap the ground,
        // the top and both end walls. Keep these overlaps when resizing, or an arrow could leave
        // through a corner.
        Backstop(p, stops, "ShellLeft", new Vector3(-11, 5, 5), new Vector3(0.4f, 12, 26), null);
        Backstop(p, stops, "ShellRight", new Vector3(11, 5, 5), new Vector3(0.4f, 12, 26), null);
        Backstop(p, stops, "ShellTop", new Vector3(0, 11, 5), new Vector3(24, 0.4f, 26), null);
        Backstop(p, stops, "ShellNear", new Vector3(0, 5, -7), new Vector3(24, 12, 0.4f), null);
        Backstop(p, stops, "ShellFar", new Vector3(0, 5, 17), new Vector3(24, 12, 0.4f), null);
    }

    static void Backstop(GameSceneParts p, SceneObject parent, string name, Vector3 centre, Vector3 size, SoundClip? sound)
    {
        var o = new SceneObject(name, parent) { Tag = ContactNames.Backstop, LocalPosition = centre };
        o.AddComponent(new BoxCollider { IsTrigger = true, Size = size });
        Reveal(p, o, sound);
    }

    static void BuildTeleporters(GameSceneParts p)
    {
        Rgba[] glow = [new(80, 220, 255), new(200, 90, 255), new(90, 255, 140)];
        // the art's mouths open along their local x; arrows fly along +z
        var openDownRange = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2);
        // The index k picks the entrance, exit, colour and component together, so the layout
        // tables need at least three entries each.
        for (int k = 0; k < 3; k++)
        {
            var entrance = p.Scene.Create("teleporter" + k);
            entrance.Tag = ContactNames.Teleporter;
            entrance.Position = RangeLayout.TeleporterEntrances[k];
            entrance.AddComponent(new SphereCollider { IsTrigger = true, Radius = RangeLayout.TeleporterRadius });
            entrance.AddComponent(new SoundSource { Clip = GameSounds.Teleport });
            ObstacleArt.TeleporterEntrance(entrance, glow[k], RangeLayout.TeleporterRadius).LocalRotation = openDownRange;
            // The exit is a child of its entrance, so both appear and vanish together.
            var exit = new SceneObject("exit", entrance);
            exit.Position = RangeLayout.TeleporterExits[k];
            // The quarter turn takes local -x to world +z, so an arrow given this rotation points
            // down the range.
            exit.Rotation = DownRange;
            // the exit's sparks fly along its -x, the way released arrows leave
            ObstacleArt.TeleporterExit(exit, glow[k], RangeLayout.TeleporterRadius * ObstacleArt.ExitRadius / ObstacleArt.EntranceRadius);
            // Each teleporter has its own class, and the last arm serves k = 2. The fields are set
            // before AddComponent, so the component is complete when it joins the object.
            Teleporter t = k switch { 0 => new teleportcollision(), 1 => new teleport2(), _ => new teleport3() };
            t.arrow = p.ArrowTemplate;
            t.spawnPoint = exit;
            entrance.AddComponent(t);
            entrance.SetActive(false);
            p.Teleporters[k] = entrance;
        }
    }

    static void BuildObstacles(GameSceneParts p)
    {
        var scene = p.Scene;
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
            // Fills the space between the bottle's base and the ground. For a bottle 0.3 high
            // centred at 1.2, the post is 1.05 long with its middle 0.675 below the bottle's
            // centre, so it ends at height 0.
            Show(bottle, "Post", MeshBuilder.Cylinder(0.03f, postHeight, new Rgba(110, 80, 50), 5, transform: Matrix4x4.CreateTranslation(0, -ObstacleArt.BottleHeight / 2 - postHeight / 2, 0)));
            p.Bottles[k] = bottle;

            // earthen pot hanging on a string
            var pot = scene.Create("earthenpot" + k);
            pot.Position = RangeLayout.Pots[k];
            pot.AddComponent(new SphereCollider { IsTrigger = true, Radius = ObstacleArt.PotRadius });
            var clay = ObstacleArt.Pot(pot);
            // The sound sits on the pieces and not on the pot, so it plays when the pieces are
            // activated.
            clay.Potpieces.AddComponent(new SoundSource { Clip = GameSounds.Pot, PlayOnActivate = true });
            pot.AddComponent(new Earthenpotcollision { matki = clay.Matki, potpieces = clay.Potpieces, earthenpot = clay.Animator });
            // The string is 1.5 long and its middle is 0.75 above the pot's top, so its lower end
            // just meets the pot.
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
            // Model, sound and burst are handed over as separate objects, so each can be switched
            // without the others.
            balloon.AddComponent(new BalloonCollision { balloon = model, blastsound = pop, particle = burst });
            p.Balloons[k] = balloon;
            p.BalloonModels[k] = model;
            p.BalloonBursts[k] = burst;

            // All nine obstacles start hidden, once their children are in place.
            bottle.SetActive(false);
            pot.SetActive(false);
            balloon.SetActive(false);
        }
    }

    static void Show(SceneObject parent, string name, Mesh mesh) => new SceneObject(name, parent).AddComponent(new MeshRenderer(mesh));

    static void BuildCrowdAndEffects(GameSceneParts p)
    {
        var scene = p.Scene;
        // both crowds stand beside the range and face it
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var spot = scene.Create("CrowdSpot");
        // The crowds stand at negative x. Their quarter turn takes local +z to world +x, towards
        // the middle of the range.
        spot.Position = new Vector3(-4.3f, 0, 7.2f);
        spot.Rotation = facing;
        p.Crowd = CrowdArt.Build(spot, 12, seed: 1);
        // Unlike the fire below, the cheer is not set to play on activation, so showing the crowd
        // is not what starts it.
        p.Crowd.AddComponent(new SoundSource { Clip = GameSounds.Cheer, Loop = true, Volume = 0.6f });
        var spot2 = scene.Create("NewCrowdSpot");
        spot2.Position = new Vector3(-4.6f, 0, 2.2f);
        spot2.Rotation = facing;
        p.NewCrowd = CrowdArt.BuildSecond(spot2, 10, seed: 2);

        // Finds the stand by the name BuildEffigies gave it, so that step must come first and the
        // two names must match. The exclamation mark only quiets the compiler and checks nothing
        // at run time.
        var effigies = scene.FindPath("Effigies")!;
        p.Wallflame = EffectArt.Wallflame(effigies);
        p.Wallflame.AddComponent(new SoundSource { Clip = GameSounds.Fire, Loop = true, PlayOnActivate = true, Volume = 0.5f });
        p.BlastFx = EffectArt.Blast(effigies);
        p.BlastFx.AddComponent(new SoundSource { Clip = GameSounds.ArrowThud, PlayOnActivate = true });
    }
}
