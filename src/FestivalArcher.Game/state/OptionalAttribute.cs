namespace FestivalArcher.Game.State;

/// <summary>
/// A component's scene reference that the game may leave unset, with why; every other one the
/// scene's builders must set, and a test of the whole scene says which they missed.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = false)]
public sealed class OptionalAttribute(string reason) : Attribute
{
    public string Reason { get; } = reason;
}
