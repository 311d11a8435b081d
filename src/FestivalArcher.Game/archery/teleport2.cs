namespace FestivalArcher.Game.Archery;

/// <summary>The second teleporter.</summary>
public sealed class teleport2 : Teleporter { }
