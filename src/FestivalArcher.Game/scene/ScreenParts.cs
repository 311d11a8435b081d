using FestivalArcher.Engine;

namespace FestivalArcher.Game;

/// <summary>The screens' objects, labels and buttons, from the title menu to the pause.</summary>
public sealed class ScreenParts : IScenePart
{
    public SceneObject Canvas { get; internal set; } = null!;
    public SceneObject BGMenu { get; internal set; } = null!;
    public SceneObject Menu { get; internal set; } = null!;
    public SceneObject Play { get; internal set; } = null!;
    /// <summary>The title's column of entries, laid out top to bottom in the order they are added.</summary>
    public SceneObject TitleEntries { get; internal set; } = null!;
    /// <summary>The settings entries, held apart until the wiring puts them after every mode's.</summary>
    internal SceneObject TitleSettings { get; set; } = null!;
    public SceneObject Shootermenu { get; internal set; } = null!;

    public SceneObject LevelSelect { get; internal set; } = null!;
    public SceneObject[] LevelButtons { get; } = new SceneObject[GameScene.LevelCount];
    /// <summary>The lock over each level button from level 2 on.</summary>
    public SceneObject[] LockOverlays { get; } = new SceneObject[GameScene.LevelCount - 1];

    public SceneObject Hud { get; internal set; } = null!;
    public SceneObject Moves { get; internal set; } = null!;
    /// <summary>In <see cref="Moves"/>: the way to the stall, shown at the range.</summary>
    public SceneObject RangeControls { get; internal set; } = null!;
    /// <summary>In <see cref="Moves"/>: the walk buttons and the way back, shown at the stall.</summary>
    public SceneObject StallControls { get; internal set; } = null!;
    public SceneObject Actionbtns { get; internal set; } = null!;
    public Label Arrows { get; internal set; } = null!;
    public Label Coins { get; internal set; } = null!;
    public Label LaserCount { get; internal set; } = null!;
    public Label LevelNumber { get; internal set; } = null!;
    /// <summary>The badge on the grid's newest open level.</summary>
    public SceneObject NewestMark { get; internal set; } = null!;
    /// <summary>On the win card: the level the win opened, if it opened one.</summary>
    public Label UnlockLine { get; internal set; } = null!;
    /// <summary>In the laser shop: what was just bought.</summary>
    public Label LaserNote { get; internal set; } = null!;

    public SceneObject Result { get; internal set; } = null!;
    public SceneObject Playahead { get; internal set; } = null!;
    public SceneObject Gameover { get; internal set; } = null!;
    public SceneObject Replay { get; internal set; } = null!;
    public SceneObject LadderEnd { get; internal set; } = null!;

    public SceneObject Pause { get; internal set; } = null!;
    public SceneObject LaserShop { get; internal set; } = null!;
    public SceneObject Insufficient { get; internal set; } = null!;
    public SceneObject InsufficientBalance { get; internal set; } = null!;
    public SceneObject SnackMenu { get; internal set; } = null!;
    /// <summary>On the snack menu: what was just bought.</summary>
    public Label PurchaseNote { get; internal set; } = null!;
    public SceneObject Congratulations { get; internal set; } = null!;
    public SceneObject NetworkError { get; internal set; } = null!;

    public BackIntent Back { get; internal set; } = null!;

    /// <summary>Every way to the title menu: closes what is open, then resets the stage.</summary>
    public Action ToMenu { get; internal set; } = () => { };
    /// <summary>Raised first on every way to the title menu, so a mode can put back what it changed.</summary>
    public event Action? LeavingToMenu;

    internal void RaiseLeavingToMenu() => LeavingToMenu?.Invoke();

    /// <summary>Every button by its id.</summary>
    public Dictionary<string, Button> Buttons { get; } = new(StringComparer.Ordinal);

    /// <summary>A mode's entry on the title, below Play and the entries added before it; the column spaces them.</summary>
    public Button AddTitleEntry(string id, string text, InputAction? key, Rgba face) =>
        ScreensBuilder.Btn(this, TitleEntries, id, text, default, new System.Numerics.Vector2(320, 62), key, face, 26);

    /// <summary>Run the handler when the button with that id is clicked.</summary>
    public void Bind(string id, Action handler) => Buttons[id].Clicked += handler;

    /// <summary>The screen's close control, and back while it is the topmost screen, close it the same way.</summary>
    public void BindClose(string id, SceneObject screen, Action close)
    {
        Bind(id, close);
        Back.screens.Add((screen, close));
    }

    void IScenePart.Wire(GameSceneParts scene) => ScreensBuilder.Wire(this, scene);
}
