/*
 * Checks that the controls card lists the actions that work on the screen on show and leaves out
 * those of other screens. Each test drives a whole game through SceneRig: it goes to a screen,
 * opens the card with F1, a pad button or the mouse, and reads the title and lines through Title
 * and Lines. F1 both opens and closes the card, so helpers press it in pairs to leave the screen
 * as they found it. Lines insists that the card is open, so a failed opening shows up there.
 */
using FestivalArcher.Engine;
using FestivalArcher.Game.ActionMode;
using FestivalArcher.Game.Options;

namespace FestivalArcher.Game.Tests;

/// <summary>The controls card is read from the action table, context by context, for the screen on show.</summary>
public class ControlsCardTests
{
    /// <summary>
    /// Skips lines whose owner is switched off, since they stay in the card's list without being
    /// shown. A line reads "title: keys", the form that the checks below match.
    /// </summary>
    static List<string> Lines(SceneRig rig)
    {
        var card = rig.Parts.Get<OptionsParts>().Card;
        Assert.True(card.IsOpen);
        return card.lines.Where(l => l.Owner.ActiveSelf).Select(l => l.Text).ToList();
    }

    static string Title(SceneRig rig) => rig.Scene.Ui.FindById<Label>("controls-title")!.Text;

    [Fact]
    public void The_level_card_holds_every_level_key_the_stall_the_view_and_the_swipe_among_them()
    {
        var rig = new SceneRig();
        rig.StartFromMenu(1);
        rig.Key(Key.F1);
        Assert.Equal("Controls: In a level", Title(rig));
        var lines = Lines(rig);
        foreach (var want in new[] { "Visit the stall: V, pad up", "Back to the range: R, pad down", "Look left / right: right stick, Comma/Period",
                     "Swipe off: Z", "Swipe on: N", "Shoot: Space, pad LT, pad RT", "Pause: P" })
            Assert.Contains(want, lines);
        // the menus' and the arena's own keys work elsewhere
        Assert.DoesNotContain(lines, l => l.StartsWith("Quit", StringComparison.Ordinal) || l.StartsWith("Jump", StringComparison.Ordinal));
        // If all shown lines fitted in view the counts would be equal, so a larger total proves
        // that some lie outside the visible part.
        Assert.True(lines.Count > ControlsCardLinesInView(rig), "the level's card needs its list to scroll");
    }

    /// <summary>
    /// Counts lines that are both switched on and inside the visible part of the list.
    /// </summary>
    static int ControlsCardLinesInView(SceneRig rig) =>
        rig.Parts.Get<OptionsParts>().Card.lines.Count(l => l.Owner.ActiveSelf && rig.Scene.Ui.IsInView(l));

    [Theory]
    [InlineData(GameActions.Contexts.Level, true, false, false)]
    [InlineData(GameActions.Contexts.Menus, false, true, false)]
    [InlineData(ArenaActions.Context, false, false, true)]
    public void A_new_action_of_a_context_appears_on_the_cards_of_that_contexts_screens_only(string context, bool level, bool title, bool arena)
    {
        var rig = new SceneRig();
        var wave = InputAction.Button("wave", Key.K).In(context).Titled("Wave");
        // Added to the live action table before any card is opened, so the card has to pick it up
        // from the table and not from a fixed list.
        rig.Scene.Input.Actions.Add(wave);
        // Opens the card, looks for the line and closes it again, so the next step meets the same
        // screen as before.
        bool OnCard()
        {
            rig.Key(Key.F1);
            bool on = Lines(rig).Contains("Wave: K");
            rig.Key(Key.F1);
            return on;
        }
        // One rig walks from title to arena, back to title and into a level, so the card must also
        // drop the line again when the context changes.
        Assert.Equal(title, OnCard());
        Assert.True(rig.Press("action"));
        Assert.Equal("Controls: Action mode", Open(rig));
        Assert.Equal(arena, OnCard());
        // Leaves the arena; the play button on show proves the title screen is back before a level
        // is started from it.
        rig.Key(Key.Backspace);
        Assert.True(rig.Shown("play"));
        rig.StartFromMenu(1);
        Assert.Equal(level, OnCard());
    }

    /// <summary>
    /// Returns the card's title and closes the card again, so OnCard can open it afresh.
    /// </summary>
    static string Open(SceneRig rig)
    {
        rig.Key(Key.F1);
        var title = Title(rig);
        rig.Key(Key.F1);
        return title;
    }

    [Fact]
    public void Each_screen_lists_the_shortcuts_of_its_buttons_and_the_arena_its_own_moves()
    {
        var rig = new SceneRig();
        Assert.True(rig.Press("wardrobe"));
        rig.Key(Key.F1);
        Assert.Equal("Controls: Wardrobe", Title(rig));
        var wardrobe = Lines(rig);
        // The card is closed before the shortcuts are gathered, so the wardrobe's own buttons are
        // on show again.
        rig.Key(Key.F1);
        // every shown button's shortcut is on the card, of whatever context
        var shortcuts = rig.Scene.Ui.DrawList.OfType<Button>().Where(b => b.Shortcut != null && rig.Scene.Ui.IsShown(b)).Select(b => b.Shortcut!.Title).Distinct().ToList();
        // Without a shortcut the loop below would check nothing and still pass.
        Assert.NotEmpty(shortcuts);
        foreach (var t in shortcuts) Assert.Contains(wardrobe, l => l.StartsWith(t + ":", StringComparison.Ordinal));

        rig = new SceneRig();
        Assert.True(rig.Press("action"));
        rig.Key(Key.F1);
        var arena = Lines(rig);
        // Matching up to the colon compares the whole title, so a longer title with the same
        // beginning does not count.
        foreach (var a in ArenaActions.All) Assert.Contains(arena, l => l.StartsWith(a.Title + ":", StringComparison.Ordinal));
        Assert.DoesNotContain(arena, l => l.StartsWith("Visit the stall", StringComparison.Ordinal));
    }

    /// <summary>
    /// Holds the button for one frame and releases it for another, so a later press of the same
    /// button is seen as new.
    /// </summary>
    static void Pad(SceneRig rig, PadButton button)
    {
        rig.Scene.Input.SetPadButton(button, true);
        rig.Frame();
        rig.Scene.Input.SetPadButton(button, false);
        rig.Frame();
    }

    [Theory]
    [InlineData("key", "escape")]
    [InlineData("pad", "pad B")]
    [InlineData("mouse", "backspace")]
    [InlineData("key", "pad B")]
    public void The_colour_walk_opens_its_own_card_by_key_pad_or_mouse_lets_go_of_the_round_and_closes_without_leaving(string open, string close)
    {
        var rig = new SceneRig();
        Assert.True(rig.Press("walk"));
        var walk = rig.Parts.Get<Walk.WalkParts>();
        // The card must interrupt a round already in play, otherwise the check that play stops
        // under it would prove nothing.
        Assert.True(rig.RunUntil(() => walk.HudText.Playing, 5), "the round never started");

        switch (open)
        {
            case "key": rig.Key(Key.F1); break;
            case "pad": Pad(rig, PadButton.Select); break;
            default: Assert.True(rig.Press("walk-controls"), "no Controls on the walk's HUD"); break;
        }
        Assert.Equal("Controls: Colour walk", Title(rig));
        var lines = Lines(rig);
        // The walk's table is filtered by context, so only actions of the walk's own context are
        // required on the card.
        foreach (var a in Walk.WalkActions.All.Where(a => a.Context == Walk.WalkActions.Context))
            Assert.Contains(lines, l => l.StartsWith(a.Title + ":", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.StartsWith("Visit the stall", StringComparison.Ordinal) || l.StartsWith(ArenaActions.Jump.Title + ":", StringComparison.Ordinal));
        // the mouse is free to scroll and close the card, and the keys do not walk under it
        Assert.False(walk.HudText.Playing);

        switch (close)
        {
            case "escape": rig.Key(Key.Escape); break;
            case "backspace": rig.Key(Key.Backspace); break;
            default: Pad(rig, PadButton.FaceRight); break;
        }
        Assert.False(rig.Parts.Get<OptionsParts>().Card.IsOpen);
        Assert.False(rig.Parts.Screens.Back.Paused, "closing the card paused the round");
        // The closing keys can also act on the screen beneath, as Backspace leaves the arena, so
        // the press must close the card and go no further: the round is neither paused nor left,
        // and play resumes.
        Assert.True(walk.Running && walk.HudText.Playing, "closing the card left the round");
    }
}
