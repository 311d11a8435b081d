using System.Numerics;

namespace FestivalArcher.Engine;

/// <summary>
/// The network's on-screen part: banner strips and one full-screen panel shared by the
/// interstitial and the rewarded ad, under a canvas above the game's own. The strips live in
/// a layer made before the panel, so a banner that loads while the panel is up stays under it.
/// </summary>
internal sealed class AdOverlay
{
    internal const float SmartBannerHeight = 64;

    /// <summary>The band a banner of this size takes along its edge, in reference pixels.</summary>
    internal static float BandOf(AdSize size) => size.IsFullWidth ? SmartBannerHeight : size.Height;

    // warm colours, readable on any scene behind
    static readonly Rgba StripColor = new(255, 200, 90);
    static readonly Rgba StripBorder = new(200, 110, 30);
    static readonly Rgba StripText = new(80, 36, 12);
    static readonly Rgba Backdrop = new(46, 16, 24, 235);
    static readonly Rgba Card = new(255, 236, 200);
    static readonly Rgba CardBorder = new(240, 140, 40);
    static readonly Rgba TitleText = new(140, 40, 20);
    static readonly Rgba BodyText = new(90, 50, 30);
    static readonly Rgba CountdownText = new(214, 96, 20);
    static readonly Rgba CloseColor = new(214, 84, 40);

    readonly Scene scene;
    readonly int sortOrder;
    readonly InputAction? closeAction;
    readonly Action onClose;
    /// <summary>
    /// The strips Tick refits. A banner is in here at most once, so a single Remove is enough to
    /// drop it.
    /// </summary>
    readonly List<BannerView> displayed = new();
    SceneObject? root;
    SceneObject? banners;
    SceneObject? fullScreen;
    /// <summary>
    /// Null until FullScreen() builds the panel, so RevealClose and SetCountdown need an earlier
    /// ShowFullScreen.
    /// </summary>
    Label title = null!, body = null!, countdown = null!;
    SceneObject countdownObject = null!, closeObject = null!;

    public AdOverlay(Scene scene, int sortOrder, InputAction? closeAction, Action onClose)
    {
        this.scene = scene;
        this.sortOrder = sortOrder;
        this.closeAction = closeAction;
        this.onClose = onClose;
    }

    SceneObject Root
    {
        get
        {
            // built on first need; built again if the game ever cleared it away
            if (root == null || root.Destroyed || root.Scene != scene)
            {
                root = scene.Create(AdNetwork.OverlayName);
                root.AddComponent(new Canvas { SortOrder = sortOrder, OverWholeWindow = true });
                // first child, so drawn first: the full-screen panel always comes after it
                banners = scene.Create("Banners", root);
                fullScreen = null;
            }
            return root;
        }
    }

    // ---------------- banners ----------------

    public void RefreshBanner(BannerView banner)
    {
        if (!banner.IsDisplayed)
        {
            // Hidden rather than destroyed, so showing the banner again reuses the strip.
            if (banner.Strip is { Destroyed: false } s) s.SetActive(false);
            displayed.Remove(banner);
            return;
        }
        if (banner.Strip == null || banner.Strip.Destroyed || banner.Strip.Scene != scene) banner.Strip = BuildStrip(banner);
        banner.Strip.SetActive(true);
        if (!displayed.Contains(banner)) displayed.Add(banner);
        Fit(banner);
    }

    public void RemoveBanner(BannerView banner)
    {
        displayed.Remove(banner);
        if (banner.Strip is { Destroyed: false } s)
        {
            s.SetActive(false);
            scene.Destroy(s);
        }
        banner.Strip = null;
    }

    SceneObject BuildStrip(BannerView banner)
    {
        // Read for its side effect: the getter creates the banners layer, or replaces it after the
        // root was cleared away. Without this the strip could get a null or dead parent.
        _ = Root;
        var strip = scene.Create("Banner", banners);
        strip.AddComponent(new Panel { Anchor = banner.Position == AdPosition.Bottom ? Anchor.Bottom : Anchor.Top, Color = StripColor, Border = StripBorder, CornerRadius = 0 });
        var text = scene.Create("Text", strip);
        text.AddComponent(new Label { Anchor = Anchor.Stretch, Text = "Ad  ·  Test banner", FontSize = 24, Color = StripText });
        return strip;
    }

    /// <summary>Keep full-width strips as wide as the window (it can be resized at any time).</summary>
    public void Tick()
    {
        for (int i = 0; i < displayed.Count; i++) Fit(displayed[i]);
    }

    void Fit(BannerView banner)
    {
        var panel = banner.Strip?.GetComponent<Panel>();
        if (panel == null) return;
        var ui = scene.Ui;
        var size = banner.Size.IsFullWidth
            ? new Vector2(ui.ScreenSize.X / Math.Max(1e-3f, ui.WindowScale), SmartBannerHeight)
            : new Vector2(banner.Size.Width, banner.Size.Height);
        panel.Size = size;
        panel.Offset = new Vector2(0, banner.Position == AdPosition.Bottom ? -size.Y / 2 : size.Y / 2);
    }

    // ---------------- full screen ----------------

    public void ShowFullScreen(string titleText, string bodyText, bool withCountdown)
    {
        // Comes before the texts are set, since this call may be what creates the labels.
        var fs = FullScreen();
        title.Text = titleText;
        body.Text = bodyText;
        countdownObject.SetActive(withCountdown);
        // The panel is reused, so the close control may still be showing from the ad before.
        closeObject.SetActive(false);
        fs.SetActive(true);
    }

    public void HideFullScreen()
    {
        if (fullScreen is { Destroyed: false }) fullScreen.SetActive(false);
    }

    public void RevealClose() => closeObject.SetActive(true);

    public void SetCountdown(string text) => countdown.Text = text;

    SceneObject FullScreen()
    {
        // Root must be read before fullScreen is tested, because rebuilding the root resets that
        // field.
        var parent = Root;
        if (fullScreen is { Destroyed: false }) return fullScreen;

        var fs = scene.Create("FullScreen", parent);
        fs.AddComponent(new Panel { Anchor = Anchor.Stretch, Offset = Vector2.Zero, BlocksInput = true, Color = Backdrop, CornerRadius = 0 });
        var card = scene.Create("Card", fs);
        card.AddComponent(new Panel { Anchor = Anchor.Center, Size = new Vector2(760, 420), Color = Card, Border = CardBorder, CornerRadius = 0.08f });
        title = scene.Create("Title", card).AddComponent(new Label { Offset = new Vector2(0, -130), Size = new Vector2(700, 70), FontSize = 46, Color = TitleText });
        body = scene.Create("Body", card).AddComponent(new Label { Offset = new Vector2(0, -45), Size = new Vector2(700, 60), FontSize = 28, Color = BodyText });
        countdownObject = scene.Create("Countdown", card);
        countdown = countdownObject.AddComponent(new Label { Id = AdNetwork.CountdownId, Offset = new Vector2(0, 80), Size = new Vector2(400, 110), FontSize = 84, Color = CountdownText });
        // A child of the full-screen panel, not of the card, so its top right anchor is the
        // screen's corner.
        closeObject = scene.Create("Close", fs);
        // the key works the control only while it shows, as a tap would
        var close = closeObject.AddComponent(new Button { Id = AdNetwork.CloseButtonId, Text = "Close", Anchor = Anchor.TopRight, Offset = new Vector2(-130, 60), Size = new Vector2(200, 70), Color = CloseColor, TextColor = Rgba.White, Shortcut = closeAction });
        // Subscribed once per built panel; doing it per show would call onClose several times for
        // one click.
        close.Clicked += onClose;
        fullScreen = fs;
        return fs;
    }
}
