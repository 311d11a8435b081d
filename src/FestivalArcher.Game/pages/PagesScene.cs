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
        // the title's side entries stand in from the safe area's edges, Play's column between them
        EdgePin.Place(ScreensBuilder.Btn(s, s.Play, "info", "Info", default, new Vector2(260, 72), GameActions.Info, LinkFace), Anchor.Right, ScreensBuilder.TitleSideMargin);

        var info = Screen(s, "Info", "Information");
        p.Info = info.Root;
        ScreensBuilder.Text(info.Body, "info-hint", "Arrow keys choose, Enter opens, Escape goes back", default, new Vector2(700, 30), 20, Note);
        var list = UiContainers.Column(info.Body, "Entries", 16);
        string[] entries = ["info-about", "info-credits", "info-more-games", "info-channels"];
        string[] texts = ["About", "Credits", "More games", "Channels"];
        for (int i = 0; i < entries.Length; i++)
            ScreensBuilder.Btn(s, list, entries[i], texts[i], default, new Vector2(380, 70), null, new Rgba(200, 70, 120));
        ScreensBuilder.Btn(s, info.Card, "info-close", "Back", default, new Vector2(240, 60), null, Calm).Owner.AddComponent(EdgePin.At(Anchor.Bottom, Inset));

        // the about page: the object aboutpage opens and closes
        var aboutPage = Screen(s, "About", "About the game");
        p.About = aboutPage.Root;
        var about = ScreensBuilder.Text(aboutPage.Body, "about-text", AboutText, default, new Vector2(900, 400), 26, Rgba.White);
        about.Wrap = true;
        about.Align = TextAlign.Left;
        Close(s, aboutPage, "about-close");
        p.AboutPage = p.Info.AddComponent(new aboutpage { page = p.About });

        var creditsPage = Screen(s, "Credits", "Credits");
        p.Credits = creditsPage.Root;
        var credits = ScreensBuilder.Text(creditsPage.Body, "credits-text", CreditsText, default, new Vector2(900, 230), 26, Rgba.White);
        credits.Wrap = true;
        var links = UiContainers.Row(creditsPage.Body, "Links", 30);
        ScreensBuilder.Btn(s, links, "credits-video", "Video channel", default, new Vector2(290, 70), null, LinkFace);
        ScreensBuilder.Btn(s, links, "credits-social", "Social page", default, new Vector2(290, 70), null, LinkFace);
        ScreensBuilder.Btn(s, links, "credits-photo", "Photo profile", default, new Vector2(290, 70), null, LinkFace);
        p.CreditPage = p.Credits.AddComponent(new CreditPage { status = Status(creditsPage, "credits-status") });
        Close(s, creditsPage, "credits-close");

        // the carousel: an arrow each side of the icon on display, its name and its store page under it
        var gamesPage = Screen(s, "MoreGames", "More games");
        p.Games = gamesPage.Root;
        var carousel = UiContainers.Row(gamesPage.Body, "Carousel", 40);
        ScreensBuilder.Btn(s, carousel, "more-games-left", "←", default, new Vector2(96, 96), GameActions.GridLeft, new Rgba(200, 70, 120), 48);
        var icons = UiContainers.Column(carousel, "Icons", 0);
        for (int i = 0; i < p.Icons.Length; i++)
        {
            var icon = UiContainers.Column(icons, "icon" + Num(i + 1), 16);
            var picture = ScreensBuilder.Group(icon, "Picture");
            picture.AddComponent(new Icon { Id = "game-icon-" + Num(i + 1), Size = new Vector2(260, 260), Shapes = MoreGamesArt.Icons[i], Clickable = true });
            ScreensBuilder.Text(icon, "game-name-" + Num(i + 1), MoreGamesArt.Names[i], default, new Vector2(500, 44), 34, Gold);
            ScreensBuilder.Btn(s, icon, "game-" + Num(i + 1), "Store page  (Enter)", default, new Vector2(340, 64), GameActions.Confirm);
            p.Icons[i] = icon;
        }
        ScreensBuilder.Btn(s, carousel, "more-games-right", "→", default, new Vector2(96, 96), GameActions.GridRight, new Rgba(200, 70, 120), 48);
        p.MoreGames = p.Games.AddComponent(new MoreGames { icons = p.Icons, status = Status(gamesPage, "more-games-status") });
        Close(s, gamesPage, "more-games-close");

        var channelsPage = Screen(s, "Channels", "Recommended channels");
        p.Channels = channelsPage.Root;
        ScreensBuilder.Text(channelsPage.Body, "channels-text", "Creators we watch between festivals:", default, new Vector2(800, 40), 26, Rgba.White);
        var channels = UiContainers.Column(channelsPage.Body, "Links", 14);
        string[] names = ["First creator: videos", "Second creator: videos", "Third creator: videos", "First creator: photos", "Third creator: photos"];
        for (int i = 0; i < names.Length; i++)
            ScreensBuilder.Btn(s, channels, "channel-" + Num(i + 1), names[i], default, new Vector2(460, 62), null, LinkFace, 26);
        p.Recommendchannel = p.Channels.AddComponent(new Recommendchannel { status = Status(channelsPage, "channels-status") });
        Close(s, channelsPage, "channels-close");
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

    /// <summary>A page: what opens and closes it, its card, and the column in the card under the title that holds what it shows.</summary>
    readonly record struct Page(SceneObject Root, SceneObject Card, SceneObject Body);

    static readonly Vector2 CardSize = new(1100, 640), BodySize = new(1040, 480), Inset = new(24, 14);

    /// <summary>A full-window page of its own, opaque over what lies under it, with a title on its card.</summary>
    static Page Screen(ScreenParts s, string name, string title)
    {
        var o = ScreensBuilder.Group(s.Canvas, name, active: false);
        o.AddComponent(new Panel { Anchor = Anchor.Stretch, Color = Backdrop, BlocksInput = true });
        var card = ScreensBuilder.Group(o, "Card");
        card.AddComponent(new Panel { Size = CardSize, Color = ScreensBuilder.Card, Border = Gold });
        ScreensBuilder.Text(card, name.ToLowerInvariant() + "-title", title, default, new Vector2(760, 60), 46, Gold).Owner.AddComponent(EdgePin.At(Anchor.Top, Inset));
        // under the title, its content a column centred in it
        var body = UiContainers.Add(card, "Body", StackLayout.Column(24), new Box { Size = BodySize }, EdgePin.At(Anchor.Top, new Vector2(0, 92)));
        return new Page(o, card, body);
    }

    /// <summary>Close, inside the card's top right corner.</summary>
    static void Close(ScreenParts s, Page page, string id) =>
        ScreensBuilder.Btn(s, page.Card, id, "Close", default, new Vector2(140, 54), null, Calm, 24).Owner.AddComponent(EdgePin.At(Anchor.TopRight, Inset));

    /// <summary>What became of the last address, along the card's bottom.</summary>
    static Label Status(Page page, string id)
    {
        var l = ScreensBuilder.Text(page.Card, id, "", default, new Vector2(900, 30), 20, Note);
        l.Owner.AddComponent(EdgePin.At(Anchor.Bottom, Inset));
        // the line tells of this visit's last address only
        page.Root.AddComponent(new ClearOnClose { lines = [l] });
        return l;
    }

    static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
