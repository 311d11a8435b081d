using System.Numerics;
using FestivalArcher.Engine;

namespace FestivalArcher.Game.Fairground;

/// <summary>What a win shows besides its own steps: the arrow camera, the fireworks, the coins' flight.</summary>
public sealed class WinShowParts : IScenePart
{
    public ArrowCamera ArrowCamera { get; internal set; } = null!;
    public FairFireworks Fireworks { get; internal set; } = null!;
    public CoinFlights CoinFlights { get; internal set; } = null!;
    /// <summary>Over every screen while the arrow camera plays: a press anywhere skips it, and nothing under it.</summary>
    public SceneObject Skip { get; internal set; } = null!;

    void IScenePart.Wire(GameSceneParts scene) => WinShow.Wire(this, scene);
}

/// <summary>Builds the win's show over the fair and the level's display, and starts it at each win.</summary>
public static class WinShow
{
    /// <summary>The skip's hint line; the veil's controls are named after it.</summary>
    public const string SkipId = "arrow-camera-skip";

    public static WinShowParts Build(GameSceneParts parts)
    {
        var scene = parts.Scene;
        var s = parts.Screens;
        var fair = parts.Fair;
        var w = new WinShowParts();

        var fireworks = scene.Create("Fireworks");
        fireworks.Position = Archery.RangeLayout.EffigyRoot;
        w.Fireworks = fireworks.AddComponent(new FairFireworks());
        w.Fireworks.Build();

        var flights = ScreensBuilder.Group(s.Canvas, "CoinFlights");
        var coins = new CoinFlights { counter = s.Coins, hud = s.Hud, source = fair.Target };
        coins.Build(flights);
        w.CoinFlights = ScreensBuilder.Group(flights, "Flights").AddComponent(coins);

        // a veil that lets the picture through and takes every click (the camera hears those itself);
        // its unseen controls take the skip's keys, so a press reaches nothing under it
        w.Skip = ScreensBuilder.Group(s.Canvas, "ArrowCameraSkip");
        // the veil holds nothing, so the window keeps no picture of it
        ScreensBuilder.Group(w.Skip, "Veil").AddComponent(new Panel { Anchor = Anchor.Stretch, Color = Rgba.Clear, BlocksInput = true });
        var keys = new List<Button>();
        foreach (var action in new[] { GameActions.Confirm, GameActions.Back, GameActions.Pause, GameActions.ToMenu })
        {
            var o = ScreensBuilder.Group(w.Skip, SkipId + "-" + action.Name);
            keys.Add(o.AddComponent(new Button { Anchor = Anchor.Bottom, Size = Vector2.Zero, Color = Rgba.Clear, Shortcut = action, Text = "" }));
        }
        var hint = ScreensBuilder.Text(w.Skip, SkipId, "Click or press Enter to skip", new Vector2(0, -24), new Vector2(420, 30), 18, new Rgba(255, 240, 200, 200));
        hint.Anchor = Anchor.Bottom;

        var cam = scene.Create("ArrowCamera");
        w.ArrowCamera = cam.AddComponent(new ArrowCamera { skip = w.Skip, hud = s.Hud, target = fair.Target });
        w.ArrowCamera.Build();
        w.CoinFlights.after = w.ArrowCamera;
        foreach (var b in keys) b.Pressed += w.ArrowCamera.Skip;
        return w;
    }

    internal static void Wire(WinShowParts w, GameSceneParts parts)
    {
        w.ArrowCamera.rangeLens = parts.Levels.View.GetComponent<Camera>();
        w.Fireworks.view = parts.Levels.View;
        var effigy = parts.Fair.Blast;
        effigy.Won += w.ArrowCamera.OnWin;
        effigy.Won += w.Fireworks.Play;
        effigy.Won += w.CoinFlights.Play;
        // the result card's own Menu is the one: the level's is put away while the card shows
        var s = parts.Screens;
        s.Result.AddComponent(new PutAwayWhileShown { widget = s.Buttons["menu"] });
        s.LeavingToMenu += w.Fireworks.Stop;
        s.LeavingToMenu += w.CoinFlights.Stop;
        s.LeavingToMenu += w.ArrowCamera.Skip;
    }
}

/// <summary>Takes a widget of another screen off while this object shows, and gives it back after.</summary>
public sealed class PutAwayWhileShown : Component, IActivated, IDeactivated
{
    public Widget? widget;

    public void OnActivated()
    {
        if (widget != null) widget.Enabled = false;
    }

    public void OnDeactivated()
    {
        if (widget != null) widget.Enabled = true;
    }
}
