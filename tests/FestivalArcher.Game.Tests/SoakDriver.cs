using FestivalArcher.Engine;

namespace FestivalArcher.Game.Tests;

/// <summary>
/// A seeded player who presses whatever button is shown and any of the game's keys at random,
/// never quit, and fails as soon as no control has been shown for twelve seconds.
/// </summary>
internal sealed class SoakDriver
{
    /// <summary>Every key the game answers to except quit.</summary>
    public static readonly Key[] Keys = Array.ConvertAll(
    [
        GameActions.Back, GameActions.Pause, GameActions.Shoot, GameActions.Laser, GameActions.Confirm, GameActions.ToMenu,
        GameActions.GridLeft, GameActions.GridRight, GameActions.GridUp, GameActions.GridDown,
        GameActions.Buy, GameActions.WatchAd, GameActions.Dismiss, GameActions.Help, GameActions.OpenOptions,
    ], a => a.DefaultKey);

    /// <summary>Controls that leave the screen the player is on; pressed less often, so levels last long enough to be won or lost.</summary>
    static readonly string[] Leaving = ["menu", "to-menu", "pause-menu", "levels-back", "laser-shop-close"];

    const float StuckSeconds = 12;

    readonly SceneRig rig;
    readonly GameRandom random;
    readonly List<Button> shown = new();
    int withoutSince = -1;
    string lastPressed = "";

    public SoakDriver(SceneRig rig, int seed)
    {
        this.rig = rig;
        random = new GameRandom(seed);
    }

    /// <summary>Ids of every button pressed so far.</summary>
    public HashSet<string> Pressed { get; } = new(StringComparer.Ordinal);
    public HashSet<Key> KeysPressed { get; } = new();
    public int Frames { get; private set; }

    /// <summary>
    /// Play until <paramref name="frames"/> frames have run in all, calling <paramref name="check"/>
    /// after every step (one frame, or the two of a press). About one key and one and a half
    /// presses a second; of the leaving ones only one in six goes through.
    /// </summary>
    public void Run(int frames, System.Action? check = null)
    {
        while (Frames < frames)
        {
            int roll = random.Range(0, 120);
            // looking at every widget costs; look every few frames, and before each press
            if (roll < 5 || Frames % 30 == 0) LookAtScreen();

            if (roll < 2)
            {
                var key = Keys[random.Range(0, Keys.Length)];
                if ((key == GameActions.ToMenu.DefaultKey || key == GameActions.Back.DefaultKey) && random.Range(0, 6) != 0) key = GameActions.Shoot.DefaultKey;
                KeysPressed.Add(key);
                lastPressed = key.ToString();
                rig.Key(key);
                Frames += 2;
            }
            else if (roll < 5 && shown.Count > 0)
            {
                var b = shown[random.Range(0, shown.Count)];
                // the options screen's forty key rows would hold the player there for most of the run
                if (rig.Parts.Screens.Buttons.TryGetValue("options-back", out var back) && rig.Scene.Ui.IsShown(back) && random.Range(0, 4) == 0) b = back;
                if (Array.IndexOf(Leaving, b.Id) >= 0 && random.Range(0, 6) != 0)
                {
                    rig.Frame();
                    Frames++;
                }
                else
                {
                    lastPressed = b.Id;
                    Pressed.Add(b.Id);
                    Assert.True(rig.Press(b.Id), $"'{b.Id}' was shown but could not be pressed");
                    Frames += 2;
                }
            }
            else
            {
                rig.Frame();
                Frames++;
            }
            check?.Invoke();
        }
    }

    void LookAtScreen()
    {
        var ui = rig.Scene.Ui;
        shown.Clear();
        foreach (var w in ui.AllWidgets)
            if (w is Button b && b.IsActiveAndEnabled && b.Id.Length > 0 && b.Id != "quit" && ui.IsShown(b) && ui.IsInView(b)) shown.Add(b);
        if (shown.Count == 0)
        {
            if (withoutSince < 0) withoutSince = Frames;
            Assert.True(Frames - withoutSince < StuckSeconds * 60, $"no control shown for {StuckSeconds} s at frame {Frames}, after '{lastPressed}'");
        }
        else withoutSince = -1;
    }
}
