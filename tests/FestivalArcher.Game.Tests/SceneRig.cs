using System.Numerics;
using FestivalArcher.Engine;

namespace FestivalArcher.Game.Tests;

/// <summary>
/// The real game scene, headless, stepped at 60 frames a second through the engine's loop,
/// with presses that go through the UI as a player's would.
/// </summary>
internal sealed class SceneRig
{
    public const float Dt = 1f / 60;

    public readonly Scene Scene;
    public readonly GameSceneParts Parts;

    /// <param name="unlocked">The stored unlock record; 127 opens every level.</param>
    /// <param name="ads">Null for an ad network that never fills, so no ad covers the game.</param>
    public SceneRig(int unlocked = 0, AdNetworkSettings? ads = null, int seed = 0)
    {
        Scene = new Scene(seed);
        if (unlocked > 0) Scene.Store.SetInt(SaveKeys.savelevel, unlocked);
        Parts = GameScene.Build(Scene, new GameSettings { AdNetwork = ads ?? new AdNetworkSettings { FillRate = 0 } });
        Frame();
    }

    public void Frame() => Scene.Frame(Dt);

    public void Run(float seconds)
    {
        int frames = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < frames; i++) Frame();
    }

    /// <summary>Run until the condition holds, at most <paramref name="seconds"/>; true if it held.</summary>
    public bool RunUntil(Func<bool> condition, float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / Dt);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    public bool Shown(string id) => Scene.Ui.IsShown(id);

    /// <summary>Click a button with the pointer, down and up one frame apart; false when it is not shown.</summary>
    public bool Press(string id)
    {
        var b = Scene.Ui.FindById<Button>(id);
        if (b == null || !Scene.Ui.IsShown(b)) return false;
        var at = Scene.Ui.RectOf(b).Center;
        Scene.Input.SetPointer(at, true);
        Frame();
        Scene.Input.SetPointer(at, false);
        Frame();
        return true;
    }

    /// <summary>Press and release a key over two frames.</summary>
    public void Key(Key key)
    {
        Scene.Input.SetKey(key, true);
        Frame();
        Scene.Input.SetKey(key, false);
        Frame();
    }

    /// <summary>Start a level from the title menu through the level select, as a player would.</summary>
    public void StartFromMenu(int level)
    {
        if (!Shown("play")) Assert.True(Press("to-menu") || Press("menu") || Press("pause-menu"), "no way back to the menu");
        Assert.True(Press("play"), "play not shown");
        Assert.True(Press(ScreensBuilder.LevelButtonId(level)), $"level-{level} not pressable");
    }

    public bool Won => Parts.Playahead.ActiveInHierarchy && Parts.Result.ActiveInHierarchy;
    public bool Lost => Parts.Gameover.ActiveInHierarchy;
    public bool Aiming => Shown("shoot");

    /// <summary>The line an arrow released now would fly along: from the launch point along its -x.</summary>
    public (Vector3 from, Vector3 dir) AimLine()
    {
        var s = Parts.SpawnPoint;
        return (s.Position, Vector3.Normalize(s.TransformDirection(-Vector3.UnitX)));
    }
}
