/*
 * Builds the whole game scene and quits from the title menu with a simulated pointer press and
 * release.
 */
using System.Numerics;
using FestivalArcher.Engine;

namespace FestivalArcher.Game.Tests;

public class TitleMenuTests
{
    [Fact]
    public void Quit_on_the_title_menu_asks_the_host_to_close_through_a_real_click()
    {
        var scene = new Scene();
        GameScene.Build(scene);
        scene.Frame(1f / 60);
        var quit = scene.Ui.FindById<Button>("quit")!;
        Assert.True(scene.Ui.IsShown(quit));
        var at = scene.Ui.RectOf(quit).Center;

        scene.Input.SetPointer(at, true);
        scene.Frame(1f / 60);
        // Pressing alone must not quit; the request comes once the pointer is released over the
        // button.
        Assert.False(scene.QuitRequested);
        scene.Input.SetPointer(at, false);
        scene.Frame(1f / 60);

        Assert.True(scene.QuitRequested);
    }
}
