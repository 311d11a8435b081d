/*
 * Tests how the fair's buttons walk and turn the figure, how the stall stops it, and how the
 * camera goes to the stall view and back. Each test builds its own FairStage, calls the button
 * methods on Blast directly and runs simulated time before measuring. The expected numbers rest on
 * a walk of 1 unit a second and a turn of 50° a second. Press turns the words of a data row into
 * button calls, and Wall puts an obstacle in the figure's path.
 */
using System.Numerics;
using FestivalArcher.Engine;
using FestivalArcher.Game.Fairground;

namespace FestivalArcher.Game.Tests;

public class FairWalkTests
{
    // held buttons, seconds, frame time; movement along the figure's own x, and turn in degrees
    [Theory]
    [InlineData("forward", 2.0f, 1f / 60, -2.0f, 0f)]
    [InlineData("forward", 2.0f, 1f / 20, -2.0f, 0f)]
    [InlineData("backward", 1.5f, 1f / 60, 1.5f, 0f)]
    [InlineData("forward backward", 2.0f, 1f / 60, 0f, 0f)]
    [InlineData("right", 1.8f, 1f / 60, 0f, 90f)]
    [InlineData("right", 1.8f, 1f / 30, 0f, 90f)]
    [InlineData("left", 1.8f, 1f / 60, 0f, -90f)]
    [InlineData("right left", 1.0f, 1f / 60, 0f, 0f)]
    public void Held_buttons_walk_and_turn_the_figure_in_its_own_frame(string held, float seconds, float dt, float alongX, float turn)
    {
        var s = new FairStage();
        var start = s.Boy.Position;
        var startRotation = s.Boy.Rotation;
        float startYaw = FairStage.Yaw(s.Boy);
        Press(s.Blast, held, true);
        s.Run(seconds, dt);
        Press(s.Blast, held, false);
        // Taken after the release, so the extra half second below shows whether any motion
        // outlives the button.
        var end = s.Boy.Position;
        s.Run(0.5f);

        // Undoing the start rotation turns the world movement into the figure's own axes, where
        // forward is -x, so the expected value does not depend on its starting heading.
        var moved = Vector3.Transform(end - start, Quaternion.Inverse(startRotation));
        FairStage.Near(new Vector3(alongX, 0, 0), moved, 2e-3f);
        // 1.8 s at 50° a second is 90°. The wrap keeps the difference right when the heading
        // crosses 180.
        Assert.Equal(turn, MathUtil.Wrap180(FairStage.Yaw(s.Boy) - startYaw), 2);
        FairStage.Near(end, s.Boy.Position, 1e-6f); // released: still
    }

    [Fact]
    public void Turning_while_walking_curves_the_path()
    {
        var s = new FairStage();
        var start = s.Boy.Position;
        s.Blast.Moveforwardbuttonpressed();
        s.Blast.Rightrotatebuttonpressed();
        s.Run(1.8f);

        // a quarter circle of radius 1 / (50° in radians): its chord, not the 1.8 walked
        float radius = 1f / (50f * MathUtil.Deg2Rad);
        // 1.8 s turns the figure 90°. The radius is about 1.146, so the chord is about 1.62,
        // compared to one decimal place.
        Assert.Equal(radius * MathF.Sqrt(2), Vector3.Distance(start, s.Boy.Position), 1);
        Assert.Equal(start.Y, s.Boy.Position.Y, 4);
    }

    static SceneObject Wall(FairStage s, string tag)
    {
        // across the figure's path, 1.5 units ahead along its local -x
        var wall = s.Scene.Create("wall");
        wall.Tag = tag;
        // Turned with the figure so that its thin side, 0.5 deep, faces the walk; the 20 units of
        // width keep a curving path from going round it.
        wall.Rotation = s.Boy.Rotation;
        wall.Position = s.Boy.TransformPoint(new Vector3(-1.5f, 0, 0));
        wall.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 2, 20) });
        return wall;
    }

    /// <summary>
    /// The tag match is exact: a capital letter makes the wall an ordinary object, which neither
    /// opens the menu nor stops the walk.
    /// </summary>
    [Theory]
    [InlineData("samosamenu", true)]
    [InlineData("Samosamenu", false)]
    [InlineData("Untagged", false)]
    public void Walking_into_the_stall_opens_the_menu_and_stops_only_the_forward_walk(string tag, bool stall)
    {
        var s = new FairStage();
        var menu = s.Scene.Create("snackshopmenu");
        menu.SetActive(false);
        s.Boy.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 1.8f, 0.5f) });
        s.Boy.AddComponent(new Detectshopmenu { snackshopmenu = menu });
        Wall(s, tag);
        var start = s.Boy.Position;

        s.Blast.Moveforwardbuttonpressed();
        s.Blast.Movebackwardbuttonpressed();
        // Pressing and releasing back while forward is held must leave the forward walk running.
        s.Blast.Movebackwardbuttonreleased();
        s.Blast.Leftrotatebuttonpressed();
        // Half a second of turning leaves the figure 25° off square to the wall; the rest of the
        // walk is straight.
        s.Run(0.5f);
        s.Blast.Leftrotatebuttonreleased();
        s.Run(2f);

        Assert.Equal(stall, menu.ActiveSelf);
        Assert.Equal(!stall, s.Blast.furthermove);
        float walked = Vector3.Distance(start, s.Boy.Position);
        // An untagged wall does not block the figure. The bent path of 2.5 units ends about 2.49
        // from the start, so 2.4 shows that it went through.
        if (!stall) { Assert.True(walked > 2.4f, $"walked {walked}"); return; }

        // stopped at the stall while the button is still held; turning still works
        Assert.InRange(walked, 0.9f, 1.2f);
        var stopped = s.Boy.Position;
        s.Blast.Rightrotatebuttonpressed();
        float yaw = FairStage.Yaw(s.Boy);
        s.Run(0.5f);
        Assert.True(s.Blast.rightrotate);
        // The turn of 25° right cancels the earlier one to the left, so the figure is square to
        // the wall again for the steps below.
        Assert.Equal(25f, MathUtil.Wrap180(FairStage.Yaw(s.Boy) - yaw), 1);
        FairStage.Near(stopped, s.Boy.Position, 1e-5f);

        // the back walk was never stopped; a new forward press walks on
        s.Blast.Rightrotatebuttonreleased();
        s.Blast.Movebackwardbuttonpressed();
        s.Run(0.5f);
        s.Blast.Movebackwardbuttonreleased();
        Assert.Equal(0.5f, Vector3.Distance(stopped, s.Boy.Position), 2);
        var backedOff = s.Boy.Position;
        s.Blast.Moveforwardbuttonpressed();
        s.Run(0.25f);
        // Only half of the 0.5 backed off is walked again, so the figure stays short of the stall
        // and is not stopped a second time.
        Assert.Equal(0.25f, Vector3.Distance(backedOff, s.Boy.Position), 2);
    }

    [Fact]
    public void The_stall_view_rides_with_the_figure_and_back_to_the_range_keeps_nothing_of_it()
    {
        var s = new FairStage();
        var camRotation = s.Cam.Rotation;
        // Read before the visit, because Shoppingplace moves the camera under the figure and its
        // local pose then has another parent.
        var homeLocal = (s.Cam.LocalPosition, s.Cam.LocalRotation);

        s.Blast.Shoppingplace();
        FairStage.Near(Raavanblast.StallView, s.Cam.Position);
        Assert.True(Quaternion.Dot(camRotation, s.Cam.Rotation) > 0.99999f, "rotation unchanged");
        Assert.Same(s.Boy, s.Cam.Parent);

        var offset = s.Cam.Position - s.Boy.Position;
        s.Blast.Moveforwardbuttonpressed();
        s.Blast.Rightrotatebuttonpressed();
        s.Run(1f);
        s.Blast.Moveforwardbuttonreleased();
        s.Blast.Rightrotatebuttonreleased();
        // As a child of the figure the camera swings round it, so the offset changes direction but
        // keeps its length.
        Assert.Equal(offset.Length(), (s.Cam.Position - s.Boy.Position).Length(), 3);
        // A turn of 50° gives a dot product of cos 25°, about 0.91, well below the limit.
        Assert.False(Quaternion.Dot(camRotation, s.Cam.Rotation) > 0.999f, "the camera turned with the figure");

        s.Blast.Shoppingplace(); // a second visit from the figure's view still goes home afterwards
        s.Blast.BackToRange();
        Assert.Same(s.CamRig, s.Cam.Parent);
        // Compared exactly: the saved local pose has to come back as it was, not be worked out
        // again from world values.
        Assert.Equal(homeLocal, (s.Cam.LocalPosition, s.Cam.LocalRotation));
        var home = s.Cam.Position;
        s.Blast.Moveforwardbuttonpressed();
        s.Run(1f);
        Assert.Equal(home, s.Cam.Position);
        s.Blast.BackToRange(); // not at the stall: nothing to undo
        Assert.Equal(home, s.Cam.Position);
    }

    [Fact]
    public void Unset_references_and_missing_registrations_are_debug_lines()
    {
        var s = new FairStage();
        // Cleared after the stage has run its first frame, so the later calls themselves have to
        // cope with the missing references.
        s.Blast.dummyboy = null;
        s.Blast.insufficientbalance = null;
        var menuless = s.Scene.Create("boy").AddComponent(new Detectshopmenu());
        var stall = s.Scene.Create("stall");
        stall.Tag = Detectshopmenu.Stall;

        s.Blast.Moveforwardbuttonpressed();
        s.Run(0.5f);
        s.Blast.Shoppingplace();
        // Without a figure the camera still moves to the stall view, but it stays under its own
        // rig.
        FairStage.Near(Raavanblast.StallView, s.Cam.Position);
        Assert.Same(s.CamRig, s.Cam.Parent);
        s.Blast.BackToRange();
        Assert.Same(s.CamRig, s.Cam.Parent);
        // The handler is called directly, so no colliders or walking are needed. The walk is
        // stopped even though there is no menu to open.
        menuless.OnCollisionBegan(new Contact(stall, null!, null!, default));
        Assert.False(s.Blast.furthermove);
        // Taking away the whole balance leaves 0 coins, so the purchase is refused and looks for
        // the missing balance panel.
        Raavanblast.TryChangeCoins(s.Scene, -Raavanblast.coinscore);
        s.Blast.Samosabuy();

        Characterpositioning.instancecp = null;
        s.Blast.Shoppingplace();
        // With no registered controller the same contact can only log that the walk was not
        // stopped. The next FairStage resets the statics.
        Raavanblast.instance = null;
        menuless.OnCollisionBegan(new Contact(stall, null!, null!, default));

        string[] lines =
        [
            "dummyboy not set, nothing walks", "dummyboy not set, camera stays at the stall",
            "snackshopmenu not set, no snack menu", "you dont have enough coin",
            "insufficientbalance not set, no balance panel", "Characterpositioning not registered, camera unchanged",
            "Raavanblast not registered, walk not stopped",
        ];
        foreach (var line in lines) Assert.True(s.Logged(line), line);
    }

    static void Press(Raavanblast b, string held, bool down)
    {
        foreach (var button in held.Split(' '))
        {
            // The switch only picks the method, which is called below. An unknown word throws, so
            // a misspelt data row fails instead of pressing nothing.
            Action press = (button, down) switch
            {
                ("forward", true) => b.Moveforwardbuttonpressed,
                ("forward", false) => b.Moveforwardbuttonreleased,
                ("backward", true) => b.Movebackwardbuttonpressed,
                ("backward", false) => b.Movebackwardbuttonreleased,
                ("right", true) => b.Rightrotatebuttonpressed,
                ("right", false) => b.Rightrotatebuttonreleased,
                ("left", true) => b.Leftrotatebuttonpressed,
                ("left", false) => b.Leftrotatebuttonreleased,
                _ => throw new ArgumentException(button),
            };
            press();
        }
    }
}
