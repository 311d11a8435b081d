using System.Numerics;
using FestivalArcher.Engine;

namespace FestivalArcher.Game.Options;

/// <summary>
/// Builds the options screen and the controls card above every other screen, loads the saved
/// keys, and wires the title's and the pause's entries to them.
/// </summary>
public static class OptionsBuilder
{
    static readonly Rgba Card = ScreensBuilder.Card, Gold = ScreensBuilder.Gold, Calm = ScreensBuilder.Calm;
    // darker than a message's veil: the keys table reads over any screen
    static readonly Rgba Dim = new(10, 6, 24, 235);
    static readonly Rgba Row = new(60, 50, 100);

    public static OptionsParts Build(GameSceneParts parts)
    {
        var p = parts.Screens;
        var scene = parts.Scene;
        var controls = new Controls(scene.Input.Actions, scene.Log, scene.Services.Get<BindingsFile>());
        controls.Load();

        var root = Group(p.Canvas, "Options", active: false);
        root.AddComponent(new Panel { Anchor = Anchor.Stretch, Color = Dim, BlocksInput = true });
        Group(root, "Card").AddComponent(new Panel { Size = new Vector2(1200, 660), Color = Card, Border = Gold });
        var screen = root.AddComponent(new OptionsScreen { controls = controls });
        Text(root, "options-title", "Options", new Vector2(0, -295), new Vector2(300, 50), 40, Gold);

        // ---- the window and the sound, on the left ----
        Text(root, "options-volume-caption", "Volume", new Vector2(-500, -225), new Vector2(120, 40), 24, Rgba.White);
        screen.volume = Group(root, "options-volume").AddComponent(new Slider { Id = "options-volume", Offset = new Vector2(-300, -225), Size = new Vector2(260, 26) });
        screen.volume.ValueChanged += screen.SetVolume;
        screen.volumeText = Text(root, "options-volume-value", "", new Vector2(-125, -225), new Vector2(80, 40), 24, Rgba.White);
        screen.mute = Btn(p, root, "options-mute", new Vector2(-330, -160), new Vector2(400, 52), screen.ToggleMute);
        screen.fullscreen = Btn(p, root, "options-fullscreen", new Vector2(-330, -95), new Vector2(400, 52), screen.ToggleFullscreen);
        screen.size = Btn(p, root, "options-size", new Vector2(-330, -30), new Vector2(400, 52), () => screen.StepSize(1));
        screen.scale = Btn(p, root, "options-scale", new Vector2(-330, 35), new Vector2(400, 52), () => screen.StepScale(1, wrap: true));
        var defaults = Btn(p, root, "options-defaults", new Vector2(-330, 100), new Vector2(400, 52), screen.Defaults, "Default keys", Calm);
        var back = Btn(p, root, "options-back", new Vector2(-330, 165), new Vector2(260, 52), screen.Close, "Back", Calm);
        back.Shortcut = GameActions.Back;
        var walk = controls.AllText(GameActions.Horizontal).Split(", ").Concat(controls.AllText(GameActions.Vertical).Split(", ")).Distinct();
        Text(root, "options-walk", "Walk: " + string.Join(", ", walk),
            new Vector2(-330, 220), new Vector2(500, 26), 16, new Rgba(200, 190, 220));
        Text(root, "options-look", "Look: " + controls.AllText(GameActions.LookHorizontal) + ", or drag the view",
            new Vector2(-330, 246), new Vector2(500, 26), 16, new Rgba(200, 190, 220));
        // below the keys table (which ends at 290) and inside the card's edge (330)
        screen.status = Text(root, "options-status", "", new Vector2(0, 307), new Vector2(1100, 28), 20, Gold);
        // what a change did, and whether it was saved: the host's notices keep off it
        screen.status.KeepClear = true;

        // ---- the keys, on the right: one row per action, its key and its pad button ----
        Text(root, "options-keys-key", "Key", new Vector2(340, -268), new Vector2(130, 26), 18, Gold);
        Text(root, "options-keys-pad", "Pad", new Vector2(490, -268), new Vector2(160, 26), 18, Gold);
        var focus = root.AddComponent(new UiFocus { Up = GameActions.GridUp, Down = GameActions.GridDown, Left = GameActions.GridLeft, Right = GameActions.GridRight, Activate = GameActions.Confirm });
        focus.Add(screen.volume);
        focus.Add(screen.mute);
        focus.Add(screen.fullscreen);
        focus.Add(screen.size, screen.StepSize);
        focus.Add(screen.scale, dir => screen.StepScale(dir, wrap: false));
        var rebindable = controls.Rebindable;
        for (int i = 0; i < rebindable.Count; i++)
        {
            var a = rebindable[i];
            // every action on the card: the rows shrink as the table grows
            float step = Math.Min(29f, 540f / rebindable.Count), rowH = step - 2, font = Math.Min(18f, step * 0.7f);
            float y = -250 + step / 2 + i * step;
            var name = Text(root, "options-name-" + a.Name, a.Title, new Vector2(150, y), new Vector2(240, rowH), font, Rgba.White);
            name.Align = TextAlign.Left;
            var key = Btn(p, root, "options-key-" + a.Name, new Vector2(340, y), new Vector2(130, rowH), () => screen.Listen(a, BindingKind.Key), font: font - 1, color: Row);
            var pad = Btn(p, root, "options-pad-" + a.Name, new Vector2(490, y), new Vector2(160, rowH), () => screen.Listen(a, BindingKind.PadButton), font: font - 1, color: Row);
            screen.rows[a] = (key, pad);
            focus.Add(key);
            focus.Add(pad);
        }
        focus.Add(defaults);
        focus.Add(back);

        // ---- the controls card, above everything ----
        var cardRoot = Group(p.Canvas, "ControlsCard", active: false);
        cardRoot.AddComponent(new Panel { Anchor = Anchor.Stretch, Color = new Rgba(10, 6, 24, 170), BlocksInput = true });
        Group(cardRoot, "Card").AddComponent(new Panel { Size = new Vector2(720, 520), Color = Card, Border = Gold });
        var title = Text(cardRoot, "controls-title", "Controls", new Vector2(0, -215), new Vector2(680, 50), 34, Gold);
        var lines = new Label[ControlsCard.MaxLines];
        for (int i = 0; i < lines.Length; i++)
            lines[i] = Text(cardRoot, "controls-line-" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), "", new Vector2(0, -160 + i * 32), new Vector2(660, 30), 20, Rgba.White);
        Text(cardRoot, "controls-hint", "Keys can be changed in Options", new Vector2(0, 170), new Vector2(660, 28), 18, new Rgba(200, 190, 220));
        var card = p.Canvas.AddComponent(new ControlsCard { controls = controls, card = cardRoot, title = title, lines = lines });
        var close = Btn(p, cardRoot, "controls-close", new Vector2(0, 220), new Vector2(220, 52), card.Close, "Close", Calm);
        close.Shortcut = GameActions.Back;
        card.screen = () => ScreenOf(p, root);

        return new OptionsParts { Screen = screen, Card = card, Root = root, CardRoot = cardRoot };
    }

    /// <summary>The title's and the pause's entries open the screen and the card; back leaves what they cover alone.</summary>
    internal static void Wire(OptionsParts o, GameSceneParts parts)
    {
        var p = parts.Screens;
        p.Bind("options", o.Screen.Open);
        p.Bind("pause-options", o.Screen.Open);
        p.Bind("controls", o.Card.Open);
        p.Back.covers = [o.Root, o.CardRoot];
    }

    /// <summary>The topmost screen on show and the actions that work there.</summary>
    static (string, InputAction[]) ScreenOf(ScreenParts p, SceneObject options)
    {
        if (options.ActiveInHierarchy)
            return ("Options", [GameActions.GridUp, GameActions.GridDown, GameActions.GridLeft, GameActions.GridRight, GameActions.Confirm, GameActions.Back, GameActions.ToMenu, GameActions.Help]);
        if (p.Pause.ActiveInHierarchy)
            return ("Paused", [GameActions.Confirm, GameActions.OpenOptions, GameActions.ToMenu, GameActions.Back, GameActions.Pause, GameActions.Help]);
        if (p.LaserShop.ActiveInHierarchy)
            return ("Laser shop", [GameActions.Buy, GameActions.WatchAd, GameActions.Dismiss, GameActions.ToMenu, GameActions.Back, GameActions.Help]);
        if (p.Result.ActiveInHierarchy)
            return ("Result", [GameActions.Confirm, GameActions.ToMenu, GameActions.Back, GameActions.Help]);
        if (p.Hud.ActiveInHierarchy)
            return ("In a level", [GameActions.Shoot, GameActions.Laser, GameActions.Back, GameActions.Pause, GameActions.ToMenu, GameActions.Help]);
        if (p.LevelSelect.ActiveInHierarchy)
            return ("Level select", [GameActions.GridLeft, GameActions.GridRight, GameActions.GridUp, GameActions.GridDown, GameActions.Confirm, GameActions.ToMenu, GameActions.Back, GameActions.Help]);
        return ("Title menu", [GameActions.Confirm, GameActions.Wardrobe, GameActions.Info, GameActions.OpenOptions, GameActions.Help, GameActions.Quit]);
    }

    static SceneObject Group(SceneObject parent, string name, bool active = true) => ScreensBuilder.Group(parent, name, active);

    static Label Text(SceneObject parent, string id, string text, Vector2 at, Vector2 size, float font, Rgba color) =>
        ScreensBuilder.Text(parent, id, text, at, size, font, color);

    /// <summary>A button with no shortcut of its own (the focus works the screen), bound to <paramref name="click"/>.</summary>
    static Button Btn(ScreenParts p, SceneObject parent, string id, Vector2 at, Vector2 size, Action click, string text = "", Rgba? color = null, float font = 24)
    {
        var b = ScreensBuilder.Btn(p, parent, id, text, at, size, null, color, font);
        b.Clicked += click;
        return b;
    }
}
