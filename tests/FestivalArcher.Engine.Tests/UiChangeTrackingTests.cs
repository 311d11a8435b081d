/*
 * Checks that a panel's SubtreeVersion rises when something drawn beneath it changes and stays put
 * otherwise. Fixture builds a small widget tree and runs one frame; each test then notes the
 * versions, acts on the tree and compares. DrawnChanges supplies the actions that must raise the
 * version, while the other tests cover rewriting equal values, live labels and changes made under
 * a hidden panel.
 */
using System.Numerics;
using FestivalArcher.Engine;
using Xunit;

namespace FestivalArcher.Engine.Tests;

/// <summary>Hosts keep a picture of a panel while its subtree's version stands still: it must move on every drawn change, and only then.</summary>
public class UiChangeTrackingTests
{
    /// <summary>
    /// Root holds Card, which holds the label and the button; Other stands beside Root under the
    /// same canvas. A change in the card must therefore reach Card and Root but not Other.
    /// </summary>
    public sealed class Fixture
    {
        public readonly Scene Scene = new();
        public readonly Panel Root, Card, Other;
        public readonly Label Label;
        public readonly Button Button;
        public readonly SceneObject CardObject, LabelObject;

        public Fixture()
        {
            var canvas = Scene.Create("Canvas");
            canvas.AddComponent(new Canvas());
            var root = Scene.Create("Root", canvas);
            Root = root.AddComponent(new Panel { Anchor = Anchor.Stretch });
            CardObject = Scene.Create("Card", root);
            Card = CardObject.AddComponent(new Panel { Size = new Vector2(300, 200) });
            LabelObject = Scene.Create("Label", CardObject);
            Label = LabelObject.AddComponent(new Label { Text = "3" });
            Button = Scene.Create("Button", CardObject).AddComponent(new Button { Id = "b", Text = "Go" });
            Other = Scene.Create("Other", canvas).AddComponent(new Panel());
            // One frame runs before versions are read, so the work of building the tree does not
            // count as a change.
            Scene.Frame(1 / 60f);
        }
    }

    /// <summary>
    /// Each action gets a fresh fixture. The name goes into the failure message, and "label moved
    /// out" is also compared by text in the test, so renaming that entry means changing both
    /// places. Destroying is followed by a frame, whereas the other actions must show in the
    /// version at once.
    /// </summary>
    public static TheoryData<string, Action<Fixture>> DrawnChanges => new()
    {
        { "label text", f => f.Label.Text = "2" },
        { "label colour", f => f.Label.Color = new Rgba(1, 2, 3) },
        { "label font size", f => f.Label.FontSize = 40 },
        { "button colour", f => f.Button.Color = new Rgba(9, 9, 9) },
        { "button text colour", f => f.Button.TextColor = new Rgba(9, 9, 9) },
        { "button text", f => f.Button.Text = "Stop" },
        { "card offset", f => f.Card.Offset = new Vector2(5, 0) },
        { "card border", f => f.Card.Border = Rgba.White },
        { "label hidden", f => f.LabelObject.SetActive(false) },
        { "label component disabled", f => f.Label.Enabled = false },
        { "widget added", f => f.Scene.Create("New", f.CardObject).AddComponent(new Label { Text = "new" }) },
        { "widget destroyed", f => { f.Scene.Destroy(f.LabelObject); f.Scene.Frame(1 / 60f); } },
        { "label moved out", f => f.LabelObject.SetParent(f.Other.Owner) },
    };

    [Theory]
    [MemberData(nameof(DrawnChanges))]
    public void A_drawn_change_moves_the_version_of_every_panel_above_it_and_no_other(string what, Action<Fixture> change)
    {
        var f = new Fixture();
        int root = f.Root.SubtreeVersion, card = f.Card.SubtreeVersion, other = f.Other.SubtreeVersion;
        change(f);
        Assert.True(f.Root.SubtreeVersion > root, what + ": the outer panel");
        Assert.True(f.Card.SubtreeVersion > card, what + ": the card");
        // Moving the label out puts it under Other, whose picture changes too, so that case is
        // exempt from the check that Other stands still.
        if (what != "label moved out") Assert.Equal(other, f.Other.SubtreeVersion);
    }

    [Fact]
    public void Frames_and_writes_of_the_same_values_leave_every_version_alone()
    {
        var f = new Fixture();
        int root = f.Root.SubtreeVersion;
        for (int i = 0; i < 30; i++)
        {
            // These writes repeat the fixture's own values, "3" and 300 by 200, so a setter that
            // counted every assignment would raise the version 30 times.
            f.Label.Text = "3";
            f.Card.Size = new Vector2(300, 200);
            f.Button.Color = f.Button.Color;
            f.CardObject.SetActive(true);
            f.Scene.Frame(1 / 60f);
        }
        // a click lights the button up, but that is drawn live, not kept
        Assert.True(f.Scene.Ui.Tap("b", () => f.Scene.Frame(1 / 60f)));
        Assert.Equal(root, f.Root.SubtreeVersion);

        // a live counter is drawn afresh every frame: its ticks leave the kept picture alone
        f.Label.Live = true;
        Assert.True(f.Root.SubtreeVersion > root, "becoming live takes it out of the picture");
        // Turning Live on raises the version once, so a new baseline is needed before checking
        // that the texts "0" to "4" leave it alone.
        root = f.Root.SubtreeVersion;
        for (int i = 0; i < 5; i++) f.Label.Text = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(root, f.Root.SubtreeVersion);
    }

    [Fact]
    public void A_change_below_an_inactive_panel_is_still_counted_for_when_it_shows_again()
    {
        var f = new Fixture();
        // Hiding comes before the baseline is read, so only the text change and the showing fall
        // within the compared span.
        f.Root.Owner.SetActive(false);
        int root = f.Root.SubtreeVersion;
        f.Label.Text = "1";
        f.Root.Owner.SetActive(true);
        Assert.True(f.Root.SubtreeVersion > root);
    }
}
