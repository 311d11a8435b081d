/*
 * Checks two calculations of the UI painter without opening a window. One merges two translucent
 * colours into a single colour, compared here with blending them one after the other. The other
 * picks the button to highlight under a point, which has to respect canvases and panels lying on
 * top.
 */
using FestivalArcher.Hosts.Window;

namespace FestivalArcher.Hosts.Tests;

public class UiPainterTests
{
    /// <summary>What blending does: src·a + dst·(1 − a), per channel.</summary>
    static (float r, float g, float b) Blend(Rgba src, (float r, float g, float b) dst)
    {
        float a = src.A / 255f;
        return (src.R * a + dst.r * (1 - a), src.G * a + dst.g * (1 - a), src.B * a + dst.b * (1 - a));
    }

    [Theory]
    [InlineData(20, 10, 40, 200, 30, 18, 48, 120)] // the menu's backdrop under its dimmer
    [InlineData(255, 0, 0, 128, 0, 0, 255, 128)]
    [InlineData(0, 200, 0, 255, 90, 90, 90, 30)]   // an opaque one below hides what is under it
    [InlineData(10, 20, 30, 1, 240, 230, 220, 254)]
    public void Two_veils_blended_as_one_colour_give_the_picture_of_drawing_both(byte r1, byte g1, byte b1, byte a1, byte r2, byte g2, byte b2, byte a2)
    {
        var below = new Rgba(r1, g1, b1, a1);
        var top = new Rgba(r2, g2, b2, a2);
        var one = UiPainter.Over(top, below);
        foreach (var scene in new[] { (0f, 0f, 0f), (255f, 255f, 255f), (250f, 135f, 80f) })
        {
            // The lower veil is blended first and the upper one over its result, the order Over
            // must reproduce. For half red under half blue on black, red goes 128 and then 128 ×
            // (1 − 128/255), about 64, while blue ends at 128.
            var twice = Blend(top, Blend(below, scene));
            var once = Blend(one, scene);
            // The merged colour is stored in whole bytes, so up to 1.5 steps per channel are
            // allowed for rounding.
            Assert.True(Math.Abs(twice.r - once.r) < 1.5f && Math.Abs(twice.g - once.g) < 1.5f && Math.Abs(twice.b - once.b) < 1.5f,
                $"over {scene}: drawn twice {twice}, once as {one} {once}");
        }
    }

    [Theory]
    [InlineData(false, false, "Under")]
    [InlineData(true, false, null)]    // a modal panel over the button
    [InlineData(true, true, "OnCard")] // the card's own button over the same spot
    public void Only_the_button_a_press_would_reach_lights_up(bool card, bool buttonOnCard, string? lit)
    {
        var scene = new Scene(0);
        var hud = scene.Create("Hud");
        hud.AddComponent<Canvas>();
        scene.Create("Under", hud).AddComponent(new Button { Id = "menu", Size = new(200, 80) });
        if (card)
        {
            var overlay = scene.Create("Overlay");
            overlay.AddComponent(new Canvas { SortOrder = 10 });
            var panel = scene.Create("Card", overlay);
            panel.AddComponent(new Panel { BlocksInput = true, Size = new(600, 400) });
            if (buttonOnCard) scene.Create("OnCard", panel).AddComponent(new Button { Id = "next", Size = new(100, 40) });
        }
        // The widgets have no offset and so share the screen's centre, where all of them compete
        // for the same point.
        var centre = scene.Ui.ScreenSize / 2;

        Assert.Equal(lit, UiPainter.Hovered(scene.Ui, centre)?.Owner.Name);
    }
}
