using System.Numerics;
using FestivalArcher.Engine;

namespace FestivalArcher.Game;

/// <summary>What the play modes' HUDs share: controls held to the safe area's edges, panels in the middle.</summary>
public static class HudStyle
{
    /// <summary>How far the HUD's controls stand in from the safe area's edges.</summary>
    public const float Margin = 12;
    /// <summary>A line across the top, below the stats and the corner's controls.</summary>
    public const float BelowTopRow = 110;
    /// <summary>The stick in from the bottom left corner, clear of a thumb's reach past the window.</summary>
    public static readonly Vector2 StickMargin = new(70, 60);
    /// <summary>A result card's bottom above the moves at the bottom right.</summary>
    public const float ResultMargin = 160;
    /// <summary>Behind the HUD's captions, so they read over any sky.</summary>
    public static readonly Rgba Strip = new(20, 10, 30, 170);

    /// <summary>A caption over a value: large enough to read at the smallest window.</summary>
    internal static Label Caption(SceneObject parent, string id, string text, float width) =>
        ScreensBuilder.Text(parent, id, text, default, new Vector2(width, 28), 26, ScreensBuilder.Gold);
}
