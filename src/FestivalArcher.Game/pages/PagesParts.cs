using FestivalArcher.Engine;

namespace FestivalArcher.Game.Pages;

/// <summary>The information screen and its four pages, with the components behind their buttons.</summary>
public sealed class PagesParts : IScenePart
{
    public SceneObject Info { get; internal set; } = null!;
    public SceneObject About { get; internal set; } = null!;
    public SceneObject Credits { get; internal set; } = null!;
    public SceneObject Games { get; internal set; } = null!;
    public SceneObject Channels { get; internal set; } = null!;

    public aboutpage AboutPage { get; internal set; } = null!;
    public CreditPage CreditPage { get; internal set; } = null!;
    public MoreGames MoreGames { get; internal set; } = null!;
    public Recommendchannel Recommendchannel { get; internal set; } = null!;

    /// <summary>The carousel's icons, one per game, in <see cref="Art.MoreGamesArt"/> order.</summary>
    public SceneObject[] Icons { get; } = new SceneObject[Art.MoreGamesArt.Names.Count];

    void IScenePart.Wire(GameSceneParts scene) => PagesScene.Wire(this, scene);
}
