using System.Numerics;
using FestivalArcher.Engine;
using FestivalArcher.Game.Ads;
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
        BuildStallCorner(scene.Scene, f);
        return f;
    }

    /// <summary>The way the level cameras look (they range 14° either side), and so the stall view's.</summary>
    public const float StallHeading = -74f;
    /// <summary>The top of the ground about the stall: the stall view is a grown-up's eye above it.</summary>
    public const float StallGroundY = -3.2f;
    /// <summary>Where the fair-goer starts each visit, and where the stall's centre stands, along the heading.</summary>
    public const float FigureAhead = 4.5f, FigureAside = 0.6f, StallAhead = 9f;

    /// <summary>A point on the stall's ground, along the heading from under the stall view and to its right.</summary>
    public static Vector3 OnStallGround(float ahead, float aside)
    {
        float h = StallHeading * MathUtil.Deg2Rad;
        var forward = new Vector3(MathF.Sin(h), 0, MathF.Cos(h));
        var right = new Vector3(MathF.Cos(h), 0, -MathF.Sin(h));
        var v = Raavanblast.StallView;
        return new Vector3(v.X, StallGroundY, v.Z) + forward * ahead + right * aside;
    }

    /// <summary>He faces along the heading: his walk is along his own -x.</summary>
    public static Quaternion FigureFacing => MathUtil.FromEuler(new Vector3(0, StallHeading + 90, 0));

    /// <summary>
    /// The fair grown out to the stall view: a patch of ground with a floor, the snack stall ahead
    /// of the view, a solid tent, trees and lanterns, the fair-goer and the coins on his way.
    /// </summary>
    static void BuildStallCorner(Scene scene, FairgroundParts f)
    {
        var corner = scene.Create("FairWalk");
        var ground = FairgroundArt.Patch(corner, OnStallGround(6, 0), new Vector2(30, 30));
        ground.EulerAngles = new Vector3(0, StallHeading, 0);
        f.SnackStall = FairgroundArt.SnackStall(corner, OnStallGround(StallAhead, 0.3f), StallHeading);
        FairgroundArt.SolidTent(corner, OnStallGround(12.5f, -6.5f), 2.6f, Kit.Magenta, Kit.Cream);
        Vector3[] trees =
        [
            OnStallGround(16, -11), OnStallGround(17, -3), OnStallGround(15.5f, 4), OnStallGround(17.5f, 9),
            OnStallGround(10, 10.5f), OnStallGround(4, 11), OnStallGround(8, -12), OnStallGround(2, -10),
        ];
        FairgroundArt.Surroundings(corner, trees, OnStallGround(1.5f, 2.4f), OnStallGround(13, 2.4f), 5, seed: 11);
        FairgroundArt.Surroundings(corner, [], OnStallGround(1.5f, -2.6f), OnStallGround(8.5f, -2.6f), 4, seed: 12);
        Kit.Child(corner, "StallLight", OnStallGround(7, 0) + new Vector3(0, 3.2f, 0))
            .AddComponent(new PointLight { Color = new Rgba(255, 175, 100), Intensity = 1.4f, Range = 9f });

        f.Figure = FairgroundArt.Fairgoer(corner);
        f.Figure.Position = OnStallGround(FigureAhead, FigureAside);
        f.Figure.Rotation = FigureFacing;
        f.Footing = f.Figure.AddComponent(new Footing());
        f.Figure.AddComponent(new Detectshopmenu());

        var coins = scene.Create("Coins", corner);
        coins.SetActive(false);
        f.Coins = coins.AddComponent(new CoinSpots
        {
            template = FairgroundArt.CoinTemplate(),
            spots = [Up(OnStallGround(5.7f, FigureAside)), Up(OnStallGround(6.5f, FigureAside)), Up(OnStallGround(7.3f, FigureAside))],
        });
        static Vector3 Up(Vector3 p) => p + new Vector3(0, 0.7f, 0);
    }

    /// <summary>The fair walk's controls, the stall's menu, the coins with the level, the swipe on the level's camera.</summary>
    static void WireStallCorner(FairgroundParts f, GameSceneParts scene)
    {
        var s = scene.Screens;
        var b = f.Blast;
        var levels = scene.Levels;
        b.dummyboy = f.Figure;
        b.PurchaseNote = s.PurchaseNote;
        b.PurchaseSound = s.SnackMenu.AddComponent(new SoundSource { Clip = GameSounds.Coin });
        b.StallControls = s.StallControls;
        b.RangeControls = s.RangeControls;
        f.Figure.GetComponent<Detectshopmenu>()!.snackshopmenu = s.SnackMenu;

        // every visit and every level start finds him at the stall's entrance, whatever the last one left
        void AtEntrance() => f.Footing.Place(OnStallGround(FigureAhead, FigureAside), FigureFacing);
        s.Bind("visit-stall", () =>
        {
            AtEntrance();
            b.Shoppingplace();
        });
        s.Bind("back-to-range", b.BackToRange);
        HoldWalk(s, "walk-forward", b.Moveforwardbuttonpressed, b.Moveforwardbuttonreleased);
        HoldWalk(s, "walk-backward", b.Movebackwardbuttonpressed, b.Movebackwardbuttonreleased);
        HoldWalk(s, "turn-right", b.Rightrotatebuttonpressed, b.Rightrotatebuttonreleased);
        HoldWalk(s, "turn-left", b.Leftrotatebuttonpressed, b.Leftrotatebuttonreleased);
        s.Bind("samosa-buy", b.Samosabuy);
        s.Bind("ghuziya-buy", b.Ghuziyabuy);
        s.Bind("snack-close", () => s.SnackMenu.SetActive(false));
        // what was bought belongs to one showing of the menu
        s.SnackMenu.AddComponent(new ClearOnClose { lines = [s.PurchaseNote] });

        // the bonus, once for each reward: the panel shows the control again with the next reward
        var collect = s.Buttons["collect-coins"].Owner;
        s.Congratulations.AddComponent(new ShownWith { follower = collect });
        // the close control says whether closing leaves the coins behind
        var close = s.Buttons["congratulations-close"];
        s.Congratulations.AddComponent(new WhenShown { shown = () => close.Text = ScreensBuilder.CloseWithoutCoins });
        s.Bind("collect-coins", () =>
        {
            collect.SetActive(false);
            close.Text = ScreensBuilder.CloseAfterCoins;
            b.Addcoin();
        });

        s.Hud.AddComponent(new ShownWith { follower = f.Coins.Owner });
        // him first: coins put down where he stands would pay without a step walked
        void Restart()
        {
            AtEntrance();
            f.Coins.Refill();
        }
        levels.Cp.LaidOut += Restart;
        levels.Pm.LaidOut += Restart;

        f.Swipe = levels.View.AddComponent(new Cameraswiperotate { thiscam = levels.View.GetComponent<Camera>() });
        levels.View.AddComponent(new ViewTurnKeys { swipe = f.Swipe, look = GameActions.LookHorizontal });
        s.Bind("swipe-off", f.Swipe.Rotationoff);
        s.Bind("swipe-on", f.Swipe.RotationOn);
        s.Bind("recentre-view", f.Swipe.Recentre);
        s.Hud.AddComponent(new SwipeMark { swipe = f.Swipe, off = s.Buttons["swipe-off"], on = s.Buttons["swipe-on"] });
        // a turned view belongs to one level: each start and the title look straight ahead
        levels.Cp.LaidOut += f.Swipe.Recentre;
        levels.Pm.LaidOut += f.Swipe.Recentre;
        s.LeavingToMenu += f.Swipe.Recentre;
    }

    static void HoldWalk(ScreenParts s, string id, Action pressed, Action released)
    {
        var button = s.Buttons[id];
        button.Pressed += pressed;
        button.Released += released;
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
            b.bottle[k] = r.Bottles[k].GetComponent<Bottlecollision>()?.bottle;
            b.bottlecollider[k] = r.Bottles[k];
            b.earthenpot[k] = r.Pots[k].GetComponent<Earthenpotcollision>()?.earthenpot;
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

        WireStallCorner(f, scene);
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
