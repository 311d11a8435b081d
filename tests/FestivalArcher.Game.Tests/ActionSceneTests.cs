/*
 * Checks the action mode as a part of the whole game: what entering hides, what each way out
 * restores, and what death, retry and a second entry keep or reset. Entered starts a rig with
 * given stored values, presses the title's button and lets half a second pass; tests then act
 * through keys, pointers and buttons. Deaths are brought about by ten direct calls of the archer's
 * collision handler, so no test waits for an enemy to win. One test measures that steady play
 * allocates nothing.
 */
using System.Numerics;
using FestivalArcher.Engine;
using FestivalArcher.Game.ActionMode;

namespace FestivalArcher.Game.Tests;

/// <summary>The action mode in the real scene, entered from the title as a player would.</summary>
public class ActionSceneTests
{
    /// <summary>
    /// The stored values go in when the rig is made, so they are in place before the mode is
    /// entered and reads them.
    /// </summary>
    static (SceneRig rig, ActionParts a) Entered(params (string key, int value)[] stored)
    {
        var rig = new SceneRig(stored: stored);
        Assert.True(rig.Press("action"), "the title shows the action mode");
        rig.Run(0.5f);
        return (rig, rig.Parts.Get<ActionParts>());
    }

    /// <summary>
    /// Throws with the path, so a missing or renamed object is reported as that and not as a null
    /// reference later.
    /// </summary>
    static SceneObject At(SceneRig rig, string path) => rig.Scene.FindPath(path) ?? throw new InvalidOperationException(path);

    /// <summary>
    /// There are four cloths, 0 to 3. A stored number outside them, on either side, dresses him in
    /// cloth 0 and is itself left as stored.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(0, 0)]
    [InlineData(9, 0)]
    [InlineData(-1, 0)]
    [InlineData(int.MaxValue, 0)]
    public void Entering_hides_the_range_dresses_the_archer_and_leaves_the_stored_keys_alone(int clothselected, int worn)
    {
        var (rig, a) = Entered((SaveKeys.clothselected, clothselected), (SaveKeys.savelevel, 3));

        Assert.True(a.Archer.ActiveInHierarchy && a.Aim.ActiveInHierarchy);
        foreach (var path in new[] { "Backstops", "EffigyStage/target", "target_parent", "Shooter", "Fairground", "cam" })
            Assert.False(At(rig, path).ActiveInHierarchy, path + " still in the arena");
        Assert.Same(a.Camera.GetComponent<Camera>(), rig.Scene.MainCamera);
        // Exactly one cloth may be on, so the other three are checked to be off.
        for (int i = 0; i < 4; i++) Assert.Equal(i == worn, At(rig, "ActionMode/ActionArcher/Figure/Hips/Torso/cloths" + i).ActiveSelf);
        // The odd default would show up if entering had removed the key.
        Assert.Equal(clothselected, rig.Scene.Store.GetInt(SaveKeys.clothselected, -7));
        Assert.Equal(3, rig.Scene.Store.GetInt(SaveKeys.savelevel, -7));
        Assert.Equal(1000, rig.Scene.Store.GetInt(SaveKeys.savecoinscore, 1000));
        Assert.DoesNotContain(rig.Scene.Log.Lines, l => l.StartsWith("Unhandled", StringComparison.Ordinal));
    }

    /// <summary>
    /// These texts also steer the test: the switch matches them whole, and those containing "game"
    /// first bring about the archer's death. One that matched no case would leave the mode running
    /// and fail on the title check.
    /// </summary>
    public static TheoryData<string> WaysOut => ["menu button", "Backspace", "pause menu", "Escape then menu", "game-over menu", "Escape on game over"];

    [Theory]
    [MemberData(nameof(WaysOut))]
    public void Every_way_out_returns_to_the_title_with_the_arrows_gone_and_the_range_back(string way)
    {
        var (rig, a) = Entered();
        var input = rig.Scene.Input;
        // Held down through the exit, so the mode is left with a control still pressed.
        input.SetKey(Key.W, true);
        rig.Key(ArenaActions.Fire);
        rig.Run(0.4f);
        Assert.Equal(1, rig.Scene.CountWithTag(ContactNames.Arrow));
        rig.Key(ArenaActions.Fire); // still drawing when the mode is left
        if (way.Contains("game", StringComparison.Ordinal))
        {
            // Each blow takes 0.1 of a full health of 1, so ten end the game.
            for (int i = 0; i < 10; i++) a.Character.OnCollisionBegan(new Contact(new SceneObject(ActionNames.Enemyhand), null!, null!, default));
            rig.Frame();
            Assert.True(rig.Shown("retry"));
        }
        switch (way)
        {
            case "menu button": Assert.True(rig.Press("action-menu")); break;
            case "Backspace": rig.Key(Key.Backspace); break;
            case "pause menu": Assert.True(rig.Press("action-pause")); Assert.True(rig.Press("pause-menu")); break;
            case "Escape then menu": rig.Key(Key.Escape); Assert.True(rig.Press("pause-menu")); break;
            case "game-over menu": Assert.True(rig.Press("action-gameover-menu")); break;
            case "Escape on game over": rig.Key(Key.Escape); break;
        }
        // Long enough for the half-drawn shot to come out if leaving had not cancelled it; the
        // arrow count below must still be zero.
        rig.Run(1f);
        input.SetKey(Key.W, false);

        Assert.True(rig.Shown("play"), way);
        Assert.False(a.Root.ActiveSelf || a.Hud.ActiveSelf || a.Gameover.ActiveSelf);
        Assert.Equal(0, rig.Scene.CountWithTag(ContactNames.Arrow));
        // Two of the ways lead through the pause menu, and a time scale left changed there would
        // carry over to the range.
        Assert.Equal(1f, rig.Scene.Time.TimeScale);
        foreach (var path in new[] { "Backstops", "EffigyStage/target", "Shooter", "Fairground", "cam" })
            Assert.True(At(rig, path).ActiveInHierarchy, path + " not back");
        Assert.Same(rig.Parts.Levels.View.GetComponent<Camera>(), rig.Scene.MainCamera);
        Assert.Null(input.Actions.LiveContexts);
    }

    [Fact]
    public void The_stick_moves_the_archer_while_another_finger_shoots_and_Space_jumps_without_shooting()
    {
        var (rig, a) = Entered();
        var input = rig.Scene.Input;
        var stick = rig.Scene.Ui.RectOf(a.Stick);
        var start = a.Archer.Position;
        // Screen Y grows downward, so the middle of the stick's top edge is a full push ahead;
        // Value.Y is checked to be 1 further down.
        input.SetPointer(0, stick.Center - new Vector2(0, stick.H / 2), true);
        rig.Run(1f);
        Assert.True(a.Archer.Position.Z - start.Z > 2, "ran ahead with the stick: " + a.Archer.Position);

        // a second finger on Shoot while the first keeps the stick
        var shoot = rig.Scene.Ui.RectOf(rig.Parts.Screens.Buttons["action-shoot"]).Center;
        input.SetPointer(1, shoot, true);
        rig.Run(0.5f);
        // Each finger keeps its own control: the press on Shoot must neither steal the stick nor
        // let it go.
        Assert.True(rig.Scene.Ui.IsCaptured(0) && rig.Scene.Ui.IsCaptured(1));
        Assert.Equal(1f, a.Stick.Value.Y, 3);
        input.SetPointer(1, shoot, false);
        rig.Run(0.5f);
        input.SetPointer(0, stick.Center, false);
        rig.Frame();
        // One press and release, however long it was held, makes one arrow.
        Assert.Equal(1, rig.Scene.CountWithTag(ContactNames.Arrow));

        float ground = a.Archer.Position.Y;
        rig.Key(Key.Space);
        rig.Run(0.2f);
        Assert.True(a.Archer.Position.Y > ground + 0.5f, "Space jumps");
        // Still the arrow from before: the jump added none.
        Assert.Equal(1, rig.Scene.CountWithTag(ContactNames.Arrow));
        Assert.False(input.GetAction(GameActions.Shoot));
    }

    [Fact]
    public void After_the_death_the_keys_do_nothing_and_Retry_brings_the_player_back_to_play()
    {
        var (rig, a) = Entered();
        var input = rig.Scene.Input;
        for (int i = 0; i < 10; i++) a.Character.OnCollisionBegan(new Contact(new SceneObject(ActionNames.Enemyhand), null!, null!, default));
        rig.Run(0.5f);
        Assert.True(rig.Shown("retry"));
        Assert.False(rig.Shown("action-shoot") || a.Aim.ActiveInHierarchy);
        Assert.True(a.Interstitial.ActiveSelf);
        var fallen = a.Archer.Position;
        // Stays down through the death and the retry. It must do nothing first and then move him
        // again without a new press.
        input.SetKey(Key.W, true);
        rig.Key(Key.Space);
        rig.Run(1f);
        Assert.True(Vector3.Distance(fallen, a.Archer.Position) < 0.05f, "a dead archer still moved");

        Assert.True(rig.Press("retry"));
        rig.Run(1f);
        input.SetKey(Key.W, false);
        Assert.False(rig.Shown("retry") || a.Interstitial.ActiveSelf);
        Assert.True(rig.Shown("action-shoot") && a.Aim.ActiveInHierarchy);
        Assert.Equal(1f, a.HealthBar.FillAmount);
        Assert.True(a.Archer.Position.Z - fallen.Z > 1, "runs again after the retry");
    }

    [Fact]
    public void Running_and_shooting_in_the_arena_allocate_nothing_per_frame()
    {
        var (rig, a) = Entered();
        // every enemy has come on once (a first run sets things up), then they walk on
        Assert.True(rig.RunUntil(() => a.Enemies.All(e => e.ActiveSelf), 20), "the pool brings everyone");
        rig.Scene.Input.SetKey(Key.W, true);
        // Three shots 0.3 s apart, so that three arrows are in the air when the measuring starts.
        for (int i = 0; i < 3; i++)
        {
            rig.Key(ArenaActions.Fire);
            rig.Run(0.3f);
        }

        // the arrows' flight, not their making nor their impact (a new arrow's first burst sets up its sparks)
        var w = SteadyWindow.Measure(() => rig.Run(0.5f));

        Assert.True(w.Nothing, w.ToString());
        // The last three checks show that the window measured real work: a scene with nobody
        // running, shooting or walking could allocate nothing too.
        Assert.True(a.Character.m_ForwardAmount > 0.9f, "still running");
        Assert.Equal(3, rig.Scene.CountWithTag(ContactNames.Arrow));
        Assert.Equal(3, rig.Scene.CountWithTag(ActionNames.Enemy));
    }

    [Fact]
    public void Retry_sends_the_enemies_home_at_full_health_and_a_new_entry_starts_with_nobody_in_the_arena()
    {
        var (rig, a) = Entered();
        rig.Run(6f);
        // ToList fixes who was walking at this moment. A lazy query would be evaluated again after
        // the retry and quietly drop anyone the retry had switched off.
        var walking = a.Enemies.Where(e => e.ActiveSelf).ToList();
        Assert.NotEmpty(walking);
        // The slot's start is found by the enemy's place in the pool. At least one must have left
        // it, or sending them home would prove nothing.
        Assert.Contains(walking, e => Vector3.Distance(e.Position, ActionNames.SlotStart[Array.IndexOf(a.Enemies, e)]) > 1);
        Enemydestroy.healthcount = 0.5f;
        a.Pool.killnumber = 3;
        // a coin lying in the arena when the archer falls
        var coin = rig.Scene.Instantiate(a.Enemies[0].GetComponent<Enemydestroy>()!.coin!, a.ArcherStart + new Vector3(5, 0.4f, 0), Quaternion.Identity);
        for (int i = 0; i < 10; i++) a.Character.OnCollisionBegan(new Contact(new SceneObject(ActionNames.Enemyhand), null!, null!, default));
        rig.Frame();

        Assert.True(rig.Press("retry"));
        // Read right after the press, before they have time to walk off again.
        for (int i = 0; i < a.Enemies.Length; i++) Assert.True(Vector3.Distance(a.Enemies[i].Position, ActionNames.SlotStart[i]) < 0.1f, a.Enemies[i].Name);
        Assert.Equal(1f, Enemydestroy.healthcount);
        Assert.All(walking, e => Assert.True(e.ActiveSelf, "a retry leaves the pool as it is"));
        Assert.True(rig.Shown("action-shoot"));

        Assert.True(rig.Press("action-menu"));
        Assert.True(coin.Destroyed, "the arena's coin left with the mode");
        Assert.True(rig.Press("action"));
        Assert.All(a.Enemies, e => Assert.False(e.ActiveSelf));
        // Kills survive both the retry and the new entry, unlike health, positions and the enemies
        // in play.
        Assert.Equal(3, a.Pool.killnumber);
        Assert.Equal(a.ArcherStart, a.Archer.Position);
        Assert.Equal(1f, ThirdPersonCharacter.healthcount);
        // The pool brings its enemies on one after another, so after 1.5 s exactly one is out.
        rig.Run(1.5f);
        Assert.Equal(1, a.Enemies.Count(e => e.ActiveSelf));
        Assert.Equal("3", rig.Scene.Ui.FindById<Label>("kills")!.Text);
    }
}
