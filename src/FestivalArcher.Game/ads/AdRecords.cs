namespace FestivalArcher.Game;

/// <summary>What a failed load or show tells the ad controller.</summary>
public sealed record AdFailure(string Message);

/// <summary>A reward the ad network granted; type and amount are set on the network's side.</summary>
public sealed record AdReward(string Type, double Amount);
