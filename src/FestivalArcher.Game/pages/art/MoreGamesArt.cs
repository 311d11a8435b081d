using FestivalArcher.Engine;
using static FestivalArcher.Engine.IconShape;

namespace FestivalArcher.Game.Pages.Art;

/// <summary>
/// The nine games of the more-games carousel: a name and an icon each, drawn in code on a tile
/// of its own colour, each motif of its own shape so no two read alike.
/// </summary>
public static class MoreGamesArt
{
    static readonly Rgba Gold = new(240, 185, 50), Cream = new(250, 235, 205), Ink = new(25, 20, 25);
    static readonly Rgba Red = new(200, 40, 40), Magenta = new(215, 40, 130), Saffron = new(250, 140, 20);
    static readonly Rgba Teal = new(20, 150, 150), Sky = new(110, 190, 250), Green = new(40, 160, 80), Wood = new(120, 80, 45);

    public static readonly IReadOnlyList<string> Names =
    [
        "Lantern Drift", "Diya Keeper", "Drum Beat", "Rangoli Rush", "Kite Duel",
        "Fair Wheel", "Sparkler Run", "River Regatta", "Sweet Stall",
    ];

    static IconShape Tile(Rgba c) => Round(0, 0, 1, 1, c);

    public static readonly IReadOnlyList<IReadOnlyList<IconShape>> Icons =
    [
        // a paper lantern with its glow
        [Tile(new Rgba(40, 20, 80)), Circle(0, 0.05f, 0.7f, new Rgba(255, 150, 60, 90)), Round(0, 0.05f, 0.42f, 0.52f, Red),
            Rect(0, -0.24f, 0.3f, 0.06f, Gold), Rect(0, 0.34f, 0.3f, 0.06f, Gold), Rect(0, 0.05f, 0.04f, 0.5f, Gold), Rect(0, -0.34f, 0.03f, 0.14f, Cream)],
        // an oil lamp: a clay bowl, a flame
        [Tile(new Rgba(20, 30, 60)), Circle(0, 0.12f, 0.6f, new Rgba(185, 90, 50)), Rect(0, -0.04f, 0.64f, 0.34f, new Rgba(20, 30, 60)),
            Rect(0, 0.14f, 0.62f, 0.06f, Gold), Circle(0, -0.12f, 0.2f, Saffron), Circle(0, -0.2f, 0.12f, new Rgba(255, 230, 120))],
        // a drum and two sticks
        [Tile(Teal), Round(0, 0.08f, 0.62f, 0.42f, Red), Rect(0, -0.12f, 0.62f, 0.08f, Cream), Rect(0, 0.28f, 0.62f, 0.06f, Cream),
            Rect(-0.16f, 0.08f, 0.04f, 0.36f, Gold), Rect(0.16f, 0.08f, 0.04f, 0.36f, Gold), Rect(-0.25f, -0.3f, 0.3f, 0.05f, Wood), Rect(0.25f, -0.3f, 0.3f, 0.05f, Wood)],
        // a rangoli of rings and dots
        [Tile(Cream), Ring(0, 0, 0.8f, 0.64f, Magenta), Ring(0, 0, 0.56f, 0.42f, Saffron), Circle(0, 0, 0.26f, Teal), Circle(0, 0, 0.1f, Gold),
            Circle(0, -0.4f, 0.1f, Green), Circle(0, 0.4f, 0.1f, Green), Circle(-0.4f, 0, 0.1f, Green), Circle(0.4f, 0, 0.1f, Green)],
        // a kite in the sky, its diamond built of steps, a tail of bows
        [Tile(Sky), Rect(-0.05f, -0.32f, 0.1f, 0.06f, Magenta), Rect(-0.05f, -0.22f, 0.26f, 0.12f, Magenta), Rect(-0.05f, -0.08f, 0.42f, 0.16f, Gold),
            Rect(-0.05f, 0.06f, 0.26f, 0.12f, Magenta), Rect(-0.05f, 0.16f, 0.1f, 0.08f, Magenta), Rect(0.02f, 0.28f, 0.03f, 0.18f, Ink),
            Circle(0.1f, 0.3f, 0.08f, Red), Circle(0.2f, 0.38f, 0.08f, Green)],
        // a ferris wheel: rim, spokes, cabins, stand
        [Tile(new Rgba(60, 20, 70)), Ring(0, -0.06f, 0.7f, 0.62f, Gold), Rect(0, -0.06f, 0.66f, 0.03f, Gold), Rect(0, -0.06f, 0.03f, 0.66f, Gold),
            Circle(0, -0.41f, 0.12f, Red), Circle(0, 0.29f, 0.12f, Teal), Circle(-0.35f, -0.06f, 0.12f, Saffron), Circle(0.35f, -0.06f, 0.12f, Green),
            Rect(-0.12f, 0.32f, 0.05f, 0.3f, Cream), Rect(0.12f, 0.32f, 0.05f, 0.3f, Cream)],
        // a sparkler throwing sparks
        [Tile(Ink), Rect(0.12f, 0.2f, 0.04f, 0.5f, new Rgba(160, 160, 170)), Circle(0.12f, -0.08f, 0.16f, new Rgba(255, 240, 170)),
            Circle(-0.12f, -0.24f, 0.07f, Gold), Circle(0.3f, -0.3f, 0.06f, Saffron), Circle(-0.2f, 0.02f, 0.05f, Gold), Circle(0.36f, 0.04f, 0.06f, Magenta),
            Circle(0.05f, -0.38f, 0.05f, Cream), Circle(-0.3f, -0.36f, 0.04f, Saffron)],
        // a sailing boat on the river
        [Tile(new Rgba(30, 90, 160)), Rect(0, 0.3f, 1, 0.2f, new Rgba(20, 60, 120)), Round(0, 0.18f, 0.6f, 0.14f, Wood), Rect(0, -0.08f, 0.04f, 0.44f, Ink),
            Rect(0.1f, -0.22f, 0.16f, 0.12f, Cream), Rect(0.13f, -0.1f, 0.22f, 0.12f, Cream), Rect(0.16f, 0.02f, 0.28f, 0.1f, Cream), Rect(-0.07f, -0.26f, 0.1f, 0.06f, Red)],
        // a plate of sweets stacked in a pyramid
        [Tile(Green), Round(0, 0.3f, 0.76f, 0.12f, new Rgba(220, 220, 230)), Circle(-0.22f, 0.14f, 0.22f, Saffron), Circle(0, 0.14f, 0.22f, Gold),
            Circle(0.22f, 0.14f, 0.22f, Saffron), Circle(-0.11f, -0.06f, 0.22f, Gold), Circle(0.11f, -0.06f, 0.22f, Saffron), Circle(0, -0.25f, 0.22f, Gold)],
    ];
}
