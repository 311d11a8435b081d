/*
 * Checks what an arrow of the classic mode does when it flies, strikes something or enters a
 * teleporter. Fixture builds a scene around a Raavanblast, which holds the panels, the label and
 * the static score counter, and sets that counter. A test then makes loose arrows and calls
 * OnTriggerBegan itself instead of letting colliders meet, so what was met is exactly what the
 * test chose. Results are read from the counter, the panels and the arrow's own state.
 */
using System.Numerics;
using FestivalArcher.Engine;

namespace FestivalArcher.Game.Tests;

public class ArrowmoveTests
{
    const float Dt = 1f / 60f;

    /// <summary>
    /// What Fixture hands back, so that tests can look at the panels and the label after a contact.
    /// </summary>
    sealed class Range
    {
        public Scene Scene = null!;
        public Raavanblast Effigy = null!;
        public Label Scoretext = null!;
        public SceneObject Gameover = null!, Replay = null!, Level = null!, Actionbtns = null!;
    }

    static Range Fixture(int score)
    {
        GameStatics.Reset();
        var scene = new Scene();
        var r = new Range
        {
            Scene = scene,
            Gameover = scene.Create("gameover"),
            Replay = scene.Create("replay"),
            Level = scene.Create("level"),
            Actionbtns = scene.Create("Actionbtns"),
        };
        // The three panels start hidden and the action buttons shown, so a lost level shows up as
        // all four flipped.
        r.Gameover.SetActive(false);
        r.Replay.SetActive(false);
        r.Level.SetActive(false);
        r.Actionbtns.AddComponent(new ActionButtons());
        r.Scoretext = scene.Create("score").AddComponent(new Label());
        r.Effigy = scene.Create("effigy").AddComponent(new Raavanblast
        {
            gameover = r.Gameover,
            replay = r.Replay,
            level = r.Level,
            Actionbtns = r.Actionbtns,
            scoretext = r.Scoretext,
        });
        // The effigy gets its first frame before the counter is set, so its own start cannot
        // overwrite the score the test asked for.
        scene.Frame(Dt);
        r.Effigy.SetScore(score);
        return r;
    }

    /// <summary>
    /// Copies a template that is itself never placed in the scene, so counting by tag finds just
    /// the copies.
    /// </summary>
    static Arrowmove LooseArrow(Scene scene, Quaternion rotation = default)
    {
        var template = new SceneObject("arrow") { Tag = "Arrow" };
        template.AddComponent(new Arrowmove());
        // The default Quaternion is all zeros and not a rotation, so a caller who gives none gets
        // the identity.
        var copy = scene.Instantiate(template, Vector3.Zero, rotation == default ? Quaternion.Identity : rotation);
        return copy.GetComponent<Arrowmove>()!;
    }

    /// <summary>
    /// An object with just a name and a tag, the two things a contact is judged by here.
    /// </summary>
    static SceneObject Other(Scene scene, string name, string tag)
    {
        var o = scene.Create(name);
        o.Tag = tag;
        return o;
    }

    /// <summary>
    /// Counter and label have separate columns because they can differ: a hit on "target" takes 10
    /// to 11 while the label still reads "10". A body hit at 1 gives 0, sticks the arrow and loses
    /// the level. The last two rows show that a counter at 0 or below loses whatever was met, with
    /// -3 ending at 0.
    /// </summary>
    [Theory]
    // what was met                      counter  after  label  stuck  removed  lost
    [InlineData("body", "meshraavan", 10, 9, "9", true, false, false)]
    [InlineData("body", "meshraavan", 1, 0, "0", true, false, true)]
    [InlineData("target", "Untagged", 10, 11, "10", false, false, false)]
    [InlineData("target", "Untagged", 1, 2, "1", false, false, false)]
    [InlineData("backstop", "backstoparrow", 10, 10, "10", true, false, false)]
    [InlineData("backstop", "backstoparrow", 1, 1, "1", true, false, false)]
    [InlineData("tele", "teleporter", 10, 9, "9", false, true, false)]
    [InlineData("tele", "teleporter", 1, 0, "0", false, true, true)]
    [InlineData("bottle", "Untagged", 10, 10, "10", false, false, false)]
    [InlineData("bottle", "Untagged", 0, 0, "0", false, false, true)]
    [InlineData("arrow", "Arrow", -3, 0, "0", false, false, true)]
    public void A_contact_is_routed_by_the_other_objects_tag_or_name(
        string name, string tag, int score, int after, string label, bool stuck, bool removed, bool lost)
    {
        var r = Fixture(score);
        var arrow = LooseArrow(r.Scene);
        r.Scene.Frame(Dt);
        // Lines from setup are dropped so that the arrow's own line can be expected first.
        r.Scene.Log.Clear();

        arrow.OnTriggerBegan(new Contact(Other(r.Scene, name, tag), null!, null!, Vector3.Zero));
        // Removal and the other results are judged after one more frame, not straight after the
        // contact.
        r.Scene.Frame(Dt);

        Assert.Equal(after, Raavanblast.score);
        Assert.Equal(label, r.Scoretext.Text);
        Assert.Equal("Arrow shotttttt", r.Scene.Log.Lines[0]);
        // A stuck arrow is one that has stopped moving but still exists; a removed one is
        // destroyed instead.
        Assert.Equal(stuck, !arrow.shouldmove);
        Assert.Equal(removed, arrow.Owner.Destroyed);
        Assert.Equal(lost, r.Gameover.ActiveSelf);
        Assert.Equal(lost, r.Replay.ActiveSelf);
        Assert.Equal(lost, r.Level.ActiveSelf);
        Assert.Equal(!lost, r.Actionbtns.ActiveSelf);
    }

    [Fact]
    public void Ten_strikes_on_the_body_from_ten_lose_the_level_on_the_tenth_only()
    {
        var r = Fixture(10);
        var body = Other(r.Scene, "body", "meshraavan");
        for (int i = 1; i <= 10; i++)
        {
            // A new arrow for each strike, since the one before has stuck in the body.
            var arrow = LooseArrow(r.Scene);
            r.Scene.Frame(Dt);
            arrow.OnTriggerBegan(new Contact(body, null!, null!, Vector3.Zero));
            Assert.Equal(10 - i, Raavanblast.score);
            // No frame runs after the contact, so the loss must show within the call itself: at
            // strike 9 the counter is 1, at strike 10 it is 0.
            Assert.True(r.Gameover.ActiveSelf == (i == 10), $"game over after strike {i}");
        }
        Assert.False(r.Actionbtns.ActiveSelf);
    }

    [Fact]
    public void An_arrow_that_meets_nothing_flies_5_units_a_second_along_its_own_minus_x()
    {
        var r = Fixture(10);
        // Turned about two axes, so flight along the world's x instead of the arrow's own would
        // end far from the expected point. The distance is 5 × 120 / 60 = 10 units.
        var turned = Quaternion.CreateFromYawPitchRoll(MathF.PI / 3, 0.2f, 0);
        var arrow = LooseArrow(r.Scene, turned);
        for (int i = 0; i < 120; i++) r.Scene.Frame(Dt);

        // a copy made between frames runs its first frame the next frame: 120 frames of flight
        var expected = Vector3.Transform(-Vector3.UnitX, turned) * Arrowmove.Speed * 120 * Dt;
        Assert.True(Vector3.Distance(expected, arrow.Owner.Position) < 1e-3f, $"{arrow.Owner.Position} vs {expected}");
        // The dot product of two equal rotations is 1, so this shows that the arrow did not turn
        // in flight.
        Assert.True(Quaternion.Dot(turned, arrow.Owner.Rotation) > 0.99999f);
    }

    [Fact]
    public void A_teleporter_entry_that_loses_the_level_still_releases_one_arrow_at_the_exit()
    {
        // With the counter at 1 the teleporter's cost of one brings it to 0, so the loss and the
        // release fall on the same contact.
        var r = Fixture(1);
        var template = new SceneObject("arrow") { Tag = "Arrow" };
        template.AddComponent(new Arrowmove());
        var exit = r.Scene.Create("exit");
        exit.Position = new Vector3(4, 1, 2);
        exit.Rotation = Quaternion.CreateFromYawPitchRoll(1f, 0, 0);
        var portal = Other(r.Scene, "tele", "teleporter");
        var teleporter = portal.AddComponent(new teleport2 { arrow = template, spawnPoint = exit });
        var entering = LooseArrow(r.Scene);
        r.Scene.Frame(Dt);

        // both sides of the one contact
        teleporter.OnTriggerBegan(new Contact(entering.Owner, null!, null!, Vector3.Zero));
        // The two handlers share the work: the teleporter's releases the new arrow, the entering
        // arrow's takes one from the counter and removes itself.
        entering.OnTriggerBegan(new Contact(portal, null!, null!, Vector3.Zero));
        r.Scene.Frame(Dt);

        Assert.True(entering.Owner.Destroyed);
        var left = r.Scene.FindAllWithTag("Arrow");
        // Exactly one may remain: two would mean the entering arrow survived or a second was
        // released, none that the loss stopped the release.
        var released = Assert.Single(left);
        Assert.True(released.GetComponent<Arrowmove>()!.shouldmove);
        // The new arrow may already have flown for a frame, 5 / 60 or about 0.08 units, which the
        // tolerance of 0.2 allows for.
        Assert.True(Vector3.Distance(exit.Position, released.Position) < 0.2f);
        Assert.True(Quaternion.Dot(exit.Rotation, released.Rotation) > 0.99999f);
        Assert.Equal(0, Raavanblast.score);
        Assert.True(r.Gameover.ActiveSelf);
        Assert.Contains("teleported", r.Scene.Log.Lines);
    }

    [Fact]
    public void A_teleporter_ignores_anything_that_is_not_an_arrow()
    {
        var r = Fixture(10);
        var template = new SceneObject("arrow") { Tag = "Arrow" };
        var teleporter = r.Scene.Create("tele").AddComponent(new teleportcollision { arrow = template, spawnPoint = r.Scene.Create("exit") });
        r.Scene.Frame(Dt);
        teleporter.OnTriggerBegan(new Contact(Other(r.Scene, "dummyboy", "Player"), null!, null!, Vector3.Zero));
        r.Scene.Frame(Dt);
        // Zero also depends on the template staying outside the scene, as it carries the Arrow tag
        // too.
        Assert.Equal(0, r.Scene.CountWithTag("Arrow"));
    }
}
