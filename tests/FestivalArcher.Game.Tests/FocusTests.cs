using System.Numerics;
using FestivalArcher.Engine;
using FestivalArcher.Game.Pages;

namespace FestivalArcher.Game.Tests;

/// <summary>Every screen worked by the focus ring alone, from the keyboard or the pad, on the real scene.</summary>
public class FocusTests
{
    /// <summary>Moves the ring and works it by the arrows and Enter, or by the d-pad and A; never the pointer.</summary>
    sealed class Driver(SceneRig rig, bool pad)
    {
        public string Ring => rig.Scene.Ui.FocusRing?.Id ?? "(none)";

        void Tap(Key key, PadButton button)
        {
            if (!pad) { rig.Key(key); return; }
            rig.Scene.Input.SetPadButton(button, true);
            rig.Frame();
            rig.Scene.Input.SetPadButton(button, false);
            rig.Frame();
        }

        public void Move(int dx, int dy)
        {
            if (dx > 0) Tap(Key.Right, PadButton.DpadRight);
            else if (dx < 0) Tap(Key.Left, PadButton.DpadLeft);
            else if (dy > 0) Tap(Key.Down, PadButton.DpadDown);
            else Tap(Key.Up, PadButton.DpadUp);
        }

        public void Ok() => Tap(Key.Enter, PadButton.FaceDown);

        /// <summary>The ring is on <paramref name="id"/> now.</summary>
        public void On(string id) => Assert.True(Ring == id, $"the ring is on {Ring}, not {id}");

        /// <summary>
        /// On the range the pad's up and down visit the stall and come back, so the pad reaches
        /// the HUD's controls by left and right alone.
        /// </summary>
        public bool Sideways;

        /// <summary>Walk the ring to <paramref name="id"/> the way its place lies, trying the other axis where one does not move it.</summary>
        public void Steer(string id)
        {
            if (Sideways && pad)
            {
                var seen = new HashSet<string>();
                int dir = 0;
                for (int i = 0; i < 40 && Ring != id; i++)
                {
                    var w = rig.Scene.Ui;
                    // towards it, and the other way once the walk comes round to where it was
                    if (dir == 0) dir = w.RectOf(w.FindById(id)!).Center.X < w.RectOf(w.FocusRing!).Center.X ? -1 : 1;
                    if (!seen.Add(Ring + dir)) dir = -dir;
                    Move(dir, 0);
                }
                On(id);
                return;
            }
            var ui = rig.Scene.Ui;
            var target = ui.FindById(id) ?? throw new InvalidOperationException(id + " not found");
            Assert.True(ui.IsShown(target), id + " is not shown");
            for (int i = 0; i < 40 && Ring != id; i++)
            {
                var d = ui.RectOf(target).Center - ui.RectOf(ui.FocusRing!).Center;
                string before = Ring;
                bool across = MathF.Abs(d.X) > MathF.Abs(d.Y);
                Move(across ? Math.Sign(d.X) : 0, across ? 0 : Math.Sign(d.Y));
                if (Ring == before) Move(across ? 0 : Math.Sign(d.X) is 0 ? 1 : 0, across ? Math.Sign(d.Y) is 0 ? 1 : Math.Sign(d.Y) : 0);
                if (Ring == before && !across) Move(Math.Sign(d.X) is 0 ? 1 : Math.Sign(d.X), 0);
            }
            On(id);
        }

        public void Work(string id)
        {
            Steer(id);
            Ok();
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_screen_is_reached_and_worked_by_the_ring_alone(bool pad)
    {
        // 510 coins: one laser pack, then too few for a second and for a ghuziya
        var rig = new SceneRig(laser: 0, stored: [(SaveKeys.savecoinscore, 510)]);
        var opener = new RefusingWebOpener();
        rig.Scene.Web = opener;
        var go = new Driver(rig, pad);
        go.On("play");

        // the information pages, each entry and its way back
        go.Work("info");
        go.On("info-about");
        go.Ok();
        go.On("about-close");
        go.Ok();
        go.Work("info-credits");
        go.On("credits-video");
        go.Work("credits-photo");
        Assert.Equal([PageLinks.Default.MakerPhotoProfile], opener.Requested);
        go.Work("credits-close");
        go.Work("info-more-games");
        go.On("game-1");
        go.Move(1, 0); // the arrows' own buttons browse
        go.On("game-2");
        go.Work("more-games-close");
        go.Work("info-channels");
        go.On("channel-1");
        go.Work("channels-close");
        go.Work("info-close");
        Assert.True(rig.Shown("play"));

        // the wardrobe and its two messages
        go.Work("wardrobe");
        go.On("recommend-close");
        go.Ok();
        go.On("wardrobe-select");
        go.Move(1, 0);
        go.On("wardrobe-buy-1");
        go.Ok();
        Assert.Equal(10, rig.Scene.Store.GetInt(SaveKeys.savecoinscore, -1));
        go.Move(1, 0);
        go.On("wardrobe-buy-2");
        go.Ok();
        go.On("insufficientcoin-close");
        go.Ok();
        go.Work("wardrobe-close");
        Assert.True(rig.Shown("play"));
        rig.Scene.Store.SetInt(SaveKeys.savecoinscore, 510);
        Fairground.Raavanblast.coinscore = 510;

        // the arena: its HUD (the arrows run there, so the keys use the pause's own key), the pause, the game over
        go.Work("action");
        go.On("action-shoot");
        if (pad) go.Work("action-pause");
        else rig.Key(GameActions.Pause);
        go.On("resume");
        go.Ok();
        Assert.True(rig.Shown("action-shoot"));
        var a = rig.Parts.Get<ActionMode.ActionParts>();
        for (int i = 0; i < 10; i++) a.Character.OnCollisionBegan(new Contact(new SceneObject(ActionMode.ActionNames.Enemyhand), null!, null!, default));
        rig.Frame();
        go.On("retry");
        go.Work("action-gameover-menu");
        Assert.True(rig.Shown("play"));

        // a level: the grid, the HUD's pause, the shop and its messages, the stall and its menu, the win
        go.Work("play");
        go.On(GameScene.LevelButtonId(1));
        go.Ok();
        Assert.True(rig.Aiming);
        go.Sideways = true;
        go.On("shoot");
        go.Work("pause");
        go.On("resume");
        go.Ok();
        Assert.False(rig.Parts.Screens.Back.Paused);
        go.Work("laser");
        go.On("laser-buy");
        go.Ok();
        Assert.Equal("5", rig.Parts.Screens.LaserCount.Text);
        go.Ok();
        go.On("insufficientbalance-close");
        go.Ok();
        go.Work("watch-ad");
        go.On("networkerror-close");
        go.Ok();
        go.Work("laser-shop-close");
        Assert.True(rig.Aiming);

        go.Work("visit-stall");
        go.On("back-to-range");
        Walk(rig, pad, () => rig.Shown("samosa-buy"));
        go.On("samosa-buy");
        int coins = Fairground.Raavanblast.coinscore;
        go.Ok();
        Assert.Equal(coins - 7, Fairground.Raavanblast.coinscore);
        go.Sideways = false;
        go.Work("snack-close");
        go.Sideways = true;
        go.On("back-to-range");
        go.Ok();
        go.On("shoot");

        go.Work("laser");
        Assert.True(rig.RunUntil(() => rig.Won, 12), "the laser shot did not win");
        rig.Run(0.1f);
        go.On("next");
        go.Ok();
        Assert.True(rig.RunUntil(() => rig.Aiming, 3));
        Assert.Equal("Level 2", rig.Parts.Screens.LevelNumber.Text);
    }

    /// <summary>At the stall: the up arrow, or the left stick pushed forward, held until the condition holds.</summary>
    static void Walk(SceneRig rig, bool pad, Func<bool> until)
    {
        var input = rig.Scene.Input;
        if (pad) input.SetAxis(InputAxis.PadLeftY, 1);
        else input.SetKey(Key.Up, true);
        bool met = rig.RunUntil(until, 15);
        input.SetAxis(InputAxis.PadLeftY, 0);
        input.SetKey(Key.Up, false);
        rig.Frame();
        Assert.True(met, "the walk did not get there");
    }

    [Fact]
    public void A_walk_held_when_the_snack_menu_opens_stops_and_the_arrows_then_move_the_menus_focus()
    {
        var rig = new SceneRig();
        rig.StartFromMenu(1);
        Assert.True(rig.Press("visit-stall"));
        var input = rig.Scene.Input;
        var figure = rig.Parts.Fair.Figure;
        var buttons = rig.Parts.Screens.Buttons;
        input.SetKey(Key.Up, true);
        Assert.True(rig.RunUntil(() => rig.Shown("samosa-buy"), 15), "the stall's menu never opened");
        rig.Frame();
        // the key still held: the walk has let go, and a turn pressed now does not start
        input.SetKey(Key.Right, true);
        rig.Frame();
        var at = figure.Position;
        var facing = figure.Rotation;
        rig.Run(0.5f);
        Assert.Equal(at, figure.Position);
        Assert.Equal(facing, figure.Rotation);
        Assert.False(buttons["walk-forward"].IsHeld || buttons["turn-right"].IsHeld);
        input.SetKey(Key.Up, false);
        input.SetKey(Key.Right, false);
        rig.Frame();

        // the right arrow went to the menu; down goes on through it
        Assert.Equal("ghuziya-buy", rig.Scene.Ui.FocusRing?.Id);
        rig.Key(Key.Down);
        Assert.Equal("snack-close", rig.Scene.Ui.FocusRing?.Id);
        Assert.Equal(at, figure.Position);
        rig.Key(Key.Enter);
        Assert.False(rig.Shown("samosa-buy"));

        // a turn held when a message opens lets go too
        input.SetKey(Key.Right, true);
        rig.Run(0.2f);
        Assert.True(buttons["turn-right"].IsHeld);
        rig.Parts.Screens.InsufficientBalance.SetActive(true);
        rig.Frame();
        facing = figure.Rotation;
        rig.Run(0.3f);
        Assert.False(buttons["turn-right"].IsHeld);
        Assert.Equal(facing, figure.Rotation);
        input.SetKey(Key.Right, false);
    }

    public static TheoryData<string, string> Openings => new()
    {
        { "title", "play" },
        { "loss", "replay" },
        { "ladder end", "ladder-end-close" },
        { "reward", "collect-coins" },
    };

    [Theory]
    [MemberData(nameof(Openings))]
    public void Each_screen_opens_with_its_main_action_focused(string screen, string main)
    {
        var rig = screen switch
        {
            "ladder end" => new SceneRig(unlocked: 127, laser: 5),
            "reward" => new SceneRig(laser: 0, ads: new AdNetworkSettings { FillRate = 1, LatencySeconds = 0 }),
            _ => new SceneRig(),
        };
        switch (screen)
        {
            case "loss":
                rig.StartFromMenu(1);
                for (int shot = 0; shot < 10 && !rig.Lost; shot++)
                {
                    // straight into the effigy's body: the sway's lowest point
                    Assert.True(AimSearch.WaitForRelease(rig, AimSearch.PhasesThrough(rig, rig.Parts.Fair.Ravan.Find("BodyVolume/Torso")!.Position, 1)[0].phase));
                    rig.Key(GameActions.Shoot);
                    Assert.True(rig.RunUntil(() => rig.Aiming || rig.Lost, 4), "the shot never ended");
                }
                Assert.True(rig.Lost);
                break;
            case "ladder end":
                rig.StartFromMenu(GameScene.LevelCount);
                Assert.True(rig.Press("laser"));
                Assert.True(rig.RunUntil(() => rig.Won, 12), "the last level not won");
                rig.Run(0.1f);
                Assert.True(rig.Press("next"));
                break;
            case "reward":
                rig.StartFromMenu(1);
                Assert.True(rig.Press("laser"));
                Assert.True(rig.Press("watch-ad"));
                Assert.True(rig.RunUntil(() => rig.Shown(AdNetwork.CloseButtonId), 40), "no ad");
                Assert.True(rig.Press(AdNetwork.CloseButtonId));
                Assert.True(rig.RunUntil(() => rig.Shown("collect-coins"), 3), "no reward panel");
                break;
        }
        rig.Frame();
        Assert.Equal(main, rig.Scene.Ui.FocusRing?.Id);
    }

    [Fact]
    public void The_mouse_moves_the_focus_to_what_it_points_at_and_a_click_leaves_it_there()
    {
        var rig = new SceneRig();
        var ui = rig.Scene.Ui;
        var input = rig.Scene.Input;
        Assert.Equal("play", ui.FocusRing?.Id);
        input.SetPointer(ui.RectOf(ui.FindById("quit")!).Center, false);
        rig.Frame();
        Assert.Equal("quit", ui.FocusRing?.Id);
        // a still mouse leaves the keys their way
        rig.Key(Key.Up);
        Assert.Equal("controls", ui.FocusRing?.Id);

        // on a page, the ring stays on the link the mouse clicked, and Enter works that one
        var opener = new RefusingWebOpener();
        rig.Scene.Web = opener;
        rig.Key(GameActions.Info);
        Assert.True(rig.Press("info-credits"));
        rig.Frame();
        Assert.Equal("credits-video", ui.FocusRing?.Id);
        Assert.True(rig.Press("credits-social"));
        Assert.Equal("credits-social", ui.FocusRing?.Id);
        rig.Key(Key.Enter);
        Assert.Equal([PageLinks.Default.MakerSocialPage, PageLinks.Default.MakerSocialPage], opener.Requested);
    }
}
