using System.Numerics;
using FestivalArcher.Engine;
using FestivalArcher.Game.Archery;
using FestivalArcher.Game.Levels;
using FestivalArcher.Game.Options;

namespace FestivalArcher.Game.Coach;

/// <summary>
/// Teaches the timed shot: on level 1, until the first win, a line says what to do; on the
/// levels the aim cue is on for, the target's ring glows exactly while a press of Shoot would
/// send the arrow through the target, and a fainter ring closes in on it in the second before.
/// </summary>
public sealed class AimCoach : Component, IUpdate
{
    /// <summary>How long before the glow the closing ring shows.</summary>
    public const float SoonSeconds = 1f;
    const float SoonGrowth = 1.6f;

    public ShotForecast forecast = null!;
    public ClipAnimation sway = null!;
    public ActionButtons actionButtons = null!;
    /// <summary>Shown while a level is in play.</summary>
    public SceneObject inLevel = null!;
    public SceneObject target = null!;
    /// <summary>The glow: shown exactly while a press would hit.</summary>
    public SceneObject ring = null!;
    public SceneObject soon = null!;
    public SceneObject line = null!;
    public Label lineText = null!;

    int textVersion = -1;
    bool textWithCue;

    /// <summary>Whether the glow is on now.</summary>
    public bool Lit => ring.ActiveSelf;

    public void Update()
    {
        int level = Playmanager.currentLevel;
        var mode = AimCueOption.Read(Scene);
        bool playing = inLevel.ActiveInHierarchy;
        bool cue = playing && AimCueOption.LightsOn(mode, level) && actionButtons.Shown && target.ActiveInHierarchy && sway.IsPlaying();
        bool lit = false;
        float until = ShotForecast.DrawSeconds;
        if (cue)
        {
            float t = sway.CurrentTime;
            lit = forecast.HitsWhenPressed(t);
            until = forecast.SecondsUntilHit(t);
        }
        if (ring.ActiveSelf != lit) ring.SetActive(lit);
        bool closing = cue && !lit && until <= SoonSeconds;
        if (soon.ActiveSelf != closing) soon.SetActive(closing);
        if (closing) soon.LocalScale = new Vector3(1 + SoonGrowth * until / SoonSeconds);

        bool coach = playing && level == 1 && !WonBefore();
        if (line.ActiveSelf != coach) line.SetActive(coach);
        if (coach) Say(AimCueOption.LightsOn(mode, 1));
    }

    static bool WonBefore() => Characterpositioning.maxLevelUnlocked > 0 || Playmanager.maxLevelUnlocked > 0;

    /// <summary>The coach line with Shoot's keys as they are bound now; made again only when they change.</summary>
    void Say(bool withCue)
    {
        var map = Scene.Input.Actions;
        if (map.Version == textVersion && withCue == textWithCue) return;
        textVersion = map.Version;
        textWithCue = withCue;
        lineText.Text = CoachLine(map, withCue);
    }

    /// <summary>What the coach line says, naming Shoot's first key and pad button.</summary>
    public static string CoachLine(ActionMap map, bool withCue)
    {
        string? key = null, pad = null;
        foreach (var b in map.BindingsOf(GameActions.Shoot))
        {
            if (b.Kind == BindingKind.Key) key ??= Controls.Name(b);
            else if (b.Kind == BindingKind.PadButton) pad ??= Controls.Name(b);
        }
        string keys = key != null && pad != null ? key + " or " + pad : key ?? pad ?? "the Shoot button";
        return "Watch the bow sway. Press Shoot (" + keys + ")" + (withCue ? " when the target's ring glows" : " as it points at the target");
    }
}
