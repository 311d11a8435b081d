using System.Globalization;
using FestivalArcher.Engine;
using FestivalArcher.Game.ActionMode;
using FestivalArcher.Game.Ads;
using FestivalArcher.Game.Archery;
using FestivalArcher.Game.Fairground;
using FestivalArcher.Game.Levels;
using FestivalArcher.Game.Pages;
using FestivalArcher.Game.State;
using FestivalArcher.Game.Wardrobe;

namespace FestivalArcher.Game;

/// <summary>
/// Builds the play scene in code: the screens, then the fair with its effigies, the range with
/// the archer and obstacles, the stage controllers and the ads. Each subsystem builds its own
/// objects and returns its part; once every part is there, each wires itself to the others.
/// </summary>
/// <remarks>
/// One folder per subsystem, each its own namespace (archery/ is FestivalArcher.Game.Archery);
/// scene/ holds only this root and the screens, in FestivalArcher.Game, and art/ the models and
/// sounds. A new subsystem is a folder with a builder that returns its part (an
/// <see cref="IScenePart"/> that wires itself) and one more Add below; others find it with
/// <see cref="GameSceneParts.Get{T}"/>.
/// </remarks>
public static class GameScene
{
    public const int LevelCount = 128;

    /// <summary>The id of the level grid's button for that level.</summary>
    public static string LevelButtonId(int level) => "level-" + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Build the whole game into an empty scene. The settings (given, else the host's, else the
    /// defaults) choose the ad units and, when the host made no ad network, how one answers.
    /// </summary>
    public static GameSceneParts Build(Scene scene, GameSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        settings ??= scene.Services.Get<GameSettings>() ?? GameSettings.Default;
        GameStatics.Reset();
        GameStartOrder.Apply(scene);
        scene.Input.Actions.Add(GameActions.All);
        // the ad controller finds its network through the scene; the host draws what it shows
        if (AdNetwork.Of(scene) == null) _ = new AdNetwork(scene, settings.AdNetwork);

        scene.Audio.ClickClip = Art.GameSounds.Click;

        var parts = new GameSceneParts(scene, settings);
        parts.Add(ScreensBuilder.Build(scene));
        parts.Add(FairgroundScene.Build(parts));
        parts.Add(ArcheryScene.Build(parts));
        parts.Add(LevelScene.Build(parts));
        parts.Add(Coach.CoachScene.Build(parts));
        parts.Add(AdScene.Build(parts));
        parts.Add(WardrobeScene.Build(parts));
        parts.Add(PagesScene.Build(parts));
        parts.Add(ActionScene.Build(parts));
        parts.Add(Walk.WalkScene.Build(parts));
        parts.Add(WinShow.Build(parts));
        parts.Add(Options.OptionsBuilder.Build(parts));
        parts.Wire();
        return parts;
    }
}
