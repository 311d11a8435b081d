using System.Numerics;
using FestivalArcher.Engine;
using FestivalArcher.Game.Archery;
using FestivalArcher.Game.State;

namespace FestivalArcher.Game.Coach;

/// <summary>The coach line, the aim cue's rings on the target and the shot's words.</summary>
public sealed class CoachParts : IScenePart
{
    public AimCoach Coach { get; internal set; } = null!;
    public ShotWords Words { get; internal set; } = null!;
    /// <summary>The glowing ring round the target: active exactly while a press would hit.</summary>
    public SceneObject Ring { get; internal set; } = null!;
    public SceneObject Soon { get; internal set; } = null!;
    public SceneObject Line { get; internal set; } = null!;
    public Label LineText { get; internal set; } = null!;

    void IScenePart.Wire(GameSceneParts scene) => CoachScene.Wire(this, scene);
}

internal static class CoachScene
{
    static readonly Rgba Veil = new(10, 6, 24, 170), Glow = new(255, 236, 120), Faint = new(255, 250, 220);

    public static CoachParts Build(GameSceneParts scene)
    {
        var s = scene.Screens;
        var c = new CoachParts();

        // the coach line under the level's number, on a veil so it reads over the sky; room for
        // two lines, which large text in a small window needs
        c.Line = ScreensBuilder.Group(s.Hud, "CoachLine", active: false);
        // below the level's number and clear of the counters' card beside it
        c.Line.AddComponent(EdgePin.At(Anchor.Top, new Vector2(0, 106)));
        c.Line.AddComponent(new Panel { Size = new Vector2(900, 64), Color = Veil, CornerRadius = 0.3f });
        c.LineText = ScreensBuilder.Text(c.Line, "coach-line", "", Vector2.Zero, new Vector2(880, 60), 22, Rgba.White);

        // the shot's words, a column beside the target wherever the view shows it, where the arrow flies
        var words = ScreensBuilder.Group(s.Hud, "ShotWords");
        words.AddComponent(new Panel { WorldAnchor = scene.Fair.Target, Offset = new Vector2(-283, 0), Size = new Vector2(560, 132), Color = Rgba.Clear });
        words.AddComponent(StackLayout.Column(4));
        var slots = new Label[2];
        var veils = new Panel[slots.Length];
        for (int i = 0; i < slots.Length; i++)
        {
            var slot = ScreensBuilder.Group(words, "ShotWord" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), active: false);
            // on a veil of its own, so it reads over the sky and the fair alike
            veils[i] = slot.AddComponent(new Panel { Size = new Vector2(560, 64), Color = ShotWords.VeilColour, CornerRadius = 0.4f, Live = true });
            slots[i] = ScreensBuilder.Text(slot, "shot-word-" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), "", Vector2.Zero, new Vector2(540, 60), i == 0 ? 26 : 20, Rgba.White);
            slots[i].Live = true;
        }
        c.Words = words.AddComponent(new ShotWords { slots = slots, veils = veils });
        scene.Scene.Services.TryAdd(c.Words);

        // the rings face down the range, just in front of the target's board
        var target = scene.Fair.Target;
        var face = Matrix4x4.CreateRotationX(MathF.PI / 2);
        c.Ring = new SceneObject("CueRing", target) { LocalPosition = new Vector3(0, 0, -0.04f) };
        c.Ring.AddComponent(new MeshRenderer(MeshBuilder.Torus(0.38f, 0.04f, Glow, 24, 6, face)) { Unlit = true });
        c.Ring.SetActive(false);
        c.Soon = new SceneObject("CueSoon", target) { LocalPosition = new Vector3(0, 0, -0.05f) };
        c.Soon.AddComponent(new MeshRenderer(MeshBuilder.Torus(0.38f, 0.012f, Faint, 24, 4, face)) { Unlit = true });
        c.Soon.SetActive(false);

        return c;
    }

    public static void Wire(CoachParts c, GameSceneParts scene)
    {
        var r = scene.Range;
        var s = scene.Screens;
        var clip = r.SwayClip;
        string aimPath = r.Figure.Name + "/" + r.Aim.Name;
        ClipCurve? curve = null;
        foreach (var k in clip.DefaultClip!.Curves)
            if (k.Property == CurveProperty.LocalRotation && k.Path == aimPath) curve = k;
        var tip = r.ArrowTemplate.GetComponent<SphereCollider>()!;
        var forecast = new ShotForecast(curve ?? throw new InvalidOperationException("the sway moves no aim"), clip.DefaultClip.Length,
            r.Aim, r.SpawnPoint, scene.Fair.Target, tip, r.Teleporters);
        c.Coach = s.Hud.Scene!.Create("AimCoach").AddComponent(new AimCoach
        {
            forecast = forecast, sway = clip, actionButtons = r.ActionButtons, inLevel = s.Hud, target = scene.Fair.Target,
            ring = c.Ring, soon = c.Soon, line = c.Line, lineText = c.LineText,
        });
    }
}
