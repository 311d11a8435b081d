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
    // the key list's cells, left to right, and the gap between them; a row is as wide as the list less its scroll room
    const float NameW = 236, KeyW = 176, PadW = 248, CellGap = 8, KeysW = 700, RowW = KeysW - 24;
    static readonly Vector2 Wide = new(400, 52), Narrow = new(196, 52), CardSize = new(1200, 660);

    public static OptionsParts Build(GameSceneParts parts)
    {
        var p = parts.Screens;
        var scene = parts.Scene;
        var controls = new Controls(scene.Input.Actions, scene.Log, scene.Services.Get<BindingsFile>());
        controls.Load();

        var root = Group(p.Canvas, "Options", active: false);
        root.AddComponent(new Panel { Anchor = Anchor.Stretch, Color = Dim, BlocksInput = true });
        var card = Group(root, "Card");
        card.AddComponent(new Panel { Size = CardSize, Color = Card, Border = Gold });
        var screen = root.AddComponent(new OptionsScreen { controls = controls });
        Pinned(Text(card, "options-title", "Options", new Vector2(300, 50), 40, Gold), Anchor.Top, new Vector2(0, 14));
        var focus = root.AddComponent(new UiFocus { Up = GameActions.GridUp, Down = GameActions.GridDown, Left = GameActions.GridLeft, Right = GameActions.GridRight, Activate = GameActions.Confirm });

        // ---- the window and the sound, on the left: one row a setting, top down ----
        var settings = UiContainers.Column(card, "Settings", 10, align: StackAlign.Start, pin: EdgePin.At(Anchor.TopLeft, new Vector2(40, 84)));
        // a setting's row, in the focus's order: adding one is a line below
        Button Setting(string id, Action click, Action<int>? step = null)
        {
            var b = Btn(p, settings, id, Wide, click);
            if (step != null) focus.Add(b, step);
            else focus.Add(b);
            return b;
        }
        var volumeRow = UiContainers.Row(settings, "Volume", 10);
        Text(volumeRow, "options-volume-caption", "Volume", new Vector2(110, 40), 24, Rgba.White);
        screen.volume = Group(volumeRow, "options-volume").AddComponent(new Slider { Id = "options-volume", Size = new Vector2(206, 26) });
        screen.volume.ValueChanged += screen.SetVolume;
        screen.volumeText = Text(volumeRow, "options-volume-value", "", new Vector2(70, 40), 24, Rgba.White);
        focus.Add(screen.volume);
        screen.mute = Setting("options-mute", screen.ToggleMute);
        screen.fullscreen = Setting("options-fullscreen", screen.ToggleFullscreen);
        screen.size = Setting("options-size", () => screen.StepSize(1), screen.StepSize);
        screen.scale = Setting("options-scale", () => screen.StepScale(1, wrap: true), dir => screen.StepScale(dir, wrap: false));
        Coach.AimCueRow.Attach(ScreensBuilder.Btn(p, settings, "options-aimcue", "", default, Wide, null, font: 24), focus);
        screen.arrowCamera = Setting("options-arrow-camera", screen.ToggleArrowCamera);

        // ---- the keys, on the right: a heading over a scrolling list, one row per action, its key and its pad button ----
        var keysSide = UiContainers.Column(card, "Keys", 12, pin: EdgePin.At(Anchor.TopRight, new Vector2(30, 76)));
        var heading = UiContainers.Add(keysSide, "options-keys-heading", StackLayout.Row(CellGap), new Box { Size = new Vector2(RowW, 30) });
        Text(heading, "options-keys-action", "Action", new Vector2(NameW, 30), BodyFont, Gold).Align = TextAlign.Left;
        Text(heading, "options-keys-key", "Key", new Vector2(KeyW, 30), BodyFont, Gold);
        Text(heading, "options-keys-pad", "Pad", new Vector2(PadW, 30), BodyFont, Gold);
        var keys = Group(keysSide, "options-keys");
        var list = keys.AddComponent(new ScrollList { Id = "options-keys", Size = new Vector2(KeysW, 476), RowFont = BodyFont, RowHeight = 40, Spacing = 4 });
        screen.keys = list;
        // a row of the list: the heading's cells under it, left-aligned with it
        SceneObject KeyRow(InputAction a)
        {
            var row = UiContainers.Add(keys, "options-row-" + a.Name, StackLayout.Row(CellGap), new Box { Size = new Vector2(RowW, 40) });
            Text(row, "options-name-" + a.Name, a.Title, new Vector2(NameW, 36), BodyFont, Rgba.White).Align = TextAlign.Left;
            return row;
        }
        var rebindable = controls.Rebindable;
        for (int i = 0; i < rebindable.Count; i++)
        {
            var a = rebindable[i];
            var row = KeyRow(a);
            var key = Btn(p, row, "options-key-" + a.Name, new Vector2(KeyW, 36), () => screen.Listen(a, BindingKind.Key), font: BodyFont, color: Row);
            var pad = Btn(p, row, "options-pad-" + a.Name, new Vector2(PadW, 36), () => screen.Listen(a, BindingKind.PadButton), font: BodyFont, color: Row);
            screen.rows[a] = (key, pad);
            focus.Add(key);
            focus.Add(pad);
        }
        // the walk and the look at the end, as they are: their keys and sticks are not rebound here
        foreach (var a in controls.Map.Actions.Where(a => a.Kind == ActionKind.Axis))
        {
            var row = KeyRow(a);
            Text(row, "options-key-" + a.Name, Slot(controls, a, b => b.Kind == BindingKind.KeyPair), new Vector2(KeyW, 36), BodyFont, Soft);
            Text(row, "options-pad-" + a.Name, Slot(controls, a, b => b.Kind == BindingKind.Axis && b.Axis is not (InputAxis.ScreenStickX or InputAxis.ScreenStickY)),
                new Vector2(PadW, 36), BodyFont, Soft);
        }

        // ---- leaving, low on the left, and the status line along the bottom ----
        var leave = UiContainers.Row(card, "Leave", 20, pin: EdgePin.At(Anchor.BottomLeft, new Vector2(40, 56)));
        focus.Add(Btn(p, leave, "options-defaults", Narrow, screen.Defaults, "Default keys", Calm));
        var back = Btn(p, leave, "options-back", Narrow, screen.Close, "Back", Calm);
        back.Shortcut = GameActions.Back;
        focus.Add(back);
        screen.status = Pinned(Text(card, "options-status", "", new Vector2(1100, 28), 20, Gold), Anchor.Bottom, new Vector2(0, 14));
        // what a change did, and whether it was saved: the host's notices keep off it
        screen.status.KeepClear = true;

        // ---- the controls card, above everything: its title, the lines, a hint and Close, top down ----
        var cardRoot = Group(p.Canvas, "ControlsCard", active: false);
        cardRoot.AddComponent(new Panel { Anchor = Anchor.Stretch, Color = new Rgba(10, 6, 24, 170), BlocksInput = true });
        var box = UiContainers.Column(cardRoot, "Card", 14, new Vector2(30, 20), box: new Panel { Color = Card, Border = Gold });
        var title = Text(box, "controls-title", "Controls", new Vector2(760, 50), 34, Gold);
        var lines = Group(box, "controls-lines").AddComponent(new ScrollList { Id = "controls-lines", Size = new Vector2(760, 380), RowFont = BodyFont, RowHeight = 34, Spacing = 2 });
        // room for two lines: at the largest text in the smallest window it runs on
        Text(box, "controls-hint", "Keys can be changed in Options; the wheel or a drag scrolls the list", new Vector2(760, 56), BodyFont, Soft);
        var controlsCard = p.Canvas.AddComponent(new ControlsCard { controls = controls, card = cardRoot, title = title, list = lines });
        screen.card = controlsCard;
        var close = Btn(p, box, "controls-close", new Vector2(220, 52), controlsCard.Close, "Close", Calm);
        close.Shortcut = GameActions.Back;

        return new OptionsParts { Screen = screen, Card = controlsCard, Root = root, CardRoot = cardRoot };
    }

    /// <summary>Hold <paramref name="w"/> at an edge of its parent, <paramref name="margin"/> in.</summary>
    static T Pinned<T>(T w, Anchor to, Vector2 margin) where T : Widget
    {
        w.Owner.AddComponent(EdgePin.At(to, margin));
        return w;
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
        var walk = parts.Get<Walk.WalkParts>();
        const string Menus = GameActions.Contexts.Menus, Level = GameActions.Contexts.Level;
        bool On(SceneObject o) => o.ActiveInHierarchy;
        into.Clear();
        into.Add(new("Options", () => On(options), Menus));
        into.Add(new("Paused", () => On(p.Pause), Menus));
        into.Add(new("Action mode: game over", () => On(arena.Gameover), ArenaActions.Context));
        into.Add(new("Action mode", () => On(arena.Hud), ArenaActions.Context));
        into.Add(new("Colour walk", () => On(walk.Hud), Walk.WalkActions.Context));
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

    /// <summary>A label its container or pin places.</summary>
    static Label Text(SceneObject parent, string id, string text, Vector2 size, float font, Rgba color) =>
        ScreensBuilder.Text(parent, id, text, default, size, font, color);

    /// <summary>A button with no shortcut of its own (the focus works the screen), bound to <paramref name="click"/>; its container places it.</summary>
    static Button Btn(ScreenParts p, SceneObject parent, string id, Vector2 size, Action click, string text = "", Rgba? color = null, float font = 24)
    {
        var b = ScreensBuilder.Btn(p, parent, id, text, default, size, null, color, font);
        b.Clicked += click;
        return b;
    }
}
