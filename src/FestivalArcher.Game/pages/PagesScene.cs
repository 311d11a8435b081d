using System.Globalization;
using System.Numerics;
using FestivalArcher.Engine;
using FestivalArcher.Game.Pages.Art;

namespace FestivalArcher.Game.Pages;

/// <summary>
/// The information screen reached from the title menu, and over it the about page, the credits
/// with the maker's links, the more-games carousel and the recommended channels. Each page has
/// a close control; each link page a line saying what became of the last address.
/// </summary>
internal static class PagesScene
{
    static readonly Rgba Gold = ScreensBuilder.Gold, Calm = ScreensBuilder.Calm;
    static readonly Rgba Backdrop = new(28, 14, 46, 250);
    static readonly Rgba LinkFace = new(40, 110, 150);
    static readonly Rgba Note = new(200, 190, 220);

    public const string AboutText =
        "Each evening of the festival a giant effigy rises over the fairground, and one true arrow through its target " +
        "sets it ablaze: the crowd cheers, 15 coins are yours and the next level opens. " +
        "Teleporters, bottles, clay pots and balloons stand in the arrow's way.\n\n" +
        "Between shots, walk the fair and pick up its spinning coins, buy a samosa at the stall, let a laser shot aim itself, " +
        "and dress your archer for the festival in the wardrobe. Every model, sound and picture in the game is drawn in code.";

    public const string CreditsText =
        "Game design, code, models, music and sounds: the Festival Archer team.\n" +
        "Thanks to everyone who walked the fair first and lit the early effigies.\n\n" +
        "Follow the maker:";

    public static PagesParts Build(GameSceneParts scene)
    {
        var p = new PagesParts();
        var s = scene.Screens;
        ScreensBuilder.Btn(s, s.Play, "info", "Info", new Vector2(380, 0), new Vector2(260, 72), GameActions.Info, LinkFace);

        p.Info = Screen(s, "Info", "Information");
        var list = ScreensBuilder.Group(p.Info, "Entries");
        list.AddComponent(new Panel { Size = new Vector2(420, 460), Color = Rgba.Clear });
        list.AddComponent(GridLayout.Stack(86, new Vector2(0, 20)));
        string[] entries = ["info-about", "info-credits", "info-more-games", "info-channels"];
        string[] texts = ["About", "Credits", "More games", "Channels"];
        for (int i = 0; i < entries.Length; i++)
            ScreensBuilder.Btn(s, list, entries[i], texts[i], default, new Vector2(380, 70), null, new Rgba(200, 70, 120));
        ScreensBuilder.Btn(s, p.Info, "info-close", "Back", new Vector2(0, 290), new Vector2(240, 60), null, Calm);
        ScreensBuilder.Text(p.Info, "info-hint", "Arrow keys choose, Enter opens, Escape goes back", new Vector2(0, -230), new Vector2(700, 30), 20, Note);

        // the about page: the object aboutpage opens and closes
        p.About = Screen(s, "About", "About the game", active: false);
        var about = ScreensBuilder.Text(p.About, "about-text", AboutText, new Vector2(0, 20), new Vector2(900, 400), 26, Rgba.White);
        about.Wrap = true;
        about.Align = TextAlign.Left;
        Close(s, p.About, "about-close");
        p.AboutPage = p.Info.AddComponent(new aboutpage { page = p.About });

        p.Credits = Screen(s, "Credits", "Credits", active: false);
        var credits = ScreensBuilder.Text(p.Credits, "credits-text", CreditsText, new Vector2(0, -60), new Vector2(900, 230), 26, Rgba.White);
        credits.Wrap = true;
        var links = ScreensBuilder.Group(p.Credits, "Links");
        links.AddComponent(new Panel { Offset = new Vector2(0, 110), Size = new Vector2(1000, 90), Color = Rgba.Clear });
        links.AddComponent(GridLayout.Row(320));
        ScreensBuilder.Btn(s, links, "credits-video", "Video channel", default, new Vector2(290, 70), null, LinkFace);
        ScreensBuilder.Btn(s, links, "credits-social", "Social page", default, new Vector2(290, 70), null, LinkFace);
        ScreensBuilder.Btn(s, links, "credits-photo", "Photo profile", default, new Vector2(290, 70), null, LinkFace);
        p.CreditPage = p.Credits.AddComponent(new CreditPage { status = Status(p.Credits, "credits-status") });
        Close(s, p.Credits, "credits-close");

        p.Games = Screen(s, "MoreGames", "More games", active: false);
        for (int i = 0; i < p.Icons.Length; i++)
        {
            var icon = ScreensBuilder.Group(p.Games, "icon" + Num(i + 1));
            var picture = ScreensBuilder.Group(icon, "Picture");
            picture.AddComponent(new Icon { Id = "game-icon-" + Num(i + 1), Offset = new Vector2(0, -40), Size = new Vector2(260, 260), Shapes = MoreGamesArt.Icons[i], Clickable = true });
            ScreensBuilder.Text(icon, "game-name-" + Num(i + 1), MoreGamesArt.Names[i], new Vector2(0, 125), new Vector2(500, 44), 34, Gold);
            ScreensBuilder.Btn(s, icon, "game-" + Num(i + 1), "Store page  (Enter)", new Vector2(0, 195), new Vector2(340, 64), GameActions.Confirm);
            p.Icons[i] = icon;
        }
        ScreensBuilder.Btn(s, p.Games, "more-games-left", "←", new Vector2(-300, -40), new Vector2(96, 96), GameActions.GridLeft, new Rgba(200, 70, 120), 48);
        ScreensBuilder.Btn(s, p.Games, "more-games-right", "→", new Vector2(300, -40), new Vector2(96, 96), GameActions.GridRight, new Rgba(200, 70, 120), 48);
        p.MoreGames = p.Games.AddComponent(new MoreGames { icons = p.Icons, status = Status(p.Games, "more-games-status") });
        Close(s, p.Games, "more-games-close");

        p.Channels = Screen(s, "Channels", "Recommended channels", active: false);
        ScreensBuilder.Text(p.Channels, "channels-text", "Creators we watch between festivals:", new Vector2(0, -205), new Vector2(800, 40), 26, Rgba.White);
        var channels = ScreensBuilder.Group(p.Channels, "Links");
        channels.AddComponent(new Panel { Offset = new Vector2(0, 20), Size = new Vector2(520, 400), Color = Rgba.Clear });
        channels.AddComponent(GridLayout.Stack(76));
        string[] names = ["First creator: videos", "Second creator: videos", "Third creator: videos", "First creator: photos", "Third creator: photos"];
        for (int i = 0; i < names.Length; i++)
            ScreensBuilder.Btn(s, channels, "channel-" + Num(i + 1), names[i], default, new Vector2(460, 62), null, LinkFace, 26);
        p.Recommendchannel = p.Channels.AddComponent(new Recommendchannel { status = Status(p.Channels, "channels-status") });
        Close(s, p.Channels, "channels-close");
        return p;
    }

    public static void Wire(PagesParts p, GameSceneParts scene)
    {
        var s = scene.Screens;
        var links = scene.Settings.Links;
        p.CreditPage.Links = links;
        p.MoreGames.Links = links;
        p.Recommendchannel.Links = links;

        s.Bind("info", () => p.Info.SetActive(true));
        Action[] entries = [p.AboutPage.pageon, () => p.Credits.SetActive(true), () => p.Games.SetActive(true), () => p.Channels.SetActive(true)];
        string[] ids = ["info-about", "info-credits", "info-more-games", "info-channels"];
        for (int i = 0; i < ids.Length; i++) s.Bind(ids[i], entries[i]);
        ScreensBuilder.Focus(s, p.Info, "info-about");
        ScreensBuilder.Focus(s, p.About, "about-close");

        // the pages lie over the information screen, so Escape closes them first
        s.BindClose("info-close", p.Info, () => p.Info.SetActive(false));
        s.BindClose("about-close", p.About, p.AboutPage.pageoff);
        s.BindClose("credits-close", p.Credits, () => p.Credits.SetActive(false));
        s.BindClose("more-games-close", p.Games, () => p.Games.SetActive(false));
        s.BindClose("channels-close", p.Channels, () => p.Channels.SetActive(false));

        var c = p.CreditPage;
        Action[] credits = [c.Youtube, c.Facebook, c.Instagram];
        string[] creditIds = ["credits-video", "credits-social", "credits-photo"];
        for (int i = 0; i < creditIds.Length; i++) s.Bind(creditIds[i], credits[i]);
        ScreensBuilder.Focus(s, p.Credits, "credits-video");

        var m = p.MoreGames;
        s.Bind("more-games-left", m.ToggleLeft);
        s.Bind("more-games-right", m.ToggleRight);
        // which game each icon's controls open is the scene's choice: icon i opens game i
        Action[] games = [m.Game1, m.Game2, m.Game3, m.Game4, m.Game5, m.Game6, m.Game7, m.Game8, m.Game9];
        for (int i = 0; i < games.Length; i++)
        {
            string id = Num(i + 1);
            s.Bind("game-" + id, games[i]);
            scene.Scene.Ui.FindById<Icon>("game-icon-" + id)!.Clicked += games[i];
        }
        // left and right browse (the arrows' own buttons); the focus starts on the store page on display
        var storePages = new string[games.Length];
        for (int i = 0; i < games.Length; i++) storePages[i] = "game-" + Num(i + 1);
        ScreensBuilder.Focus(s, p.Games, storePages);

        var r = p.Recommendchannel;
        Action[] channels = [r.Channel1, r.Channel2, r.Channel3, r.Profile1, r.Profile3];
        string[] channelIds = new string[channels.Length];
        for (int i = 0; i < channels.Length; i++)
        {
            channelIds[i] = "channel-" + Num(i + 1);
            s.Bind(channelIds[i], channels[i]);
        }
        ScreensBuilder.Focus(s, p.Channels, "channel-1");
    }

    /// <summary>A full-window page of its own, opaque over what lies under it, with a title.</summary>
    static SceneObject Screen(ScreenParts s, string name, string title, bool active = false)
    {
        var o = ScreensBuilder.Group(s.Canvas, name, active);
        o.AddComponent(new Panel { Anchor = Anchor.Stretch, Color = Backdrop, BlocksInput = true });
        ScreensBuilder.CardPanel(o, new Vector2(0, 10), new Vector2(1100, 640));
        ScreensBuilder.Text(o, name.ToLowerInvariant() + "-title", title, new Vector2(0, -280), new Vector2(900, 60), 46, Gold);
        return o;
    }

    static void Close(ScreenParts s, SceneObject page, string id) =>
        ScreensBuilder.Btn(s, page, id, "Close", new Vector2(470, -280), new Vector2(140, 54), null, Calm, 24);

    static Label Status(SceneObject page, string id)
    {
        var l = ScreensBuilder.Text(page, id, "", new Vector2(0, 290), new Vector2(900, 30), 20, Note);
        // the line tells of this visit's last address only
        page.AddComponent(new ClearOnClose { lines = [l] });
        return l;
    }

    static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
