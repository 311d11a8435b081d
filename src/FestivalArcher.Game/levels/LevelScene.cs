using System.Globalization;
using FestivalArcher.Engine;
using FestivalArcher.Game.State;

namespace FestivalArcher.Game.Levels;

/// <summary>The stage controllers, the camera, and the level grid's and the results' way into a level.</summary>
internal static class LevelScene
{
    public static LevelParts Build(GameSceneParts scene)
    {
        var l = new LevelParts();
        var archer = scene.Range.Archer;
        l.Cp = archer.AddComponent(new Characterpositioning());
        l.Pm = scene.Scene.Create("Playmanager").AddComponent(new Playmanager());

        l.Cam = scene.Scene.Create("cam");
        l.Cam.Position = LevelCatalogue.CameraPos[0];
        // the lens hangs on a pivot under the placed camera, so a swipe turns on top of the level's view
        l.View = scene.Scene.Create("view", l.Cam);
        scene.Scene.MainCamera = l.View.AddComponent(new Camera { FieldOfView = 62 });
        l.Cam.AddComponent(new RangeCamera { archer = archer });

        // right below Play: the modes add their entries after it
        var resume = scene.Screens.AddTitleEntry("continue", ContinueEntry.Prefix + "1", GameActions.Continue, new Rgba(60, 140, 80));
        resume.Owner.SetActive(false);
        scene.Screens.Play.AddComponent(new ContinueEntry { entry = resume });
        return l;
    }

    public static void Wire(LevelParts l, GameSceneParts scene)
    {
        StageFields(l, scene, l.Cp);
        StageFields(l, scene, l.Pm);
        l.Pm.mainchar = scene.Range.Archer;

        var s = scene.Screens;
        s.Back.levelsBack = l.Cp.Menu;
        s.Bind("play", l.Cp.Levelselect);
        s.Bind("levels-back", l.Cp.Menu);
        var grid = new Button[GameScene.LevelCount];
        for (int i = 0; i < GameScene.LevelCount; i++)
        {
            int level = i + 1;
            grid[i] = s.Buttons[GameScene.LevelButtonId(level)];
            s.Bind(grid[i].Id, () => StartLevel(l, s, level));
        }
        // the newest open level first: the last one not under its lock
        var newest = new Widget[grid.Length];
        for (int i = 0; i < grid.Length; i++) newest[i] = grid[grid.Length - 1 - i];
        var focus = ScreensBuilder.Focus(s.LevelSelect, [s.LevelSelect], newest);
        s.LevelSelect.AddComponent(new FocusFace { focus = focus });
        var owners = new SceneObject[grid.Length];
        for (int i = 0; i < grid.Length; i++) owners[i] = grid[i].Owner;
        s.LevelSelect.AddComponent(new NewestLevelMark { levels = owners, locks = s.LockOverlays, mark = s.NewestMark });
        s.Playahead.AddComponent(new UnlockNote { line = s.UnlockLine, seen = scene.Scene.Store.GetInt(SaveKeys.savelevel) });
        s.Bind("continue", () => NextLevel(l, scene));
        s.Bind("next", () => NextLevel(l, scene));
        s.Bind("replay", () => NextLevel(l, scene));
    }

    static void StageFields(LevelParts l, GameSceneParts scene, StageController c)
    {
        var s = scene.Screens;
        var f = scene.Fair;
        var r = scene.Range;
        c.menu = s.Menu; c.target = f.Target; c.play = s.Play; c.levelbtns = s.LevelSelect; c.Actionbtns = s.Actionbtns;
        c.Moves = s.Moves; c.Coins = s.Hud; c.shootermenu = s.Shootermenu; c.BGMenu = s.BGMenu; c.cam = l.Cam;
        c.ravan = f.Ravan; c.ravan2 = f.Ravan2; c.ravan3 = f.Ravan3;
        for (int k = 0; k < 3; k++)
        {
            c.teleporters[k] = r.Teleporters[k];
            c.bottles[k] = r.Bottles[k];
            c.earthenpot[k] = r.Pots[k];
            c.balloon[k] = r.Balloons[k];
        }
        c.back = s.Buttons["menu"].Owner;
        // both controllers lift the same overlays, so a level either opens shows at once
        c.levelunlocks = s.LockOverlays;
    }

    /// <summary>The menu goes back to how it was before the level select, then the level replaces it.</summary>
    static void StartLevel(LevelParts l, ScreenParts s, int level)
    {
        l.Cp.Menu();
        l.Cp.Level(level);
        ShowLevelNumber(s, level);
    }

    /// <summary>
    /// The level stored to play next (the one after a win, the same one after a loss), or the
    /// end of the ladder once the last level is won.
    /// </summary>
    static void NextLevel(LevelParts l, GameSceneParts scene)
    {
        int next = scene.Scene.Store.GetInt(SaveKeys.increaseplaylevel, Playmanager.currentLevel);
        if (!LevelCatalogue.IsPlayable(next))
        {
            scene.Screens.LadderEnd.SetActive(true);
            return;
        }
        l.Pm.Level();
        ShowLevelNumber(scene.Screens, next);
    }

    static void ShowLevelNumber(ScreenParts s, int level) =>
        s.LevelNumber.Text = "Level " + level.ToString(CultureInfo.InvariantCulture);
}
