using FestivalArcher.Engine;

namespace FestivalArcher.Game;

/// <summary>Builds the play scene in code.</summary>
public static class GameScene
{
    public static void Build(Scene scene)
    {
        var canvas = scene.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var menu = scene.Create("Menu", canvas);
        menu.AddComponent(new Panel { Anchor = Anchor.Stretch, Color = new Rgba(30, 18, 48, 230) });
        var title = scene.Create("Title", menu);
        title.AddComponent(new Label { Id = "title", Text = "Festival Archer", FontSize = 64, Offset = new(0, -180), Size = new(900, 90), Color = new Rgba(255, 200, 90) });
        var play = scene.Create("Play", menu);
        var playButton = play.AddComponent(new Button { Id = "play", Text = "Play", Shortcut = Key.Enter, Offset = new(0, 0), Size = new(320, 80) });
        var quit = scene.Create("Quit", menu);
        var quitButton = quit.AddComponent(new Button { Id = "quit", Text = "Quit", Offset = new(0, 110), Size = new(320, 80), Color = new Rgba(90, 60, 120) });
        quitButton.Clicked += scene.Quit;
        playButton.Clicked += () => scene.Log.Log("play");
    }
}
