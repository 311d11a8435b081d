namespace FestivalArcher.Engine;

/// <summary>Opens a web address in the player's browser.</summary>
public interface IWebOpener
{
    /// <summary>True when the address was handed to the browser.</summary>
    bool Open(string address);
}

/// <summary>Used where no browser may be started (tests, headless runs): records, opens nothing.</summary>
public sealed class RefusingWebOpener : IWebOpener
{
    public List<string> Requested { get; } = new();
    public bool Open(string address) { Requested.Add(address); return false; }
}
