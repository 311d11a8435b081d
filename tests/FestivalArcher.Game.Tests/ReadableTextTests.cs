/*
 * Opens each screen named by SafeAreaTests.Screens in a fresh rig, then goes through the draw list
 * at five window sizes. A first pass at three text scales checks each text against a pixel floor
 * and, inside a scroll list, against its row's height. A second pass compares the smallest and
 * largest scale. Failures collect in one list, so a single run reports them together, cut to 40
 * distinct lines.
 */
using System.Numerics;
using FestivalArcher.Engine;

namespace FestivalArcher.Game.Tests;

/// <summary>Every text of every screen is drawn large enough to read at any window, and the text size changes all of it.</summary>
public class ReadableTextTests
{
    static readonly Vector2[] Sizes = [new(800, 600), new(960, 540), new(1280, 720), new(1920, 1080), new(3840, 2160)];

    [Theory]
    [MemberData(nameof(SafeAreaTests.Screens), MemberType = typeof(SafeAreaTests))]
    public void Every_shown_text_meets_the_floor_grows_with_the_text_size_and_a_rows_text_fits_its_row(string screen)
    {
        var rig = new SceneRig();
        SafeAreaTests.Open(rig, screen);
        var ui = rig.Scene.Ui;
        var wrong = new List<string>();
        int texts = 0;
        foreach (var size in Sizes)
        {
            ui.ScreenSize = size;
            // The floor drops to 11 px only at 75 %, where the player has asked for smaller text;
            // at 150 % it stays at 14.
            foreach (var (scale, floor) in new[] { (0.75f, 11f), (1f, 14f), (1.5f, 14f) })
            {
                ui.UiScale = scale;
                rig.Frame();
                // Widgets that are neither label nor button yield an empty text and drop out
                // below, as do texts hung on a place in the world.
                foreach (var w in ui.DrawList)
                {
                    if (!ui.IsShown(w) || !ui.IsInView(w) || w.WorldAnchor != null) continue;
                    var (text, font) = w switch
                    {
                        Label l => (l.Text, l.FontSize),
                        Button b => (b.Text, b.FontSize),
                        _ => ("", 0f),
                    };
                    if (text.Length == 0) continue;
                    texts++;
                    // The row check below wants 1.3 times this height, with 4 scaled units of
                    // slack: 20 px text needs 26 px, so at a Scale of 1 a 22 px row still passes.
                    float px = ui.TextPixels(font);
                    if (px < floor) wrong.Add($"{size.X}x{size.Y} at {scale:P0}: '{text}' at {px:0.0} px");
                    // a row of a scroll list holds a line of its text, however large
                    if (ui.TryClipOf(w, out _) && ui.RectOf(w).H + 4 * ui.Scale < px * 1.3f)
                        wrong.Add($"{size.X}x{size.Y} at {scale:P0}: row '{text}' {ui.RectOf(w).H:0.0} px high for {px:0.0} px text");
                }
            }
            // the text size changes every text, from its smallest to its largest
            ui.UiScale = 1;
            // No frame runs between the scale changes here, so TextPixels has to follow UiScale at
            // once. Scale 1 is restored after each widget.
            foreach (var w in ui.DrawList)
                if (w is Label { Text.Length: > 0 } or Button { Text.Length: > 0 } && ui.IsShown(w))
                {
                    float font = w is Label l ? l.FontSize : ((Button)w).FontSize;
                    ui.UiScale = 0.75f;
                    float small = ui.TextPixels(font);
                    ui.UiScale = 1.5f;
                    float large = ui.TextPixels(font);
                    ui.UiScale = 1;
                    // From 0.75 to 1.5 is a factor of 2, and 1.9 leaves room for rounding: 12 px
                    // must grow to at least 22.8.
                    if (large < small * 1.9f) wrong.Add($"{size.X}x{size.Y}: '{w.Owner.Path}' {small:0.0} px at 75 %, {large:0.0} px at 150 %");
                }
        }
        // Without this, a screen that showed no text would pass with an empty list.
        Assert.True(texts > 0, $"{screen}: no text shown");
        Assert.True(wrong.Count == 0, $"{screen}:\n" + string.Join("\n", wrong.Distinct().Take(40)));
    }
}
