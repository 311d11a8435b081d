namespace FestivalArcher.Game.Tests;

/// <summary>Tests that read or change the game's class-wide fields never run side by side.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StaticsCollection
{
    public const string Name = "Class-wide statics";
}
