/*
 * Joins the built scene parts into a playable game. Connect fills the fields of the controllers,
 * launcher, laser and ads, adds the helper components, and then attaches the click handlers, so
 * the parts and their buttons must exist before it runs. Clicks later go through StartLevel,
 * NextLevel or ToMenu, or straight to a component. It should run once per scene, since a second
 * run would add the handlers and helper components again.
 */
using FestivalArcher.Engine;

namespace FestivalArcher.Game;

/// <summary>Sets the components' scene fields and binds every button to its handlers.</summary>
internal static class Wiring
{
    public static void Connect(GameSceneParts p, GameSettings settings)
    {
        StageFields(p, p.Cp);
        StageFields(p, p.Pm);
        p.Pm.mainchar = p.Archer;

        var b = p.Blast;
        b.blast = p.BlastFx; b.crowd = p.Crowd; b.newcrowd = p.NewCrowd; b.Actionbtns = p.Actionbtns; b.wallflame = p.Wallflame;
        b.level = p.Result; b.playahead = p.Playahead; b.menu = p.Menu; b.gameover = p.Gameover; b.replay = p.Replay;
        b.insufficientbalance = p.InsufficientBalance;
        // Slot k must mean the same prop in each array: bottle[k] is the animator found on the
        // very object stored in bottlecollider[k], and the pots pair up the same way. Each source
        // list needs at least three entries.
        for (int k = 0; k < 3; k++)
        {
            b.bottle[k] = p.Bottles[k].GetComponent<Animator>();
            b.bottlecollider[k] = p.Bottles[k];
            b.earthenpot[k] = p.Pots[k].GetComponent<Animator>();
            b.earthenpotcollider[k] = p.Pots[k];
            b.matki[k] = p.Matki[k];
            b.potpieces[k] = p.PotPieces[k];
            b.balloon[k] = p.BalloonModels[k];
            b.ballooncollider[k] = p.Balloons[k];
            b.balloonparticle[k] = p.BalloonBursts[k];
        }
        b.scoretext = p.Arrows; b.coinscoretext = p.Coins;
        b.raavan1 = p.Ravan; b.raavan2 = p.Ravan2; b.raavan3 = p.Ravan3;
        b.target = p.Target; b.character = p.Cp; b.playmngr = p.Pm;

        p.Launcher.arrow = p.ArrowTemplate; p.Launcher.prearow = p.Prearow; p.Launcher.spawnPoint = p.SpawnPoint;
        p.Launcher.Actionbtns = p.Actionbtns;
        p.ShootAnimation.shooter = p.Figure; p.ShootAnimation.gameover = p.Gameover; p.ShootAnimation.Actionbtns = p.Actionbtns;
        p.Laser.laserscoretext = p.LaserCount; p.Laser.lasershopmenu = p.LaserShop;
        p.Ads.insufficient = p.Insufficient; p.Ads.congratulations = p.Congratulations; p.Ads.networkerror = p.NetworkError;
        p.Ads.Settings = settings;
        foreach (var r in p.Reveals) { r.Actionbtns = p.Actionbtns; r.gameover = p.Gameover; }

        // after a laser lock-on or an empty laser press the aim moves again; the shop's hint returns with the shop
        p.Actionbtns.AddComponent(new ResumeSway { sway = p.Sway, onShow = true });
        p.LaserShop.AddComponent(new ResumeSway { sway = p.Sway, onHide = true });
        p.LaserShop.AddComponent(new ShowOnActivate { show = [p.Insufficient] });

        // Stored on the parts because the "resume" binding below reads p.Back.Resume while
        // binding, and ToMenu calls it on a click. Moving this block below that binding would
        // leave it without its target.
        p.Back = p.Canvas.AddComponent(new BackIntent
        {
            messages = [p.LaserShop, p.InsufficientBalance, p.Congratulations, p.NetworkError],
            levelSelect = p.LevelSelect, inLevel = p.Hud, result = p.Result, pause = p.Pause,
        });
        p.Back.toMenu = () => ToMenu(p);
        p.Back.levelsBack = p.Cp.Menu;

        Bind(p, "play", p.Cp.Levelselect);
        Bind(p, "quit", p.Scene.Quit);
        Bind(p, "levels-back", p.Cp.Menu);
        var grid = new Button[GameScene.LevelCount];
        for (int i = 0; i < GameScene.LevelCount; i++)
        {
            // A copy per pass is needed because the lambda keeps the variable, not its value.
            // Capturing i would make each button ask for LevelCount + 1 after the loop; with the
            // copy, grid[0] starts level 1.
            int level = i + 1;
            grid[i] = p.Buttons[ScreensBuilder.LevelButtonId(level)];
            Bind(p, grid[i].Id, () => StartLevel(p, level));
        }
        // Key choices go through the same StartLevel as clicks, so both reset the menu and set the
        // label.
        p.LevelSelect.AddComponent(new LevelGridKeys { buttons = grid, columns = ScreensBuilder.GridColumns, start = level => StartLevel(p, level) });
        Bind(p, "shoot", () => { p.Launcher.shoot(); p.ShootAnimation.Chal(); });
        Bind(p, "laser", () => { p.Probe.Pressed(); p.Laser.Pressed(); });
        Bind(p, "menu", () => ToMenu(p));
        Bind(p, "next", () => NextLevel(p));
        // Shares its handler with "next" because the stored level number, not the button, decides
        // what is played.
        Bind(p, "replay", () => NextLevel(p));
        Bind(p, "to-menu", () => ToMenu(p));
        Bind(p, "ladder-end-close", () => ToMenu(p));
        Bind(p, "resume", p.Back.Resume);
        Bind(p, "pause-menu", () => ToMenu(p));
        Bind(p, "laser-buy", p.Laser.Laserscoreincrease);
        Bind(p, "watch-ad", p.Ads.ShowRewardedAd);
        Bind(p, "laser-shop-close", () => p.LaserShop.SetActive(false));
        Bind(p, "insufficient-close", () => p.Insufficient.SetActive(false));
        Bind(p, "insufficientbalance-close", () => p.InsufficientBalance.SetActive(false));
        Bind(p, "congratulations-close", () => p.Congratulations.SetActive(false));
        Bind(p, "networkerror-close", () => p.NetworkError.SetActive(false));
    }

    /// <summary>
    /// Gives both stage controllers the same scene objects, so either can set up a level. The field
    /// called Coins receives the Hud object here, while p.Coins is the text that Connect gives to
    /// Blast.
    /// </summary>
    static void StageFields(GameSceneParts p, StageController s)
    {
        s.menu = p.Menu; s.target = p.Target; s.play = p.Play; s.levelbtns = p.LevelSelect; s.Actionbtns = p.Actionbtns;
        s.Moves = p.Moves; s.Coins = p.Hud; s.shootermenu = p.Shootermenu; s.BGMenu = p.BGMenu; s.cam = p.Cam;
        s.ravan = p.Ravan; s.ravan2 = p.Ravan2; s.ravan3 = p.Ravan3;
        for (int k = 0; k < 3; k++)
        {
            s.teleporters[k] = p.Teleporters[k];
            s.bottles[k] = p.Bottles[k];
            s.earthenpot[k] = p.Pots[k];
            s.balloon[k] = p.Balloons[k];
        }
        s.back = p.Buttons["menu"].Owner;
        // both controllers lift the same overlays, so a level either opens shows at once
        s.levelunlocks = p.LockOverlays;
    }

    /// <summary>The menu goes back to how it was before the level select, then the level replaces it.</summary>
    static void StartLevel(GameSceneParts p, int level)
    {
        p.Cp.Menu();
        p.Cp.Level(level);
        ShowLevelNumber(p, level);
    }

    /// <summary>
    /// Handlers add up: binding one id twice runs both on a click, in binding order. The id must
    /// match a key in Buttons.
    /// </summary>
    static void Bind(GameSceneParts p, string id, System.Action handler) => p.Buttons[id].Clicked += handler;

    /// <summary>
    /// The level stored to play next (the one after a win, the same one after a loss), or the
    /// end of the ladder once the last level is won.
    /// </summary>
    static void NextLevel(GameSceneParts p)
    {
        // Falls back to the current level when nothing is stored yet. An unplayable number shows
        // the ladder's end and returns before the stage or the label is touched.
        int next = p.Scene.Store.GetInt(SaveKeys.increaseplaylevel, Playmanager.currentLevel);
        if (!LevelCatalogue.IsPlayable(next))
        {
            p.LadderEnd.SetActive(true);
            return;
        }
        // Level takes no number, so next serves only the check above and the label below; the
        // value is read before this call, and anything Level stores does not reach the label.
        p.Pm.Level();
        ShowLevelNumber(p, next);
    }

    static void ShowLevelNumber(GameSceneParts p, int level) =>
        p.LevelNumber.Text = "Level " + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Every message and the pause closed, then the reset to the menu.</summary>
    static void ToMenu(GameSceneParts p)
    {
        p.Back.Resume();
        // The ladder's end is not among the messages given to BackIntent, so it is closed by name
        // here. The four panels below are those messages; one added to that list needs a line here
        // too if it should close on the way to the menu.
        p.LadderEnd.SetActive(false);
        p.LaserShop.SetActive(false);
        p.InsufficientBalance.SetActive(false);
        p.Congratulations.SetActive(false);
        p.NetworkError.SetActive(false);
        p.Blast.Objectsfalse();
    }
}
