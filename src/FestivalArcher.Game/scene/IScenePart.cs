namespace FestivalArcher.Game;

/// <summary>
/// What one subsystem built of the play scene. Every subsystem builds its objects first; then
/// each, in the order they were built, wires its own objects to the parts of the others.
/// </summary>
public interface IScenePart
{
    void Wire(GameSceneParts scene);
}
