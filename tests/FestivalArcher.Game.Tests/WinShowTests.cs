using System.Globalization;
using FestivalArcher.Engine;
using FestivalArcher.Game.Fairground;

namespace FestivalArcher.Game.Tests;

/// <summary>The win's show on the real scene: the arrow camera, the fireworks, the coins' flight, the one Menu.</summary>
public class WinShowTests
{
    static WinShowParts Show(SceneRig rig) => rig.Parts.Get<WinShowParts>();

    static Camera RangeLens(SceneRig rig) => rig.Parts.Levels.View.GetComponent<Camera>()!;

    /// <summary>Level 1 started and the arrow loosed at a moment that sends it through the target, or into the effigy's torso.</summary>
    static void Shoot(SceneRig rig, bool through)
    {
        rig.StartFromMenu(1);
        Loose(rig, through);
    }

    /// <summary>The arrow loosed on the level on show, through the target or into the torso.</summary>
    static void Loose(SceneRig rig, bool through)
    {
        var aim = through
            ? AimSearch.BestPhases(rig, 1)[0].phase
            : AimSearch.PhasesThrough(rig, rig.Parts.Fair.Ravan.Find("BodyVolume/Torso")!.Position, 1)[0].phase;
        Assert.True(AimSearch.WaitForRelease(rig, aim), "the sway never reached the phase");
        rig.Key(GameActions.Shoot);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_arrow_camera_rides_in_a_shot_that_goes_through_the_target_and_never_one_that_misses(bool through)
    {
        var rig = new SceneRig(watched: true);
        var cam = Show(rig).ArrowCamera;
        Shoot(rig, through);

        bool rode = false, held = false;
        for (int i = 0; i < 6 * 60; i++)
        {
            rig.Frame();
            if (cam.Playing) Assert.NotSame(RangeLens(rig), rig.Scene.MainCamera);
            rode |= cam.Now == ArrowCamera.Phase.Following;
            held |= cam.Now == ArrowCamera.Phase.Holding;
        }
        Assert.Equal(through, rig.Won);
        Assert.Equal((through, through, through ? 1 : 0), (rode, held, cam.Plays));
        // whatever happened, the range's view draws again and nothing covers the screen
        Assert.Same(RangeLens(rig), rig.Scene.MainCamera);
        Assert.False(Show(rig).Skip.ActiveInHierarchy);
    }

    [Fact]
    public void The_arrow_camera_lasts_under_two_seconds_and_the_win_is_not_slowed()
    {
        var rig = new SceneRig(watched: true);
        var cam = Show(rig).ArrowCamera;
        Shoot(rig, through: true);
        Assert.True(rig.RunUntil(() => cam.Playing, 4), "the camera never started");
        float began = (float)rig.Scene.Time.Time;
        Assert.True(rig.RunUntil(() => rig.Won, 2), "no win");
        float won = (float)rig.Scene.Time.Time;
        Assert.True(rig.RunUntil(() => !cam.Playing, 3), "the camera never ended");
        float ended = (float)rig.Scene.Time.Time;

        Assert.InRange(ended - began, 1.4f, 2.1f);
        Assert.InRange(won - began, 0.2f, ArrowCamera.FollowMetres / Archery.Arrowmove.Speed + 0.1f);
        Assert.Equal(1f, rig.Scene.Time.TimeScale);
    }

    public static TheoryData<bool, string?, int> Options() => new()
    {
        // watched, stored choice, plays
        { true, null, 1 },
        { true, "on", 1 },
        { true, ArrowCamera.Off, 0 },
        // a hand-edited value is not "off": the default holds
        { true, "Off", 1 },
        { true, "42", 1 },
        { true, "", 1 },
        // the headless host never plays it, whatever the option
        { false, null, 0 },
        { false, "on", 0 },
    };

    [Theory]
    [MemberData(nameof(Options))]
    public void The_option_turns_the_arrow_camera_off_and_the_headless_host_never_plays_it(bool watched, string? option, int plays)
    {
        var rig = new SceneRig(watched: watched);
        if (option is { } v) DisplaySettings.Of(rig.Scene).SetChoice(ArrowCamera.OptionName, v);
        Shoot(rig, through: true);
        rig.Run(5);

        Assert.True(rig.Won);
        Assert.Equal(plays, Show(rig).ArrowCamera.Plays);
    }

    [Fact]
    public void The_options_screen_switches_the_arrow_camera_and_says_which()
    {
        var rig = new SceneRig(watched: true);
        var d = DisplaySettings.Of(rig.Scene);
        var row = rig.Scene.Ui.FindById<Button>("options-arrow-camera")!;
        Assert.True(rig.Press("options"));
        Assert.Equal("Arrow camera: on", row.Text);
        Assert.True(rig.Press("options-arrow-camera"));
        Assert.Equal(("Arrow camera: off", "off"), (row.Text, d.Choice(ArrowCamera.OptionName)));
        Assert.True(rig.Press("options-arrow-camera"));
        Assert.Equal(("Arrow camera: on", "on"), (row.Text, d.Choice(ArrowCamera.OptionName)));
        // the save is left alone: the option is not progress
        Assert.DoesNotContain(SaveKeys.All, k => k.Contains("camera", StringComparison.OrdinalIgnoreCase));
    }

    public static TheoryData<string> SkipPresses() => ["click on Next", "Enter", "Escape", "pad A", "P"];

    [Theory]
    [MemberData(nameof(SkipPresses))]
    public void A_press_skips_the_arrow_camera_and_works_nothing_else(string press)
    {
        var rig = new SceneRig(watched: true);
        var cam = Show(rig).ArrowCamera;
        Shoot(rig, through: true);
        Assert.True(rig.RunUntil(() => cam.Now == ArrowCamera.Phase.Holding, 4), "the camera never held on the effigy");
        var s = rig.Parts.Screens;
        var input = rig.Scene.Input;
        // the result card is up under the camera, its Next where a click would land
        Assert.True(rig.Won);
        Assert.False(rig.Shown("next"));
        switch (press)
        {
            case "click on Next":
                var at = rig.Scene.Ui.RectOf(s.Buttons["next"]).Center;
                input.SetPointer(at, true);
                rig.Frame();
                Assert.False(cam.Playing, "the press did not skip");
                input.SetPointer(at, false);
                rig.Frame();
                break;
            case "Enter": rig.Key(Key.Enter); break;
            case "Escape": rig.Key(Key.Escape); break;
            case "P": rig.Key(Key.P); break;
            case "pad A":
                input.SetPadButton(PadButton.FaceDown, true);
                rig.Frame();
                input.SetPadButton(PadButton.FaceDown, false);
                rig.Frame();
                break;
        }
        rig.Frame();

        Assert.False(cam.Playing);
        Assert.Same(RangeLens(rig), rig.Scene.MainCamera);
        // still on the won level's result, not paused, not on to the next level
        Assert.True(rig.Won, press + " left the result");
        Assert.False(s.Pause.ActiveInHierarchy, press + " paused the game");
        Assert.Equal("Level 1", s.LevelNumber.Text);
        Assert.True(rig.Shown("next"));
    }

    [Fact]
    public void Fireworks_and_the_coins_flight_start_on_a_win_and_end()
    {
        var rig = new SceneRig();
        var show = Show(rig);
        var counter = rig.Parts.Screens.Coins;
        float font = counter.FontSize;
        Shoot(rig, through: false);
        rig.Run(3);
        // a miss shows nothing
        Assert.Equal((false, false), (show.Fireworks.Playing, show.CoinFlights.Flying));

        Shoot(rig, through: true);
        Assert.True(rig.RunUntil(() => rig.Won, 4), "no win");
        Assert.Equal((true, true), (show.Fireworks.Playing, show.CoinFlights.Flying));
        // the counter has the new balance before any coin lands
        Assert.Equal(0, show.CoinFlights.Landed);
        Assert.Equal("1015", counter.Text);

        bool swelled = false;
        int shownCoins = 0;
        for (int i = 0; i < (int)(FairFireworks.Length * 60) + 30; i++)
        {
            rig.Frame();
            swelled |= counter.FontSize > font;
            shownCoins = Math.Max(shownCoins, show.CoinFlights.InFlight);
            Assert.Equal("1015", counter.Text);
        }
        Assert.Equal((false, false), (show.Fireworks.Playing, show.CoinFlights.Flying));
        Assert.Equal(FairFireworks.Launches, show.Fireworks.Bursts);
        Assert.Equal(CoinFlights.Count, show.CoinFlights.Landed);
        Assert.True(swelled, "the counter never pulsed");
        Assert.True(shownCoins > 1, "the coins never showed in flight");
        // the counter as it was, and no spark or coin left over
        Assert.Equal(font, counter.FontSize);
        Assert.Equal(0, show.CoinFlights.InFlight);
        var sparks = new List<ParticleEmitter>();
        show.Fireworks.Owner.GetComponentsInChildren(sparks);
        Assert.All(sparks, e => Assert.Equal(0, e.LiveCount));
    }

    [Fact]
    public void Leaving_for_the_menu_ends_the_show_at_once()
    {
        var rig = new SceneRig(watched: true);
        var show = Show(rig);
        Shoot(rig, through: true);
        Assert.True(rig.RunUntil(() => show.ArrowCamera.Now == ArrowCamera.Phase.Holding, 4));
        // the level's own key to the menu: the veil takes it and skips, a second press leaves
        rig.Key(Key.Backspace);
        Assert.True(rig.Won);
        Assert.True(rig.Press("to-menu"));
        rig.Frame();

        Assert.Equal((false, false, false), (show.ArrowCamera.Playing, show.Fireworks.Playing, show.CoinFlights.Flying));
        Assert.Same(RangeLens(rig), rig.Scene.MainCamera);
        Assert.True(rig.Shown("play"));
    }

    [Fact]
    public void The_camera_the_fireworks_and_the_coins_allocate_nothing_a_frame()
    {
        var rig = new SceneRig(watched: true);
        var show = Show(rig);
        Shoot(rig, through: true);
        // from the arrow's second frame (its making is not steady), the camera's start included
        Assert.True(rig.RunUntil(() => rig.Scene.CountWithTag(State.ContactNames.Arrow) > 0, 2));
        rig.Frame();
        Assert.False(show.ArrowCamera.Playing, "the camera started before the measure");
        var log = rig.Scene.Log;
        long bytes = 0;
        int frames = 0;
        var seen = new HashSet<ArrowCamera.Phase>();
        // from the ride in to the last spark; a frame that writes a debug line (the hit, the ad's answer) is an event, not steady
        for (int i = 0; i < 10 * 60 && (i < 60 || show.ArrowCamera.Playing || show.Fireworks.Playing || show.CoinFlights.Flying); i++)
        {
            int lines = log.Lines.Count;
            bool won = rig.Won;
            long before = GC.GetAllocatedBytesForCurrentThread();
            rig.Frame();
            long b = GC.GetAllocatedBytesForCurrentThread() - before;
            if (log.Lines.Count != lines || won != rig.Won) continue;
            bytes += b;
            frames++;
            seen.Add(show.ArrowCamera.Now);
        }
        Assert.Equal(0, bytes);
        Assert.True(frames > 300, $"{frames} steady frames only");
        Assert.Superset(new HashSet<ArrowCamera.Phase> { ArrowCamera.Phase.Following, ArrowCamera.Phase.Holding, ArrowCamera.Phase.Returning, ArrowCamera.Phase.Idle }, seen);
    }

    /// <summary>The buttons drawn with the text "Menu", and those of them the focus or a click can reach.</summary>
    static string Menus(SceneRig rig)
    {
        var ui = rig.Scene.Ui;
        var drawn = ui.DrawList.OfType<Button>().Where(b => b.Text == "Menu").ToArray();
        return "drawn: " + string.Join(" ", drawn.Select(b => b.Id)) + "; reachable: " + string.Join(" ", drawn.Where(ui.IsShown).Select(b => b.Id));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void One_Menu_shows_on_the_result_card_and_the_levels_comes_back_after(bool win)
    {
        var rig = new SceneRig();
        Assert.Equal("drawn: ; reachable: ", Menus(rig));
        rig.StartFromMenu(1);
        Assert.Equal("drawn: menu; reachable: menu", Menus(rig));

        if (win)
        {
            Loose(rig, through: true);
            Assert.True(rig.RunUntil(() => rig.Won, 4));
        }
        else
        {
            // the last arrow into the effigy: the loss's card
            rig.Parts.Fair.Blast.SetScore(1);
            Loose(rig, through: false);
            Assert.True(rig.RunUntil(() => rig.Lost, 4));
        }
        rig.Frame();
        Assert.Equal("drawn: to-menu; reachable: to-menu", Menus(rig));

        Assert.True(rig.Press(win ? "next" : "replay"));
        rig.Frame();
        Assert.Equal("drawn: menu; reachable: menu", Menus(rig));
    }

    /// <summary>Every contact its object hears, with the frame it came in, into a list it may share.</summary>
    sealed class ContactLog : Component, ITriggerBegan
    {
        public List<string> seen = new();
        public void OnTriggerBegan(in Contact contact) =>
            seen.Add(Scene.Time.FrameCount.ToString(CultureInfo.InvariantCulture) + " " + Owner.Name + " > " + contact.Other.Name);
    }

    sealed record Run(string[] Log, string[] Stored, string[] Contacts, string Texts, int Plays, int Bursts);

    static Run Play(bool effects)
    {
        // half the ads fill: which ones the seed decides, so a show that drew on the game's numbers would change them
        var ads = new AdNetworkSettings { FillRate = 0.5f, InterstitialMinInterval = 0, InterstitialCloseDelay = 0.1f };
        var rig = new SceneRig(seed: 5, watched: effects, ads: ads);
        // the arrows' side and the target's (a hit takes the arrow away before it hears the target)
        var contacts = rig.Parts.Range.ArrowTemplate.AddComponent(new ContactLog());
        rig.Parts.Fair.Target.AddComponent(new ContactLog { seen = contacts.seen });
        var show = Show(rig);
        // off: no camera (an unwatched host) and no fireworks or coins either
        show.Fireworks.Enabled = effects;
        show.CoinFlights.Enabled = effects;
        int bursts = 0;
        var s = rig.Parts.Screens;
        // a win, a miss into the body on the next level, a second win; each card left at a set time
        void CloseAd()
        {
            if (rig.Shown(AdNetwork.CloseButtonId)) Assert.True(rig.Press(AdNetwork.CloseButtonId));
            rig.Frame();
        }
        Shoot(rig, through: true);
        rig.Run(5);
        bursts = Math.Max(bursts, show.Fireworks.Bursts);
        CloseAd();
        Assert.True(rig.Press("next"));
        rig.Run(0.5f);
        Loose(rig, through: false);
        rig.Run(3);
        Loose(rig, through: true);
        rig.Run(5);
        CloseAd();
        Assert.True(rig.Press("to-menu"));
        rig.Run(0.5f);

        var stored = SaveKeys.All.Select(k => rig.Scene.Store.HasKey(k) ? $"{k}={rig.Scene.Store.GetInt(k)}" : k + " unset").ToArray();
        string texts = string.Join(" | ", s.Coins.Text, s.Arrows.Text, s.LevelNumber.Text, s.UnlockLine.Text);
        return new Run(rig.Scene.Log.Lines.ToArray(), stored, contacts.seen.ToArray(), texts, show.ArrowCamera.Plays, bursts);
    }

    [Fact]
    public void A_seeded_game_logs_stores_and_touches_the_same_with_the_show_on_or_off()
    {
        var on = Play(effects: true);
        var off = Play(effects: false);

        // the show did play in one and not in the other
        Assert.True(on.Plays >= 1, "the arrow camera never played");
        Assert.Equal(0, off.Plays);
        Assert.Equal((true, 0), (on.Bursts > 0, off.Bursts));
        Assert.Contains(on.Contacts, c => c.Contains(State.ContactNames.Target + " > ", StringComparison.Ordinal));
        Assert.Contains(on.Log, l => l == "hogya collision");

        Assert.Equal(off.Contacts, on.Contacts);
        Assert.Equal(off.Log, on.Log);
        Assert.Equal(off.Stored, on.Stored);
        Assert.Equal(off.Texts, on.Texts);
    }
}
