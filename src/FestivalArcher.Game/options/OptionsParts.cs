using FestivalArcher.Engine;

namespace FestivalArcher.Game.Options;

/// <summary>The options screen and the controls card, above every other screen.</summary>
public sealed class OptionsParts : IScenePart
{
    public OptionsScreen Screen { get; internal set; } = null!;
    public ControlsCard Card { get; internal set; } = null!;
    public SceneObject Root { get; internal set; } = null!;
    public SceneObject CardRoot { get; internal set; } = null!;

    void IScenePart.Wire(GameSceneParts scene) => OptionsBuilder.Wire(this, scene);
}
