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

    /// <summary>Seconds per frame of this rig: 1/60 unless a test runs slower.</summary>
    public float FrameTime { get; init; } = Dt;
    /// <summary>The bow draws this long between the press and the release.</summary>
    public const float DrawSeconds = 0.7f;

    public readonly Scene Scene;
    public readonly GameSceneParts Parts;

    /// <param name="unlocked">The stored unlock record; 127 opens every level.</param>
    /// <param name="ads">Null for an ad network that never fills, so no ad covers the game.</param>
    /// <param name="stored">Values in the store before the game starts, written last.</param>
    /// <param name="watched">Frames are drawn for a player, so presentation moments (the arrow camera) play.</param>
    public SceneRig(int unlocked = 0, AdNetworkSettings? ads = null, int seed = 0, int laser = -1, float frameTime = Dt, (string key, int value)[]? stored = null,
        Pages.PageLinks? links = null, bool watched = false)
    {
        FrameTime = frameTime;
        Scene = new Scene(seed);
        // as a window has it: what only shows plays
        if (watched) Scene.Services.TryAdd<IDisplaySettings>(new MemoryDisplaySettings(Scene) { Watched = true });
        if (unlocked > 0) Scene.Store.SetInt(SaveKeys.savelevel, unlocked);
        if (laser >= 0) Scene.Store.SetInt(SaveKeys.savelaserscore, laser);
        foreach (var (key, value) in stored ?? []) Scene.Store.SetInt(key, value);
        Parts = GameScene.Build(Scene, new GameSettings { AdNetwork = ads ?? new AdNetworkSettings { FillRate = 0 }, Links = links ?? Pages.PageLinks.Default });
        Frame();
    }

    public void Frame() => Scene.Frame(FrameTime);

    public void Run(float seconds)
    {
        int frames = (int)MathF.Round(seconds / FrameTime);
        for (int i = 0; i < frames; i++) Frame();
    }

    /// <summary>Run until the condition holds, at most <paramref name="seconds"/>; true if it held.</summary>
    public bool RunUntil(Func<bool> condition, float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameTime);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    public bool Shown(string id) => Scene.Ui.IsShown(id);

    /// <summary>Click a button with the pointer, down and up one frame apart; false when it is not shown.</summary>
    public bool Press(string id) => Scene.Ui.Tap(id, Frame);

    /// <summary>Press and release an action's first key over two frames.</summary>
    public void Key(InputAction action) => Key(action.DefaultKey);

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
        Assert.True(Press(GameScene.LevelButtonId(level)), $"level-{level} not pressable");
    }

    public bool Won => Parts.Screens.Playahead.ActiveInHierarchy && Parts.Screens.Result.ActiveInHierarchy;
    public bool Lost => Parts.Screens.Gameover.ActiveInHierarchy;
    public bool Aiming => Shown("shoot");

    /// <summary>The line an arrow released now would fly along: from the launch point along its -x.</summary>
    public (Vector3 from, Vector3 dir) AimLine()
    {
        var s = Parts.Range.SpawnPoint;
        return (s.Position, Vector3.Normalize(s.TransformDirection(-Vector3.UnitX)));
    }
}

/// <summary>Finding the release moments that put an arrow on a level's target, by sampling the real sway.</summary>
internal static class AimSearch
{
    /// <summary>
    /// Phases of the sway (seconds into its clip) at which the arrow's line passes nearest the
    /// target's centre, best first; the scene's pose is put back afterwards.
    /// </summary>
    public static List<(float phase, float miss)> BestPhases(SceneRig rig, int count = 4) => PhasesThrough(rig, rig.Parts.Fair.Target.Position, count);

    /// <summary>As <see cref="BestPhases"/> for any point in front of the archer.</summary>
    public static List<(float phase, float miss)> PhasesThrough(SceneRig rig, Vector3 target, int count = 4)
    {
        var clip = rig.Parts.Range.SwayClip;
        float keep = clip.CurrentTime;
        var all = new List<(float phase, float miss)>();
        int samples = (int)(RangeLayout.SwayPeriod * 120);
        for (int i = 0; i < samples; i++)
        {
            float phase = i * RangeLayout.SwayPeriod / samples;
            clip.CurrentTime = phase;
            clip.Sample();
            var (from, dir) = rig.AimLine();
            float s = (target.Z - from.Z) / dir.Z;
            var at = from + dir * s;
            all.Add((phase, MathF.Abs(at.Y - target.Y)));
        }
        clip.CurrentTime = keep;
        clip.Sample();
        all.Sort(static (a, b) => a.miss.CompareTo(b.miss));
        // one per pass of the sway: the best phases lie apart
        var picked = new List<(float phase, float miss)>();
        foreach (var c in all)
        {
            if (picked.Count == count) break;
            bool near = false;
            foreach (var p in picked) if (MathF.Abs(p.phase - c.phase) < 0.1f) near = true;
            if (!near) picked.Add(c);
        }
        return picked;
    }

    /// <summary>Run until the sway is at the phase that makes a press now release the arrow at <paramref name="phase"/>.</summary>
    public static bool WaitForRelease(SceneRig rig, float phase)
    {
        float period = RangeLayout.SwayPeriod;
        float pressAt = ((phase - SceneRig.DrawSeconds) % period + period) % period;
        var clip = rig.Parts.Range.SwayClip;
        float dt = rig.FrameTime;
        for (int i = 0; i < (int)(period / dt) + 2; i++)
        {
            float t = clip.CurrentTime;
            float d = ((pressAt - t) % period + period) % period;
            if (d < 0.5f * dt || d > period - 0.5f * dt) return true;
            rig.Frame();
        }
        return false;
    }
}
