using System.Numerics;
using FestivalArcher.Engine;

namespace FestivalArcher.Game;

/// <summary>The 3D range: archer and bow, effigies and target, obstacles, backstops, crowd, effects and fair.</summary>
internal static class RangeBuilder
{
    // the bow's local -x points down the range (+z)
    static readonly Quaternion DownRange = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);

    public static void Build(GameSceneParts p, SoundClipSet sounds)
    {
        var scene = p.Scene;
        StandInArt.Fair(scene.Create("Fair"));
        BuildArrow(p, sounds);
        BuildArcher(p, sounds);
        BuildEffigies(p, sounds);
        BuildBackstops(p, sounds);
        BuildTeleporters(p, sounds);
        BuildObstacles(p, sounds);
        BuildCrowdAndEffects(p, sounds);

        p.Cam = scene.Create("cam");
        p.Cam.Position = LevelCatalogue.CameraPos[0];
        scene.MainCamera = p.Cam.AddComponent(new Camera { FieldOfView = 62 });
        p.Cam.AddComponent(new RangeCamera { archer = p.Archer });
    }

    static void BuildArrow(GameSceneParts p, SoundClipSet sounds)
    {
        // a template: copied at the bow and at teleporter exits, never in the scene itself
        var arrow = new SceneObject("Arrow") { Tag = "Arrow" };
        arrow.AddComponent(new MeshRenderer(StandInArt.ArrowMesh()));
        arrow.AddComponent(new SphereCollider { IsTrigger = true, Radius = RangeLayout.ArrowTipRadius, Center = new Vector3(-RangeLayout.ArrowHalfLength, 0, 0) });
        arrow.AddComponent(new Arrowmove());
        _ = sounds;
        p.ArrowTemplate = arrow;
    }

    static void BuildArcher(GameSceneParts p, SoundClipSet sounds)
    {
        var scene = p.Scene;
        var archer = scene.Create("Archer");
        archer.Position = LevelCatalogue.CharacterPos[0];
        p.Archer = archer;

        p.Figure = StandInArt.ArcherFigure(archer);
        p.Figure.AddComponent(new SoundSource { Clip = sounds.BowRelease });

        p.Aim = new SceneObject("Aim", archer) { LocalPosition = RangeLayout.AimPivot };
        p.Bow = new SceneObject("Bow", p.Aim) { LocalRotation = DownRange };
        StandInArt.Bow(p.Bow);
        p.SpawnPoint = new SceneObject("spawnPoint", p.Bow);
        p.Prearow = new SceneObject("prearow", p.Bow);
        p.Prearow.AddComponent(new MeshRenderer(StandInArt.ArrowMesh()));

        // the laser: a thin beam along the arrow's line, armed by the laser button
        p.LaserProbe = new SceneObject("LaserProbe", p.Bow);
        const float beam = 14f;
        p.LaserProbe.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(beam, 0.03f, 0.03f), Center = new Vector3(-beam / 2, 0, 0) });
        StandInArt.Piece(p.LaserProbe, "Beam", MeshBuilder.Box(new Vector3(beam, 0.012f, 0.012f), new Rgba(255, 40, 40, 200)), new Vector3(-beam / 2, 0, 0), null, true);
        p.Probe = p.LaserProbe.AddComponent(new Autoshoot());
        p.LaserProbe.SetActive(false);

        // the aim: the default clip sways the bow between its lowest and highest line, for ever
        var sway = AnimationClip.Build("Aim", RangeLayout.SwayPeriod, WrapMode.Loop)
            .Rotation("Aim",
                (0, new Vector3(-RangeLayout.SwayLow, 0, 0)),
                (RangeLayout.SwayPeriod / 2, new Vector3(-RangeLayout.SwayHigh, 0, 0)),
                (RangeLayout.SwayPeriod, new Vector3(-RangeLayout.SwayLow, 0, 0)))
            .Done();
        archer.AddComponent(new ClipAnimation(sway) { PlayAutomatically = false });
        p.Sway = archer.AddComponent(new SwayMemory());
        p.Cp = archer.AddComponent(new Characterpositioning());
        p.Idle = archer.AddComponent(new Idleanimationstop());

        p.Launcher = scene.Create("Launcher").AddComponent(new Emitarrow());
        p.ShootAnimation = scene.Create("ShootAnimation").AddComponent(new Animationplay());
        p.Pm = scene.Create("Playmanager").AddComponent(new Playmanager());
        p.Laser = scene.Create("LaserShots").AddComponent(new Laserscorecontrol());
        p.Ads = scene.Create("Ads").AddComponent(new Testcoding());
    }

    static void BuildEffigies(GameSceneParts p, SoundClipSet sounds)
    {
        var scene = p.Scene;
        p.Ravan = Effigy(p, "ravan", "take hit", new Rgba(190, 40, 40), 1, sounds);
        p.Ravan2 = Effigy(p, "ravan2", "takehit", new Rgba(40, 110, 60), 3, sounds);
        p.Ravan3 = Effigy(p, "ravan3", "take hit", new Rgba(60, 50, 150), 5, sounds);
        p.Ravan2.SetActive(false);
        p.Ravan3.SetActive(false);

        // the controller carries a body so that it hears the target it hides at a hit
        p.EffigyStage = scene.Create("EffigyStage");
        p.EffigyStage.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        p.Target = new SceneObject("target", p.EffigyStage);
        p.Target.Position = LevelCatalogue.TargetPos[0];
        p.Target.AddComponent(new BoxCollider { IsTrigger = true, Size = RangeLayout.TargetSize });
        StandInArt.TargetBoard(p.Target);
        p.Target.AddComponent(new TargetBracket());
        p.Blast = p.EffigyStage.AddComponent(new Raavanblast());

        p.TargetParent = scene.Create("target_parent");
        p.TargetParent.AddComponent(new SphereCollider { IsTrigger = true, Radius = RangeLayout.AimPointRadius });
        p.TargetParent.AddComponent(new TargetFollower { follow = p.Target });
    }

    static SceneObject Effigy(GameSceneParts p, string name, string hitClip, Rgba robe, int heads, SoundClipSet sounds)
    {
        var model = p.Scene.Create(name);
        model.Position = RangeLayout.EffigyRoot;
        StandInArt.Effigy(model, hitClip, robe, heads, RangeLayout.VisualLean);
        // upright blocks: contacts with turned boxes are not exact enough for a stuck arrow
        var body = new SceneObject("Body", model);
        BodyBlock(p, body, "Legs", 0, RangeLayout.LegsTop, RangeLayout.LegsFront, sounds);
        BodyBlock(p, body, "Torso", RangeLayout.LegsTop, RangeLayout.BodyTop, RangeLayout.TorsoFront, sounds);
        return model;
    }

    static void BodyBlock(GameSceneParts p, SceneObject body, string name, float bottom, float top, float front, SoundClipSet sounds)
    {
        var block = new SceneObject(name, body) { Tag = "meshraavan" };
        block.Position = new Vector3(0, (bottom + top) / 2, front + RangeLayout.BodyDepth / 2);
        block.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(RangeLayout.BodyWidth, top - bottom, RangeLayout.BodyDepth) });
        Reveal(p, block, sounds.Thud);
    }

    static void Reveal(GameSceneParts p, SceneObject where, SoundClip? sound)
    {
        if (sound != null) where.AddComponent(new SoundSource { Clip = sound, Volume = 0.7f });
        p.Reveals.Add(where.AddComponent(new appearbtn()));
    }

    static void BuildBackstops(GameSceneParts p, SoundClipSet sounds)
    {
        // where every stray arrow ends: the ground, a wall behind the effigy and a shell around it all
        var stops = p.Scene.Create("Backstops");
        Backstop(p, stops, "Ground", new Vector3(0, -0.15f, 5), new Vector3(24, 0.3f, 26), sounds.Thud);
        Backstop(p, stops, "BackWall", new Vector3(0, 5, 10.5f), new Vector3(24, 12, 0.4f), sounds.Thud);
        Backstop(p, stops, "ShellLeft", new Vector3(-11, 5, 5), new Vector3(0.4f, 12, 26), null);
        Backstop(p, stops, "ShellRight", new Vector3(11, 5, 5), new Vector3(0.4f, 12, 26), null);
        Backstop(p, stops, "ShellTop", new Vector3(0, 11, 5), new Vector3(24, 0.4f, 26), null);
        Backstop(p, stops, "ShellNear", new Vector3(0, 5, -7), new Vector3(24, 12, 0.4f), null);
        Backstop(p, stops, "ShellFar", new Vector3(0, 5, 17), new Vector3(24, 12, 0.4f), null);
    }

    static void Backstop(GameSceneParts p, SceneObject parent, string name, Vector3 centre, Vector3 size, SoundClip? sound)
    {
        var o = new SceneObject(name, parent) { Tag = "backstoparrow", LocalPosition = centre };
        o.AddComponent(new BoxCollider { IsTrigger = true, Size = size });
        Reveal(p, o, sound);
    }

    static void BuildTeleporters(GameSceneParts p, SoundClipSet sounds)
    {
        Rgba[] glow = [new(80, 220, 255), new(200, 90, 255), new(90, 255, 140)];
        for (int k = 0; k < 3; k++)
        {
            var entrance = p.Scene.Create("teleporter" + k);
            entrance.Tag = "teleporter";
            entrance.Position = RangeLayout.TeleporterEntrances[k];
            entrance.AddComponent(new SphereCollider { IsTrigger = true, Radius = RangeLayout.TeleporterRadius });
            entrance.AddComponent(new SoundSource { Clip = sounds.Teleport });
            StandInArt.Portal(entrance, glow[k], RangeLayout.TeleporterRadius);
            var exit = new SceneObject("exit", entrance);
            exit.Position = RangeLayout.TeleporterExits[k];
            exit.Rotation = DownRange;
            var mouth = new SceneObject("Mouth", exit) { LocalRotation = Quaternion.Inverse(DownRange) };
            StandInArt.Portal(mouth, glow[k].Scale(0.7f), 0.2f);
            Teleporter t = k switch { 0 => new teleportcollision(), 1 => new teleport2(), _ => new teleport3() };
            t.arrow = p.ArrowTemplate;
            t.spawnPoint = exit;
            entrance.AddComponent(t);
            entrance.SetActive(false);
            p.Teleporters[k] = entrance;
        }
    }

    static void BuildObstacles(GameSceneParts p, SoundClipSet sounds)
    {
        var scene = p.Scene;
        Rgba[] glass = [new(60, 170, 90, 220), new(90, 140, 220, 220), new(220, 170, 60, 220)];
        Rgba[] rubber = [new(240, 60, 80), new(250, 210, 50), new(70, 180, 250)];
        var stands = new List<MeshPart>();
        for (int k = 0; k < 3; k++)
        {
            // bottle on a post
            var bottle = scene.Create("bottle" + k);
            bottle.Position = RangeLayout.Bottles[k];
            bottle.AddComponent(new CapsuleCollider { IsTrigger = true, Radius = 0.08f, Height = 0.34f });
            bottle.AddComponent(new SoundSource { Clip = sounds.Bottle });
            StandInArt.Piece(bottle, "Glass", StandInArt.BottleMesh(glass[k]), Vector3.Zero);
            var idle = AnimationClip.Build("bottle idle", 1f, WrapMode.Loop)
                .Rotation("Glass", (0, Vector3.Zero), (1, Vector3.Zero)).Scale("Glass", (0, Vector3.One), (1, Vector3.One)).Done();
            var broken = AnimationClip.Build("bottle break", 0.5f)
                .Rotation("Glass", (0, Vector3.Zero), (0.25f, new Vector3(70, 0, 20)), (0.5f, new Vector3(90, 0, 30)))
                .Scale("Glass", (0, Vector3.One), (0.5f, new Vector3(0.05f))).Done();
            var bottleStates = new Animator();
            bottleStates.AddState("bottle idle", idle);
            bottleStates.AddState("bottle break", broken);
            bottle.AddComponent(bottleStates);
            bottle.AddComponent(new Bottlecollision { bottle = bottleStates });
            var post = RangeLayout.Bottles[k];
            stands.Add(new(MeshBuilder.Cylinder(0.03f, post.Y - 0.17f, new Rgba(110, 80, 50), 5), Matrix4x4.CreateTranslation(post.X, (post.Y - 0.17f) / 2, post.Z)));
            p.Bottles[k] = bottle;

            // earthen pot hanging on a string
            var pot = scene.Create("earthenpot" + k);
            pot.Position = RangeLayout.Pots[k];
            pot.AddComponent(new SphereCollider { IsTrigger = true, Radius = 0.2f });
            var matki = new SceneObject("matki", pot);
            StandInArt.Piece(matki, "Mesh", StandInArt.PotMesh(), Vector3.Zero);
            StandInArt.Piece(matki, "String", MeshBuilder.Cylinder(0.005f, 1.5f, Rgba.White, 3, false), new Vector3(0, 0.93f, 0));
            var pieces = new SceneObject("potpieces", pot);
            StandInArt.Piece(pieces, "Mesh", StandInArt.PotPiecesMesh(), Vector3.Zero);
            var dust = ParticlePresets.Burst(24);
            dust.Palette = [new(170, 90, 50), new(130, 70, 40)];
            pieces.AddComponent(dust);
            pieces.AddComponent(new SoundSource { Clip = sounds.Pot, PlayOnActivate = true });
            pieces.SetActive(false);
            var potIdle = AnimationClip.Build("Idle pot", 2f, WrapMode.Loop)
                .Rotation("matki", (0, new Vector3(0, 0, -3)), (1, new Vector3(0, 0, 3)), (2, new Vector3(0, 0, -3))).Done();
            var potBroken = AnimationClip.Build("Brokenpot", 0.6f)
                .Position("potpieces", (0, Vector3.Zero), (0.6f, new Vector3(0, -0.3f, 0))).Done();
            var potStates = new Animator();
            potStates.AddState("Idle pot", potIdle);
            potStates.AddState("Brokenpot", potBroken);
            pot.AddComponent(potStates);
            pot.AddComponent(new Earthenpotcollision { matki = matki, potpieces = pieces, earthenpot = potStates });
            p.Pots[k] = pot;
            p.Matki[k] = matki;
            p.PotPieces[k] = pieces;

            // balloon with its burst
            var balloon = scene.Create("balloon" + k);
            balloon.Position = RangeLayout.Balloons[k];
            balloon.AddComponent(new SphereCollider { IsTrigger = true, Radius = 0.2f });
            var model = StandInArt.Piece(balloon, "Model", StandInArt.BalloonMesh(rubber[k]), Vector3.Zero);
            var pop = new SceneObject("Pop", balloon);
            pop.AddComponent(new SoundSource { Clip = sounds.Pop });
            var burst = new SceneObject("Burst", balloon);
            var confetti = ParticlePresets.Burst(30);
            confetti.Palette = [rubber[k]];
            burst.AddComponent(confetti);
            burst.SetActive(false);
            balloon.AddComponent(new BalloonCollision { balloon = model, blastsound = pop, particle = burst });
            p.Balloons[k] = balloon;
            p.BalloonModels[k] = model;
            p.BalloonBursts[k] = burst;

            bottle.SetActive(false);
            pot.SetActive(false);
            balloon.SetActive(false);
        }
        StandInArt.Piece(scene.Create("BottleStands"), "Mesh", MeshBuilder.MergeOne(stands, "stands"), Vector3.Zero);
    }

    static void BuildCrowdAndEffects(GameSceneParts p, SoundClipSet sounds)
    {
        var scene = p.Scene;
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);

        p.Crowd = scene.Create("crowd");
        p.Crowd.Position = new Vector3(-4.2f, 0, 7.5f);
        p.Crowd.Rotation = facing;
        StandInArt.Crowd(p.Crowd, 9, 0.55f, 1);
        var (idle, cheer) = StandInArt.CrowdClips("idle crowd", "crowd");
        var crowdStates = new Animator();
        crowdStates.AddState("idle crowd", idle);
        crowdStates.AddState("crowd", cheer);
        p.Crowd.AddComponent(crowdStates);
        p.Crowd.AddComponent(new SoundSource { Clip = sounds.Cheer, Loop = true, Volume = 0.6f });

        p.NewCrowd = scene.Create("newcrowd");
        p.NewCrowd.Position = new Vector3(-4.6f, 0, 2.6f);
        p.NewCrowd.Rotation = facing;
        StandInArt.Crowd(p.NewCrowd, 7, 0.6f, 3);
        var (idle2, hail) = StandInArt.CrowdClips("Idle", "hailing");
        var newStates = new Animator();
        newStates.AddState("Idle", idle2);
        newStates.AddState("hailing", hail);
        p.NewCrowd.AddComponent(newStates);

        p.Wallflame = scene.Create("wallflame");
        for (int i = 0; i < 5; i++)
        {
            var flame = new SceneObject("Flame" + i, p.Wallflame);
            float y = 0.4f + i * 0.75f;
            flame.Position = new Vector3(i % 2 == 0 ? -0.35f : 0.35f, y, RangeLayout.BodyFront(y) - 0.05f);
            flame.AddComponent(ParticlePresets.Fire());
        }
        p.Wallflame.AddComponent(new PointLight { Color = new Rgba(255, 140, 50), Intensity = 2, Range = 8 });
        p.Wallflame.Position = Vector3.Zero;
        p.Wallflame.AddComponent(new SoundSource { Clip = sounds.Fire, Loop = true, PlayOnActivate = true, Volume = 0.5f });
        p.Wallflame.SetActive(false);

        p.BlastFx = scene.Create("blast");
        p.BlastFx.Position = new Vector3(0, 2.6f, 6.9f);
        p.BlastFx.AddComponent(ParticlePresets.Burst(80));
        var sparks = new SceneObject("Sparks", p.BlastFx);
        sparks.AddComponent(ParticlePresets.Sparks());
        p.BlastFx.AddComponent(new SoundSource { Clip = sounds.Thud, PlayOnActivate = true });
        p.BlastFx.SetActive(false);
    }
}
