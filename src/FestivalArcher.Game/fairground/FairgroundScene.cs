using System.Numerics;
using FestivalArcher.Engine;
using FestivalArcher.Game.Archery;
using FestivalArcher.Game.Art;
using FestivalArcher.Game.Levels;
using FestivalArcher.Game.State;

namespace FestivalArcher.Game.Fairground;

/// <summary>The fair at dusk, the three effigies with their body volumes and target, the effigy controller, crowds and effects.</summary>
internal static class FairgroundScene
{
    public static FairgroundParts Build(GameSceneParts scene)
    {
        var f = new FairgroundParts();
        FairArt.Build(scene.Scene.Create("Fairground"), seed: 7);
        FairArt.SetDusk(scene.Scene.Environment);
        BuildEffigies(scene.Scene, f);
        BuildCrowdAndEffects(scene.Scene, f);
        return f;
    }

    /// <summary>The controller's stage: result panels and labels, the breakable obstacles it restores, the stage controllers.</summary>
    public static void Wire(FairgroundParts f, GameSceneParts scene)
    {
        var s = scene.Screens;
        var r = scene.Range;
        var b = f.Blast;
        b.blast = f.BlastFx; b.crowd = f.Crowd; b.newcrowd = f.NewCrowd; b.Actionbtns = s.Actionbtns; b.wallflame = f.Wallflame;
        b.level = s.Result; b.playahead = s.Playahead; b.menu = s.Menu; b.gameover = s.Gameover; b.replay = s.Replay;
        b.insufficientbalance = s.InsufficientBalance;
        for (int k = 0; k < 3; k++)
        {
            b.bottle[k] = r.Bottles[k].GetComponent<Animator>();
            b.bottlecollider[k] = r.Bottles[k];
            b.earthenpot[k] = r.Pots[k].GetComponent<Animator>();
            b.earthenpotcollider[k] = r.Pots[k];
            b.matki[k] = r.Matki[k];
            b.potpieces[k] = r.PotPieces[k];
            b.balloon[k] = r.BalloonModels[k];
            b.ballooncollider[k] = r.Balloons[k];
            b.balloonparticle[k] = r.BalloonBursts[k];
        }
        b.scoretext = s.Arrows; b.coinscoretext = s.Coins;
        b.raavan1 = f.Ravan; b.raavan2 = f.Ravan2; b.raavan3 = f.Ravan3;
        b.target = f.Target; b.character = scene.Levels.Cp; b.playmngr = scene.Levels.Pm;

        var aimPoint = f.TargetParent.GetComponent<TargetFollower>()!;
        aimPoint.line = r.SpawnPoint;
        // the arrow's tip still inside the target's edge where the point stops
        aimPoint.reach = RangeLayout.TargetSize.X / 2 - RangeLayout.AimPointRadius;
    }

    static void BuildEffigies(Scene scene, FairgroundParts f)
    {
        var stand = scene.Create("Effigies");
        stand.Position = RangeLayout.EffigyRoot;
        f.Ravan = Effigy(f, stand, "ravan");
        f.Ravan2 = Effigy(f, stand, "ravan2");
        f.Ravan3 = Effigy(f, stand, "ravan3");
        f.Ravan2.SetActive(false);
        f.Ravan3.SetActive(false);

        // the controller carries a body so that it hears the target it hides at a hit
        f.EffigyStage = scene.Create("EffigyStage");
        f.EffigyStage.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        f.Target = new SceneObject(ContactNames.Target, f.EffigyStage);
        f.Target.Position = LevelCatalogue.TargetPos[0];
        f.Target.AddComponent(new BoxCollider { IsTrigger = true, Size = RangeLayout.TargetSize });
        TargetArt.Build(f.Target);
        f.Target.AddComponent(new TargetBracket());
        f.Blast = f.EffigyStage.AddComponent(new Raavanblast());

        f.TargetParent = scene.Create(ContactNames.TargetParent);
        f.TargetParent.AddComponent(new SphereCollider { IsTrigger = true, Radius = RangeLayout.AimPointRadius });
        f.TargetParent.AddComponent(new TargetFollower { follow = f.Target });
    }

    static SceneObject Effigy(FairgroundParts f, SceneObject stand, string name)
    {
        var model = EffigyArt.Build(stand, name).Root;
        // upright blocks: contacts with turned boxes are not exact enough for a stuck arrow
        var body = new SceneObject("BodyVolume", model);
        BodyBlock(f, body, "Legs", 0, RangeLayout.LegsTop, RangeLayout.LegsFront);
        BodyBlock(f, body, "Torso", RangeLayout.LegsTop, RangeLayout.BodyTop, RangeLayout.TorsoFront);
        return model;
    }

    static void BodyBlock(FairgroundParts f, SceneObject body, string name, float bottom, float top, float front)
    {
        var block = new SceneObject(name, body) { Tag = ContactNames.EffigyBody };
        block.Position = new Vector3(0, (bottom + top) / 2, front + RangeLayout.BodyDepth / 2);
        block.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(RangeLayout.BodyWidth, top - bottom, RangeLayout.BodyDepth) });
        f.Reveals.Add(ArcheryScene.Reveal(block, GameSounds.ArrowThud));
    }

    static void BuildCrowdAndEffects(Scene scene, FairgroundParts f)
    {
        // both crowds stand beside the range and face it
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var spot = scene.Create("CrowdSpot");
        spot.Position = new Vector3(-4.3f, 0, 7.2f);
        spot.Rotation = facing;
        f.Crowd = CrowdArt.Build(spot, 12, seed: 1);
        f.Crowd.AddComponent(new SoundSource { Clip = GameSounds.Cheer, Loop = true, Volume = 0.6f });
        var spot2 = scene.Create("NewCrowdSpot");
        spot2.Position = new Vector3(-4.6f, 0, 2.2f);
        spot2.Rotation = facing;
        f.NewCrowd = CrowdArt.BuildSecond(spot2, 10, seed: 2);

        var effigies = scene.FindPath("Effigies")!;
        f.Wallflame = EffectArt.Wallflame(effigies);
        f.Wallflame.AddComponent(new SoundSource { Clip = GameSounds.Fire, Loop = true, PlayOnActivate = true, Volume = 0.5f });
        f.BlastFx = EffectArt.Blast(effigies);
        f.BlastFx.AddComponent(new SoundSource { Clip = GameSounds.ArrowThud, PlayOnActivate = true });
    }
}
