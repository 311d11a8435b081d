namespace FestivalArcher.Game.Archery;

/// <summary>The third teleporter.</summary>
public sealed class teleport3 : Teleporter { }
