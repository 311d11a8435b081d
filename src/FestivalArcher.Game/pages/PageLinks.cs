using FestivalArcher.Engine;

namespace FestivalArcher.Game.Pages;

/// <summary>
/// The web addresses behind the information pages' link buttons. The defaults are placeholders
/// under the game's own domain; "settings.json" may give real ones under "links".
/// </summary>
public sealed record PageLinks
{
    const string Home = "https://festivalarcher.example/";

    // the credits: the maker's video channel, social page and photo profile
    public string MakerVideoChannel { get; init; } = Home + "maker/videos";
    public string MakerSocialPage { get; init; } = Home + "maker/social";
    public string MakerPhotoProfile { get; init; } = Home + "maker/photos";

    // the store pages of the maker's other games, one per carousel icon
    public string Game1 { get; init; } = Home + "games/1";
    public string Game2 { get; init; } = Home + "games/2";
    public string Game3 { get; init; } = Home + "games/3";
    public string Game4 { get; init; } = Home + "games/4";
    public string Game5 { get; init; } = Home + "games/5";
    public string Game6 { get; init; } = Home + "games/6";
    public string Game7 { get; init; } = Home + "games/7";
    public string Game8 { get; init; } = Home + "games/8";
    public string Game9 { get; init; } = Home + "games/9";

    // recommended creators: three video channels, the photo profiles of the first and the third
    public string Creator1Channel { get; init; } = Home + "creators/1/videos";
    public string Creator2Channel { get; init; } = Home + "creators/2/videos";
    public string Creator3Channel { get; init; } = Home + "creators/3/videos";
    public string Creator1Profile { get; init; } = Home + "creators/1/photos";
    public string Creator3Profile { get; init; } = Home + "creators/3/photos";

    public static PageLinks Default { get; } = new();

    /// <summary>
    /// The addresses as loaded, each one that is not an absolute http or https address (or one
    /// holding spaces or control characters) replaced by its default with a debug line,
    /// so no button hands anything else to the opener.
    /// </summary>
    public static PageLinks Checked(PageLinks? loaded, DebugLog log)
    {
        if (loaded == null) return Default;
        var d = Default;
        return new PageLinks
        {
            MakerVideoChannel = Pick(loaded.MakerVideoChannel, d.MakerVideoChannel, nameof(MakerVideoChannel), log),
            MakerSocialPage = Pick(loaded.MakerSocialPage, d.MakerSocialPage, nameof(MakerSocialPage), log),
            MakerPhotoProfile = Pick(loaded.MakerPhotoProfile, d.MakerPhotoProfile, nameof(MakerPhotoProfile), log),
            Game1 = Pick(loaded.Game1, d.Game1, nameof(Game1), log),
            Game2 = Pick(loaded.Game2, d.Game2, nameof(Game2), log),
            Game3 = Pick(loaded.Game3, d.Game3, nameof(Game3), log),
            Game4 = Pick(loaded.Game4, d.Game4, nameof(Game4), log),
            Game5 = Pick(loaded.Game5, d.Game5, nameof(Game5), log),
            Game6 = Pick(loaded.Game6, d.Game6, nameof(Game6), log),
            Game7 = Pick(loaded.Game7, d.Game7, nameof(Game7), log),
            Game8 = Pick(loaded.Game8, d.Game8, nameof(Game8), log),
            Game9 = Pick(loaded.Game9, d.Game9, nameof(Game9), log),
            Creator1Channel = Pick(loaded.Creator1Channel, d.Creator1Channel, nameof(Creator1Channel), log),
            Creator2Channel = Pick(loaded.Creator2Channel, d.Creator2Channel, nameof(Creator2Channel), log),
            Creator3Channel = Pick(loaded.Creator3Channel, d.Creator3Channel, nameof(Creator3Channel), log),
            Creator1Profile = Pick(loaded.Creator1Profile, d.Creator1Profile, nameof(Creator1Profile), log),
            Creator3Profile = Pick(loaded.Creator3Profile, d.Creator3Profile, nameof(Creator3Profile), log),
        };
    }

    static string Pick(string? value, string fallback, string name, DebugLog log)
    {
        if (SystemWebOpener.TryParse(value, out _)) return value;
        // the refused text is not echoed: it may hold anything
        log.Log("Links." + name + " in the settings is not an http or https address, using " + fallback);
        return fallback;
    }
}
