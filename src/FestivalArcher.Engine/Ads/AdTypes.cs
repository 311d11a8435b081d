namespace FestivalArcher.Engine;

public enum AdFormat { Banner, Interstitial, Rewarded }

/// <summary>Where an ad is in its life. A full-screen ad is single-use: after it closes it is <see cref="Shown"/>.</summary>
public enum AdState { Idle, Loading, Loaded, FailedToLoad, Showing, Shown, Destroyed }

public enum AdPosition { Top, Bottom }

/// <summary>A banner size in reference pixels; <see cref="SmartBanner"/> is as wide as the screen with a height the network picks.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    public static readonly AdSize Banner = new(320, 50);
    public static readonly AdSize LargeBanner = new(320, 100);
    public static readonly AdSize SmartBanner = new(0, 0);

    public bool IsFullWidth => Width <= 0;
}

/// <summary>What the game asks the network for with each load. An empty request is the usual case.</summary>
public sealed class AdRequest
{
    public List<string> Keywords { get; } = new();
}

public enum AdErrorCode
{
    /// <summary>The network had no ad for the request (the fill rate said no).</summary>
    NoFill,
    /// <summary>No request, or no ad unit id.</summary>
    InvalidRequest,
    /// <summary>Show was asked of an ad that is not loaded.</summary>
    NotReady,
    /// <summary>A full-screen ad is already on screen.</summary>
    AlreadyShowing,
}

/// <summary>Arguments of the events that carry nothing.</summary>
public sealed class AdEventArgs : EventArgs
{
    internal static readonly AdEventArgs Instance = new();
    AdEventArgs() { }
}

/// <summary>Why a load or a show failed.</summary>
public sealed class AdErrorEventArgs : EventArgs
{
    public AdErrorEventArgs(AdErrorCode code, string message)
    {
        Code = code;
        Message = message ?? "";
    }

    public AdErrorCode Code { get; }
    public string Message { get; }
    public override string ToString() => $"{Code}: {Message}";
}

/// <summary>What a rewarded ad pays; type and amount are set on the network's side.</summary>
public sealed class Reward : EventArgs
{
    public Reward(string type, double amount)
    {
        Type = type ?? "";
        Amount = amount;
    }

    public string Type { get; }
    public double Amount { get; }
}

public enum AdCallKind { Create, Load, Show, Hide, Destroy }

/// <summary>One call the game made on an ad, as the network received it (tests read these).</summary>
public readonly record struct AdCall(AdCallKind Kind, AdFormat Format, int AdId, string UnitId)
{
    public override string ToString() => $"{Kind} {Format}#{AdId}";
}
