namespace FestivalArcher.Game.Archery;

/// <summary>The first teleporter.</summary>
public sealed class teleportcollision : Teleporter { }
