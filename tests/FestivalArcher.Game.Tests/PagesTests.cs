/*
 * Tests the pages that lead out of the game (credits, more games, recommended channels), the
 * carousel of game icons and the about page. Links pairs each handler with the PageLinks setting
 * it must open, and reflection over PageLinks checks that no address is missing from the table. No
 * browser is started: the opener is either a RefusingWebOpener, which records what it is asked
 * for, or a SystemWebOpener whose start call only fills a list. The rest covers how settings are
 * accepted or refused, and what the pages do when icons or a page are missing.
 */
using System.Diagnostics;
using System.Reflection;
using FestivalArcher.Engine;
using FestivalArcher.Game.Pages;

namespace FestivalArcher.Game.Tests;

public class PagesTests
{
    /// <summary>
    /// Found by reflection, so an address added to PageLinks is marked by Marked and missed by the
    /// table test until Links has a row for it.
    /// </summary>
    static readonly PropertyInfo[] Addresses = typeof(PageLinks).GetProperties()
        .Where(p => p.PropertyType == typeof(string)).ToArray();

    // every address made unlike its default, so a handler that ignores its setting shows up
    static PageLinks Marked()
    {
        var links = new PageLinks();
        // Each address ends in its own property's name, so no two are alike and a handler that
        // opens its neighbour's address is caught.
        foreach (var p in Addresses) p.SetValue(links, "https://links.example/" + p.Name);
        return links;
    }

    /// <summary>
    /// The three link pages on one scene, sharing one set of links and one status label.
    /// </summary>
    sealed class Pages
    {
        public readonly Scene Scene = new();
        public readonly RefusingWebOpener Opener = new();
        public readonly CreditPage Credits;
        public readonly MoreGames More;
        public readonly Recommendchannel Channels;
        public readonly Label Status;

        public Pages(PageLinks links, IWebOpener? opener = null)
        {
            // An opener passed in replaces the refusing one, and Opener.Requested then stays
            // empty.
            Scene.Web = opener ?? Opener;
            Status = Scene.Create("status").AddComponent(new Label { Id = "status" });
            Credits = Scene.Create("credits").AddComponent(new CreditPage { Links = links, status = Status });
            More = Scene.Create("moregames").AddComponent(new MoreGames { Links = links, status = Status });
            Channels = Scene.Create("channels").AddComponent(new Recommendchannel { Links = links, status = Status });
            Scene.Frame(1f / 60);
        }

        /// <summary>
        /// Finds the one page that declares the handler and calls it. Single throws when no page or
        /// more than one declares that name, so handler names must stay unique across the three
        /// pages.
        /// </summary>
        public void Press(string handler)
        {
            // DeclaredOnly leaves out inherited methods, which all three pages could share and
            // which would make the search ambiguous.
            const BindingFlags own = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;
            var component = new Component[] { Credits, More, Channels }.Single(c => c.GetType().GetMethod(handler, own) != null);
            component.GetType().GetMethod(handler, own)!.Invoke(component, null);
        }
    }

    public static TheoryData<string, string> Links() => new()
    {
        { nameof(CreditPage.Youtube), nameof(PageLinks.MakerVideoChannel) },
        { nameof(CreditPage.Facebook), nameof(PageLinks.MakerSocialPage) },
        { nameof(CreditPage.Instagram), nameof(PageLinks.MakerPhotoProfile) },
        { nameof(MoreGames.Game1), nameof(PageLinks.Game1) },
        { nameof(MoreGames.Game2), nameof(PageLinks.Game2) },
        { nameof(MoreGames.Game3), nameof(PageLinks.Game3) },
        { nameof(MoreGames.Game4), nameof(PageLinks.Game4) },
        { nameof(MoreGames.Game5), nameof(PageLinks.Game5) },
        { nameof(MoreGames.Game6), nameof(PageLinks.Game6) },
        { nameof(MoreGames.Game7), nameof(PageLinks.Game7) },
        { nameof(MoreGames.Game8), nameof(PageLinks.Game8) },
        { nameof(MoreGames.Game9), nameof(PageLinks.Game9) },
        { nameof(Recommendchannel.Channel1), nameof(PageLinks.Creator1Channel) },
        { nameof(Recommendchannel.Channel2), nameof(PageLinks.Creator2Channel) },
        { nameof(Recommendchannel.Channel3), nameof(PageLinks.Creator3Channel) },
        { nameof(Recommendchannel.Profile1), nameof(PageLinks.Creator1Profile) },
        { nameof(Recommendchannel.Profile3), nameof(PageLinks.Creator3Profile) },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void Each_link_opens_its_own_setting_every_time_it_is_pressed_and_does_nothing_else(string handler, string setting)
    {
        var links = Marked();
        var p = new Pages(links);
        string address = (string)typeof(PageLinks).GetProperty(setting)!.GetValue(links)!;
        int lines = p.Scene.Log.Lines.Count;

        p.Press(handler);
        // The second press must ask the opener again, even though the first was refused and the
        // label already shows that address.
        p.Press(handler);

        Assert.Equal([address, address], p.Opener.Requested);
        Assert.Equal(LinkPage.NotOpened + address, p.Status.Text);
        Assert.Equal(lines, p.Scene.Log.Lines.Count);
        // The game links sit on the same component as the carousel, and opening one must not turn
        // it.
        Assert.Equal(0, p.More.Index);
    }

    [Fact]
    public void The_link_table_covers_every_address_once_and_the_defaults_are_distinct_https_addresses()
    {
        var settings = Links().Select(row => (string)row[1]).ToArray();
        // Compared as sorted lists and not as sets, so an address that is listed twice fails as
        // surely as one left out.
        Assert.Equal(Addresses.Select(a => a.Name).Order(), settings.Order());
        Assert.Equal(17, settings.Length);

        var defaults = Addresses.Select(a => (string)a.GetValue(PageLinks.Default)!).ToArray();
        Assert.Equal(defaults.Length, defaults.Distinct().Count());
        Assert.All(defaults, d => Assert.True(SystemWebOpener.TryParse(d, out var uri) && uri.Scheme == Uri.UriSchemeHttps, d));
    }

    // what the browser is handed: the opener's one argument, or what Windows' shell opens
    static string Handed(ProcessStartInfo info) => info.UseShellExecute ? info.FileName : Assert.Single(info.ArgumentList);

    [Theory]
    [InlineData("https://festivalarcher.example/maker/videos")]
    [InlineData("HTTPS://Store.Example/Game")]
    [InlineData("https://store.example/q?x=\"y\"&z={1}")]
    [InlineData("https://store.example/a|b^c`d`")]
    [InlineData("https://store.example/games\\1\\%41")]
    public void A_configured_address_reaches_the_browser_unchanged_and_the_page_shows_exactly_that(string address)
    {
        var log = new DebugLog();
        // The checked links must come through without a log line: these addresses are unusual in
        // form but valid.
        var links = PageLinks.Checked(new PageLinks { MakerVideoChannel = address }, log);
        Assert.Empty(log.Lines);
        var started = new List<ProcessStartInfo>();
        // The opener hands its start information to the list in place of starting a process, so
        // the test sees exactly what the browser would get.
        var p = new Pages(links, new SystemWebOpener(log, started.Add));

        p.Credits.Youtube();

        // The text must be the configured one and not one rebuilt from a parsed Uri, which would,
        // for example, put the scheme and host of the second row in lower case.
        Assert.Equal(address, Handed(Assert.Single(started)));
        Assert.Equal(LinkPage.Opened + address, p.Status.Text);
    }

    [Fact]
    public void An_address_given_in_code_that_holds_a_line_break_stays_one_line_on_the_page()
    {
        // Built directly, without the check that settings go through, so the page itself has to
        // turn the line break into a visible backslash and n.
        var p = new Pages(new PageLinks { MakerSocialPage = "https://x.example/\nOpened in your browser: y" });
        p.Credits.Facebook();
        Assert.Equal(LinkPage.NotOpened + "https://x.example/\\nOpened in your browser: y", p.Status.Text);
    }

    [Fact]
    public void Settings_give_addresses_and_anything_but_an_absolute_web_address_keeps_its_default()
    {
        var dir = Directory.CreateTempSubdirectory("fa-links-");
        try
        {
            var path = Path.Combine(dir.FullName, GameSettings.FileName);
            // JSON escapes are resolved on loading: the double backslash in game8 becomes one, and
            // the \n in creator3Profile becomes a real line break, which gets that address
            // refused.
            File.WriteAllText(path, """
                { "links": {
                    "game1": "https://store.example/g1",
                    "game8": "HTTPS://Store.Example/g8\\?q=\"a\"|{b}^`c`",
                    "makerSocialPage": "http://social.example/maker",
                    "game2": "javascript:alert(1)",
                    "game3": "ftp://files.example/g3",
                    "game4": "/games/4",
                    "game5": "",
                    "game6": null,
                    "creator1Profile": "file:///etc/passwd",
                    "creator3Profile": "https://ok.example/\nRefused nothing"
                } }
                """);
            var log = new DebugLog();
            var links = GameSettings.Load(path, log).Links;

            Assert.Equal("https://store.example/g1", links.Game1);
            Assert.Equal("http://social.example/maker", links.MakerSocialPage);
            Assert.Equal("HTTPS://Store.Example/g8\\?q=\"a\"|{b}^`c`", links.Game8);
            // Other schemes, a relative path, an empty text, a null and a line break all end the
            // same way: the default stays and one log line names the setting.
            foreach (var refused in new[] { "Game2", "Game3", "Game4", "Game5", "Game6", "Creator1Profile", "Creator3Profile" })
            {
                string fallback = (string)typeof(PageLinks).GetProperty(refused)!.GetValue(PageLinks.Default)!;
                Assert.Equal(fallback, typeof(PageLinks).GetProperty(refused)!.GetValue(links));
                Assert.Contains("Links." + refused + " in the settings is not an http or https address, using " + fallback, log.Lines);
            }
            // One line for each of the seven refusals, so neither the three accepted addresses nor
            // the settings left out of the file logged anything.
            Assert.Equal(7, log.Lines.Count);
            Assert.Equal(PageLinks.Default.Game7, links.Game7);

            File.WriteAllText(path, """{ "links": null }""");
            // A null in place of the whole links block means the defaults, and it is not reported:
            // the count stays at 7.
            Assert.Equal(PageLinks.Default, GameSettings.Load(path, log).Links);
            Assert.Equal(7, log.Lines.Count);
        }
        finally { dir.Delete(true); }
    }

    /// <summary>
    /// Builds a page with the given number of icons and runs one frame, after which only the first
    /// is active. The caller gets the same array the page works on, so it can see which icon is
    /// shown.
    /// </summary>
    static MoreGames Carousel(Scene scene, int icons, out SceneObject[] objects)
    {
        objects = new SceneObject[icons];
        var page = scene.Create("moregames");
        for (int i = 0; i < icons; i++) objects[i] = scene.Create("icon" + i, page);
        var more = page.AddComponent(new MoreGames { icons = objects });
        scene.Frame(1f / 60);
        return more;
    }

    // icons, presses ("R" right, "L" left), position shown after
    [Theory]
    [InlineData(9, "RRRRRRRRR", 0)]
    [InlineData(9, "L", 8)]
    [InlineData(9, "RRL", 1)]
    [InlineData(1, "R", 0)]
    [InlineData(1, "L", 0)]
    public void The_carousel_goes_round_the_ring_showing_one_icon(int icons, string presses, int shown)
    {
        var scene = new Scene();
        var more = Carousel(scene, icons, out var objects);
        Assert.Equal([0], Enumerable.Range(0, icons).Where(i => objects[i].ActiveSelf));

        // RRL goes through 1 and 2 back to 1. L from 0 wraps to 8 of 9, the ninth R wraps from 8
        // to 0, and a single icon always comes back to 0.
        foreach (char c in presses)
        {
            if (c == 'R') more.ToggleRight(); else more.ToggleLeft();
        }

        Assert.Equal([shown], Enumerable.Range(0, icons).Where(i => objects[i].ActiveSelf));
        Assert.Equal("index" + shown, scene.Log.Lines[^1]);
        // One line for each press and none from the start, even when the single icon stays where
        // it is.
        Assert.Equal(presses.Length, scene.Log.Lines.Count);
    }

    [Fact]
    public void The_carousel_keeps_its_place_when_the_page_is_closed_and_copes_with_no_icons()
    {
        var scene = new Scene();
        var more = Carousel(scene, 9, out var objects);
        more.ToggleRight();
        more.ToggleRight();
        more.Owner.SetActive(false);
        // A frame passes while the page is closed and another after it opens, so a reset on either
        // change would show up in the index.
        scene.Frame(1f / 60);
        more.Owner.SetActive(true);
        scene.Frame(1f / 60);
        Assert.Equal(2, more.Index);
        Assert.True(objects[2].ActiveSelf);

        var empty = Carousel(new Scene(), 0, out _);
        empty.ToggleLeft();
        empty.ToggleRight();
        // The first line comes from the start and the other two from the presses, which have no
        // ring to move round and must not throw.
        Assert.Equal(["MoreGames: no icons", "MoreGames: no icons to browse", "MoreGames: no icons to browse"], empty.Scene.Log.Lines);
    }

    // page open before, handler, open after
    [Theory]
    [InlineData(false, "pageon", true)]
    [InlineData(true, "pageon", true)]
    [InlineData(true, "pageoff", false)]
    [InlineData(false, "pageoff", false)]
    public void The_about_page_opens_and_closes(bool open, string handler, bool after)
    {
        var scene = new Scene();
        var page = scene.Create("about");
        page.SetActive(open);
        var about = scene.Create("aboutbtn").AddComponent(new aboutpage { page = page });
        scene.Frame(1f / 60);

        // Each handler sets a state and does not toggle it, so opening an open page or closing a
        // closed one changes nothing.
        if (handler == "pageon") about.pageon(); else about.pageoff();

        Assert.Equal(after, page.ActiveSelf);
        // Without a page the handler only writes a log line, and the button stays harmless to
        // press.
        about.page = null;
        about.pageon();
        Assert.Equal("aboutpage: page not set", scene.Log.Lines[^1]);
    }
}
