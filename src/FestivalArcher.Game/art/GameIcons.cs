/*
 * Describes two icons as shared read-only lists of flat coloured shapes, each going from the large
 * backing shapes to the small details.
 */
using FestivalArcher.Engine;
using static FestivalArcher.Engine.IconShape;

namespace FestivalArcher.Game.Art;

/// <summary>Small pictures drawn in code for the screens: a coin and a padlock.</summary>
public static class GameIcons
{
    /// <summary>
    /// A gold disc of 0.84 on a darker one of 1 leaves a rim 0.16 wide.
    /// </summary>
    public static readonly IReadOnlyList<IconShape> Coin =
    [
        Circle(0, 0, 1, new Rgba(200, 130, 20)),
        Circle(0, 0, 0.84f, Kit.Gold),
        Ring(0, 0, 0.62f, 0.5f, new Rgba(200, 130, 20)),
        Rect(0, 0, 0.12f, 0.34f, new Rgba(200, 130, 20)),
    ];

    public static readonly IReadOnlyList<IconShape> Padlock =
    [
        Ring(0, -0.14f, 0.6f, 0.38f, new Rgba(200, 200, 215)),
        Round(0, 0.2f, 0.78f, 0.56f, Kit.Gold),
        Circle(0, 0.15f, 0.14f, Kit.Ink),
        Rect(0, 0.27f, 0.06f, 0.16f, Kit.Ink),
    ];
}
