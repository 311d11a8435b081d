namespace FestivalArcher.Game.State;

/// <summary>The tags and object names that contacts are routed by; compared exactly, case included.</summary>
public static class ContactNames
{
    /// <summary>Tag of every arrow of both modes.</summary>
    public const string Arrow = "Arrow";
    /// <summary>Tag of the effigy's body.</summary>
    public const string EffigyBody = "meshraavan";
    /// <summary>Tag of a backstop that catches arrows.</summary>
    public const string Backstop = "backstoparrow";
    /// <summary>Tag of a teleporter entrance.</summary>
    public const string Teleporter = "teleporter";
    /// <summary>Name of the effigy's target volume.</summary>
    public const string Target = "target";
    /// <summary>Name of what the auto-aim probe fires at.</summary>
    public const string TargetParent = "target_parent";
}
