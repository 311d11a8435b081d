using System.Numerics;
using FestivalArcher.Engine;
using FestivalArcher.Game.ActionMode;
using FestivalArcher.Game.Pages;
using FestivalArcher.Game.Wardrobe;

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
    static readonly Rgba Soft = new(200, 190, 220);

    /// <summary>The reference size of body text: the key list's rows, the card's lines.</summary>
    public const float BodyFont = 20;
    // the key list's columns, from its centre
    const float KeysX = 250, KeysW = 680, NameX = -185, NameW = 270, KeyX = 55, KeyW = 180, PadX = 240, PadW = 170;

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
        screen.mute = Btn(p, root, "options-mute", new Vector2(-330, -165), new Vector2(400, 52), screen.ToggleMute);
        screen.fullscreen = Btn(p, root, "options-fullscreen", new Vector2(-330, -100), new Vector2(400, 52), screen.ToggleFullscreen);
        screen.size = Btn(p, root, "options-size", new Vector2(-330, -35), new Vector2(400, 52), () => screen.StepSize(1));
        screen.scale = Btn(p, root, "options-scale", new Vector2(-330, 30), new Vector2(400, 52), () => screen.StepScale(1, wrap: true));
        var aimCue = ScreensBuilder.Btn(p, root, "options-aimcue", "", new Vector2(-330, 95), new Vector2(400, 52), null, font: 24);
        var defaults = Btn(p, root, "options-defaults", new Vector2(-330, 225), new Vector2(400, 52), screen.Defaults, "Default keys", Calm);
        var back = Btn(p, root, "options-back", new Vector2(-330, 290), new Vector2(260, 52), screen.Close, "Back", Calm);
        back.Shortcut = GameActions.Back;
        screen.arrowCamera = Btn(p, root, "options-arrow-camera", new Vector2(-330, 160), new Vector2(400, 52), screen.ToggleArrowCamera);
        // below the keys list (which ends at 277) and inside the card's edge (330)
        screen.status = Text(root, "options-status", "", new Vector2(0, 307), new Vector2(1100, 28), 20, Gold);
        // what a change did, and whether it was saved: the host's notices keep off it
        screen.status.KeepClear = true;

        // ---- the keys, on the right: a scrolling list, one row per action, its key and its pad button ----
        Text(root, "options-keys-action", "Action", new Vector2(KeysX + NameX, -250), new Vector2(NameW, 30), BodyFont, Gold).Align = TextAlign.Left;
        Text(root, "options-keys-key", "Key", new Vector2(KeysX + KeyX, -250), new Vector2(KeyW, 30), BodyFont, Gold);
        Text(root, "options-keys-pad", "Pad", new Vector2(KeysX + PadX, -250), new Vector2(PadW, 30), BodyFont, Gold);
        var keys = Group(root, "options-keys");
        var list = keys.AddComponent(new ScrollList { Id = "options-keys", Offset = new Vector2(KeysX, 22), Size = new Vector2(KeysW, 510), RowFont = BodyFont, RowHeight = 40, Spacing = 4 });
        screen.keys = list;
        var focus = root.AddComponent(new UiFocus { Up = GameActions.GridUp, Down = GameActions.GridDown, Left = GameActions.GridLeft, Right = GameActions.GridRight, Activate = GameActions.Confirm });
        focus.Add(screen.volume);
        focus.Add(screen.mute);
        focus.Add(screen.fullscreen);
        focus.Add(screen.size, screen.StepSize);
        focus.Add(screen.scale, dir => screen.StepScale(dir, wrap: false));
        Coach.AimCueRow.Attach(aimCue, focus);
        var rebindable = controls.Rebindable;
        for (int i = 0; i < rebindable.Count; i++)
        {
            var a = rebindable[i];
            var row = Group(keys, "options-row-" + a.Name).AddComponent(new Box { Size = new Vector2(KeysW - 24, 40), Offset = new Vector2(-10, 0) });
            var name = Text(row.Owner, "options-name-" + a.Name, a.Title, new Vector2(NameX + 10, 0), new Vector2(NameW, 36), BodyFont, Rgba.White);
            name.Align = TextAlign.Left;
            var key = Btn(p, row.Owner, "options-key-" + a.Name, new Vector2(KeyX + 10, 0), new Vector2(KeyW, 36), () => screen.Listen(a, BindingKind.Key), font: BodyFont, color: Row);
            var pad = Btn(p, row.Owner, "options-pad-" + a.Name, new Vector2(PadX + 10, 0), new Vector2(PadW, 36), () => screen.Listen(a, BindingKind.PadButton), font: BodyFont, color: Row);
            screen.rows[a] = (key, pad);
            focus.Add(key);
            focus.Add(pad);
        }
        // the walk and the look at the end, as they are: their keys and sticks are not rebound here
        foreach (var a in controls.Map.Actions.Where(a => a.Kind == ActionKind.Axis))
        {
            var row = Group(keys, "options-row-" + a.Name).AddComponent(new Box { Size = new Vector2(KeysW - 24, 40), Offset = new Vector2(-10, 0) });
            Text(row.Owner, "options-name-" + a.Name, a.Title, new Vector2(NameX + 10, 0), new Vector2(NameW, 36), BodyFont, Rgba.White).Align = TextAlign.Left;
            Text(row.Owner, "options-key-" + a.Name, Slot(controls, a, b => b.Kind == BindingKind.KeyPair), new Vector2(KeyX + 10, 0), new Vector2(KeyW, 36), BodyFont, Soft);
            Text(row.Owner, "options-pad-" + a.Name, Slot(controls, a, b => b.Kind == BindingKind.Axis && b.Axis is not (InputAxis.ScreenStickX or InputAxis.ScreenStickY)),
                new Vector2(PadX + 10, 0), new Vector2(PadW, 36), BodyFont, Soft);
        }
        focus.Add(screen.arrowCamera);
        focus.Add(defaults);
        focus.Add(back);

        // ---- the controls card, above everything ----
        var cardRoot = Group(p.Canvas, "ControlsCard", active: false);
        cardRoot.AddComponent(new Panel { Anchor = Anchor.Stretch, Color = new Rgba(10, 6, 24, 170), BlocksInput = true });
        Group(cardRoot, "Card").AddComponent(new Panel { Size = new Vector2(820, 620), Color = Card, Border = Gold });
        var title = Text(cardRoot, "controls-title", "Controls", new Vector2(0, -260), new Vector2(760, 50), 34, Gold);
        var lines = Group(cardRoot, "controls-lines").AddComponent(new ScrollList { Id = "controls-lines", Offset = new Vector2(0, -10), Size = new Vector2(760, 420), RowFont = BodyFont, RowHeight = 34, Spacing = 2 });
        Text(cardRoot, "controls-hint", "Keys can be changed in Options; the wheel or a drag scrolls the list", new Vector2(0, 225), new Vector2(760, 30), BodyFont, new Rgba(200, 190, 220));
        var card = p.Canvas.AddComponent(new ControlsCard { controls = controls, card = cardRoot, title = title, list = lines });
        var close = Btn(p, cardRoot, "controls-close", new Vector2(0, 272), new Vector2(220, 52), card.Close, "Close", Calm);
        close.Shortcut = GameActions.Back;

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
        CardScreens(o.Card.screens, o.Root, parts);
    }

    /// <summary>
    /// Which screen is on show, topmost first, and the contexts whose actions work on it: the one
    /// place the card learns where it is.
    /// </summary>
    static void CardScreens(List<CardScreen> into, SceneObject options, GameSceneParts parts)
    {
        var p = parts.Screens;
        var wardrobe = parts.Get<WardrobeParts>();
        var pages = parts.Get<PagesParts>();
        var arena = parts.Get<ActionParts>();
        const string Menus = GameActions.Contexts.Menus, Level = GameActions.Contexts.Level;
        bool On(SceneObject o) => o.ActiveInHierarchy;
        into.Clear();
        into.Add(new("Options", () => On(options), Menus));
        into.Add(new("Paused", () => On(p.Pause), Menus));
        into.Add(new("Action mode: game over", () => On(arena.Gameover), ArenaActions.Context));
        into.Add(new("Action mode", () => On(arena.Hud), ArenaActions.Context));
        into.Add(new("Laser shop", () => On(p.LaserShop), Level));
        into.Add(new("Snack menu", () => On(p.SnackMenu), Level));
        into.Add(new("Result", () => On(p.Result), Level));
        into.Add(new("In a level", () => On(p.Hud), Level));
        into.Add(new("Level select", () => On(p.LevelSelect), Menus));
        into.Add(new("Wardrobe", () => On(wardrobe.Screen), Menus));
        into.Add(new("Information", () => On(pages.Info) || On(pages.About) || On(pages.Credits) || On(pages.Games) || On(pages.Channels), Menus));
        into.Add(new("Title menu", () => true, Menus));
    }

    static string Slot(Controls controls, InputAction a, Func<InputBinding, bool> which)
    {
        var names = controls.Map.BindingsOf(a).Where(which).Select(Controls.Name).Distinct().ToArray();
        return names.Length == 0 ? "-" : string.Join(", ", names);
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
