using System.Globalization;
using System.Numerics;
using FestivalArcher.Engine;
using FestivalArcher.Game;
using FestivalArcher.Game.Archery;
using FestivalArcher.Game.Art;
using FestivalArcher.Game.Fairground;
using FestivalArcher.Game.Levels;
using FestivalArcher.Game.State;

namespace FestivalArcher.TestSupport;

/// <summary>
/// The busiest moment of the classic range, held still for measuring: level 127 started from the
/// level select, all twelve obstacles up, both crowds cheering, the effigy's flames burning and
/// arrows from the game's own template in flight the whole time. The benchmark and the allocation
/// test build it; the game itself never does.
/// </summary>
public static class BusyRange
{
    public const int Level = 127;

    /// <summary>Seconds an arrow flies before it is put back at the start of its line.</summary>
    public const float FlightSeconds = 2.6f;

    // arrows fly down the range as a shot does, on lines beside the centre where nothing stands:
    // obstacles, target and effigy bodies keep within 0.6 of x 0, the backstops outside this box
    const float StartZ = -4.8f, LineGap = 0.2f, NearX = 1.2f, LowY = 0.6f;
    const int Columns = 12, Rows = 23, Lines = 2 * Columns * Rows;

    static readonly Quaternion DownRange = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);

    /// <summary>
    /// Put a freshly built scene, not yet run, into the busy state with this many arrows in
    /// flight. Throws when the game does not reach the state (a level that will not start, a
    /// line that meets a volume).
    /// </summary>
    public static BusyFlights Enter(GameSceneParts parts, int arrows)
    {
        ArgumentNullException.ThrowIfNull(parts);
        ArgumentOutOfRangeException.ThrowIfNegative(arrows);
        var scene = parts.Scene;
        if (scene.Running) throw new InvalidOperationException("the busy state starts from a scene that has not run yet");
        // the record is read at the first frame: every level open
        scene.Store.SetInt(SaveKeys.savelevel, StageController.MaxUnlockRecord);
        scene.Frame(1f / 60);
        Press(scene, "play");
        Press(scene, GameScene.LevelButtonId(Level));
        if (!scene.Ui.IsShown("shoot")) throw new InvalidOperationException("level " + Level.ToString(CultureInfo.InvariantCulture) + " did not start");

        // whatever the level's masks leave off comes on too: the busiest range there can be
        ShowAll(parts.Range.Teleporters);
        ShowAll(parts.Range.Bottles);
        ShowAll(parts.Range.Pots);
        ShowAll(parts.Range.Balloons);
        parts.Fair.Crowd.GetComponent<Animator>()!.Play(CrowdArt.Cheer);
        parts.Fair.NewCrowd.GetComponent<Animator>()!.Play(CrowdArt.Hailing);
        parts.Fair.Wallflame.SetActive(true);
        // a physics step puts the obstacles' volumes where they stand before the lines are checked
        for (int i = 0; i < 3; i++) scene.Frame(1f / 60);

        var flights = scene.Create("BusyFlights").AddComponent(new BusyFlights(arrows));
        int perLine = Math.Max(1, (arrows + Lines - 1) / Lines);
        int lines = Math.Min(arrows, Lines);
        var dir = Vector3.Transform(-Vector3.UnitX, DownRange);
        float length = Arrowmove.Speed * (FlightSeconds + 0.1f);
        for (int i = 0; i < arrows; i++)
        {
            int line = i % lines;
            var start = LineStart(line);
            if (i < lines) CheckClear(scene, start, dir, length);
            // arrows that share a line keep a whole share of the flight apart
            float phase = ((i / lines) + Fraction(line * 0.618034f)) / perLine;
            var arrow = scene.Instantiate(parts.Range.ArrowTemplate, start + dir * (Arrowmove.Speed * FlightSeconds * phase), DownRange);
            flights.Add(arrow, start, FlightSeconds * phase);
        }
        return flights;
    }

    /// <summary>Null while the scene is still in the busy state, else what has changed.</summary>
    public static string? Check(GameSceneParts parts, BusyFlights flights)
    {
        ArgumentNullException.ThrowIfNull(parts);
        ArgumentNullException.ThrowIfNull(flights);
        string? off = AllShown(parts.Range.Teleporters, "teleporter") ?? AllShown(parts.Range.Bottles, "bottle")
            ?? AllShown(parts.Range.Pots, "pot") ?? AllShown(parts.Range.Balloons, "balloon");
        if (off != null) return off;
        for (int k = 0; k < 3; k++)
        {
            if (!parts.Range.Matki[k].ActiveInHierarchy || !parts.Range.BalloonModels[k].ActiveInHierarchy) return "an obstacle broke";
            if (parts.Range.Bottles[k].GetComponent<CapsuleCollider>() is not { Enabled: true }) return "a bottle broke";
        }
        if (parts.Screens.Playahead.ActiveInHierarchy || parts.Fair.BlastFx.ActiveInHierarchy) return "the celebration started";
        if (parts.Screens.Gameover.ActiveInHierarchy) return "the level was lost";
        if (!parts.Fair.Target.ActiveInHierarchy) return "the target was hit";
        if (!parts.Fair.Wallflame.ActiveInHierarchy) return "the flames went out";
        if (parts.Fair.Crowd.GetComponent<Animator>()!.CurrentStateName != CrowdArt.Cheer
            || parts.Fair.NewCrowd.GetComponent<Animator>()!.CurrentStateName != CrowdArt.Hailing) return "the crowds stopped cheering";
        int live = parts.Scene.CountWithTag(ContactNames.Arrow);
        if (live != flights.Count) return live.ToString(CultureInfo.InvariantCulture) + " arrows live, " + flights.Count.ToString(CultureInfo.InvariantCulture) + " expected";
        if (Raavanblast.score != 10) return "the arrow counter moved to " + Raavanblast.score.ToString(CultureInfo.InvariantCulture);
        return null;
    }

    /// <summary>The line's start: columns on both sides of the centre, rows up to about five units.</summary>
    static Vector3 LineStart(int line)
    {
        // a stride coprime with the line count spreads the first few arrows over the whole range
        int k = line * 97 % Lines;
        int column = k % (2 * Columns);
        int row = k / (2 * Columns);
        float x = (column < Columns ? 1 : -1) * (NearX + column % Columns * LineGap);
        return new Vector3(x, LowY + row * LineGap, StartZ);
    }

    static float Fraction(float v) => v - MathF.Floor(v);

    /// <summary>The arrow's tip sweeps its line without meeting any volume of the scene.</summary>
    static void CheckClear(Scene scene, Vector3 start, Vector3 dir, float length)
    {
        var tipOffset = Vector3.Transform(new Vector3(-ArcherArt.ArrowLength / 2, 0, 0), DownRange);
        if (scene.Physics.SphereCast(start + tipOffset, RangeLayout.ArrowTipRadius * 1.5f, dir, length, out var hit, ignoreTriggers: false))
            throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture, $"the line from {start} meets {hit.Object.Path}"));
    }

    static void ShowAll(SceneObject[] objects)
    {
        for (int i = 0; i < objects.Length; i++) objects[i].SetActive(true);
    }

    static string? AllShown(SceneObject[] objects, string what)
    {
        for (int i = 0; i < objects.Length; i++)
            if (!objects[i].ActiveInHierarchy) return what + " " + i.ToString(CultureInfo.InvariantCulture) + " is not shown";
        return null;
    }

    static void Press(Scene scene, string id)
    {
        if (!scene.Ui.Tap(id, () => scene.Frame(1f / 60))) throw new InvalidOperationException("'" + id + "' is not shown");
    }
}
