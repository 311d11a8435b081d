using System.Numerics;
using FestivalArcher.Engine;
using FestivalArcher.Game.Coach;
using FestivalArcher.Game.Options;

namespace FestivalArcher.Game.Tests;

/// <summary>The coach line, the aim cue and the shot's words, on the real scene.</summary>
public class AimCoachTests
{
    static CoachParts Coach(SceneRig rig) => rig.Parts.Get<CoachParts>();

    static void SetCue(SceneRig rig, AimCueMode mode) => AimCueOption.Write(rig.Scene, mode);

    /// <summary>What a newcomer sees: the ring round the target drawn.</summary>
    static bool RingGlows(SceneRig rig) => Coach(rig).Ring.ActiveInHierarchy;

    static bool Glows(SceneRig rig, float seconds)
    {
        bool seen = false;
        // from the next frame on: what the last one showed is not news
        rig.Frame();
        rig.RunUntil(() => seen |= RingGlows(rig), seconds);
        return seen;
    }

    /// <summary>
    /// A new player with the cue set to always: from the title to level 1, where the coach line
    /// says to press Shoot when the ring glows; he waits for the glow, presses, and takes Next
    /// level after each win, as far as level 10.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Shoot_on_the_cue_wins_each_of_the_first_ten_levels_with_the_first_arrow(int seed)
    {
        var rig = new SceneRig(seed: seed);
        SetCue(rig, AimCueMode.Always);
        Assert.True(rig.Press("play") && rig.Press("level-1"));
        rig.Frame();
        Assert.True(rig.Shown("coach-line"));
        Assert.EndsWith("when the target's ring glows", Coach(rig).LineText.Text);
        var lost = new List<string>();
        for (int level = 1; level <= 10; level++)
        {
            Assert.Equal("Level " + level, rig.Parts.Screens.LevelNumber.Text);
            // a little way into the sway, different for each seed, so the first press is not at one moment
            rig.Run(0.37f * seed + 0.05f * level);
            if (!rig.RunUntil(() => RingGlows(rig), 2 * RangeLayout.SwayPeriod))
            {
                lost.Add($"level {level}: the ring never glowed");
                break;
            }
            rig.Key(GameActions.Shoot);
            bool glowedInFlight = false;
            bool won = rig.RunUntil(() => { glowedInFlight |= RingGlows(rig); return rig.Won; }, 6);
            if (!won || Raavanblast.score != 10 || glowedInFlight)
            {
                lost.Add($"level {level}: won {won}, arrows left {Raavanblast.score}, glowed with the arrow in flight {glowedInFlight}");
                break;
            }
            Assert.True(rig.Press("next"), $"level {level}: no Next level");
        }
        Assert.True(lost.Count == 0, string.Join("\n", lost));
    }

    /// <summary>
    /// Presses every other frame across a whole sway: each one made while the ring glowed wins,
    /// and each one that won was made within a few frames of a glowing moment.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(7)]
    [InlineData(10)]
    public void The_ring_glows_exactly_at_the_moments_a_press_wins(int level)
    {
        var rig = new SceneRig(unlocked: 127);
        SetCue(rig, AimCueMode.Always);
        var clip = rig.Parts.Range.SwayClip;
        var tries = new List<(float at, bool lit, bool won)>();
        for (int wait = 0; wait * SceneRig.Dt < RangeLayout.SwayPeriod; wait += 2)
        {
            rig.StartFromMenu(level);
            // the sway resumes where it stopped: read where it is, whatever the wait
            for (int i = 0; i < wait; i++) rig.Frame();
            float at = clip.CurrentTime;
            bool lit = RingGlows(rig);
            rig.Key(GameActions.Shoot);
            // a miss ends where the buttons come back
            Assert.True(rig.RunUntil(() => rig.Won || rig.Aiming, 6), $"level {level}: the shot pressed at {at} never ended");
            tries.Add((at, lit, rig.Won));
        }
        float period = RangeLayout.SwayPeriod;
        static float Apart(float a, float b, float p) => MathF.Min(MathF.Abs(a - b), p - MathF.Abs(a - b));
        var litMisses = tries.Where(t => t.lit && !t.won).Select(t => t.at).ToList();
        Assert.True(litMisses.Count == 0, $"level {level}: pressed on the glow and missed at {string.Join(", ", litMisses)}");
        Assert.Contains(tries, t => t.lit);
        // the cue gives up a frame before and three after each moment that hits, for the frame a release lands on
        const float slack = ShotForecast.EarlyMargin + ShotForecast.LateMargin + 2 * SceneRig.Dt;
        var unlitWins = tries.Where(t => t.won && !tries.Any(l => l.lit && Apart(l.at, t.at, period) <= slack)).Select(t => t.at).ToList();
        Assert.True(unlitWins.Count == 0, $"level {level}: won far from any glow at {string.Join(", ", unlitWins)}");
    }

    [Theory]
    [InlineData(AimCueMode.FirstLevels, 1, true)]
    [InlineData(AimCueMode.FirstLevels, 3, true)]
    [InlineData(AimCueMode.FirstLevels, 4, false)]
    [InlineData(AimCueMode.FirstLevels, 10, false)]
    [InlineData(AimCueMode.Always, 4, true)]
    [InlineData(AimCueMode.Always, 10, true)]
    [InlineData(AimCueMode.Off, 1, false)]
    [InlineData(AimCueMode.Off, 3, false)]
    public void The_cue_is_on_for_the_first_three_levels_always_or_never_as_chosen(AimCueMode mode, int level, bool glows)
    {
        var rig = new SceneRig(unlocked: 127);
        SetCue(rig, mode);
        rig.StartFromMenu(level);
        Assert.Equal(glows, Glows(rig, RangeLayout.SwayPeriod + 0.5f));
        // the closing ring belongs to the cue: none where the cue is off
        bool closing = false;
        rig.RunUntil(() => closing |= Coach(rig).Soon.ActiveInHierarchy, RangeLayout.SwayPeriod);
        Assert.Equal(glows, closing);
    }

    [Fact]
    public void The_cue_goes_dark_while_the_game_is_away_from_the_range_or_the_bow_is_still()
    {
        var rig = new SceneRig();
        rig.StartFromMenu(1);
        Assert.True(Glows(rig, RangeLayout.SwayPeriod));
        Assert.True(rig.Press("visit-stall"));
        Assert.False(Glows(rig, RangeLayout.SwayPeriod));
        Assert.True(rig.Press("back-to-range"));
        Assert.True(Glows(rig, RangeLayout.SwayPeriod));
        rig.Parts.Range.Idle.Ruk();
        Assert.False(Glows(rig, RangeLayout.SwayPeriod));
    }

    [Fact]
    public void Level_one_coaches_a_new_player_in_the_current_keys_until_the_first_win()
    {
        var rig = new SceneRig();
        var line = Coach(rig).LineText;
        rig.StartFromMenu(1);
        rig.Frame();
        Assert.True(rig.Shown("coach-line"));
        Assert.Equal("Watch the bow sway. Press Shoot (Space or pad LT) when the target's ring glows", line.Text);

        rig.Scene.Input.Actions.SetBinding(GameActions.Shoot, 0, InputBinding.Of(Key.K));
        SetCue(rig, AimCueMode.Off);
        rig.Frame();
        Assert.Equal("Watch the bow sway. Press Shoot (K or pad LT) as it points at the target", line.Text);
        rig.Scene.Input.Actions.ResetAll();
        SetCue(rig, AimCueMode.FirstLevels);

        Assert.True(rig.RunUntil(() => RingGlows(rig), RangeLayout.SwayPeriod));
        rig.Key(GameActions.Shoot);
        Assert.True(rig.RunUntil(() => rig.Won, 6));
        rig.Frame();
        Assert.False(rig.Shown("coach-line"));

        // level 1 again after the win, and a returning player's level 1: no coach
        rig.StartFromMenu(1);
        rig.Frame();
        Assert.False(rig.Shown("coach-line"));
        var returning = new SceneRig(unlocked: 1);
        returning.StartFromMenu(1);
        returning.Frame();
        Assert.False(returning.Shown("coach-line"));
    }

    static readonly Quaternion DownRange = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);

    /// <summary>Each kind of thing an arrow meets, and a point just before it on the arrow's way.</summary>
    public static TheoryData<string, string> Contacts() => new()
    {
        { "effigy", "Struck the effigy: \u22121 arrow" },
        { "backstop", "Into the backstop: arrow kept" },
        { "teleporter", "Through a teleporter: \u22121 arrow, a new one flies on" },
        { "bottle", "Bottle broken!" },
    };

    [Theory]
    [MemberData(nameof(Contacts))]
    public void Each_shots_result_gets_its_word_for_a_moment_and_the_old_lines_stay(string thing, string word)
    {
        var rig = new SceneRig();
        rig.StartFromMenu(1);
        var r = rig.Parts.Range;
        Vector3 from = thing switch
        {
            "effigy" => new Vector3(0, 3.4f, RangeLayout.TorsoFront - 0.6f),
            "backstop" => new Vector3(0, 6f, 9.5f),
            "teleporter" => RangeLayout.TeleporterEntrances[0] - new Vector3(0, 0, 0.6f),
            _ => RangeLayout.Bottles[0] - new Vector3(0, 0, 0.6f),
        };
        if (thing == "teleporter") r.Teleporters[0].SetActive(true);
        if (thing == "bottle") r.Bottles[0].SetActive(true);
        int lines = rig.Scene.Log.Lines.Count;
        rig.Scene.Instantiate(r.ArrowTemplate, from, DownRange);
        var words = Coach(rig).Words;
        Assert.True(rig.RunUntil(() => words.Showing(0) != null, 1), $"{thing}: no word");
        Assert.Equal(word, words.Showing(0));
        Assert.True(rig.Shown("shot-word-1"));

        // the old lines of the contact are written as before
        string expected = thing switch { "teleporter" => "teleported", "bottle" => "bottle tut gyi", _ => "hogya collision" };
        Assert.Contains(expected, rig.Scene.Log.Lines.Skip(lines));

        // it fades, then goes
        rig.Run(ShotWords.ShowSeconds - ShotWords.FadeSeconds / 2);
        if (words.Showing(0) == word) Assert.InRange(words.slots[0].Color.A, 1, 254);
        rig.Run(ShotWords.FadeSeconds);
        Assert.DoesNotContain(word, new[] { words.Showing(0), words.Showing(1) });
    }

    static void Pad(SceneRig rig, PadButton b)
    {
        rig.Scene.Input.SetPadButton(b, true);
        rig.Frame();
        rig.Scene.Input.SetPadButton(b, false);
        rig.Frame();
    }

    [Fact]
    public void The_aim_cue_row_is_reached_and_changed_by_keys_and_by_the_pad_and_each_change_is_stored()
    {
        var rig = new SceneRig();
        var row = rig.Parts.Screens.Buttons["options-aimcue"];
        var focus = rig.Parts.Get<OptionsParts>().Root.GetComponent<UiFocus>()!;
        rig.Key(Key.O);
        Assert.Equal("Aim cue: first levels", row.Text);
        for (int i = 0; i < 5; i++) rig.Key(Key.Down);
        Assert.Same(row, focus.Focused);
        rig.Key(Key.Right);
        Assert.Equal(("Aim cue: always", AimCueMode.Always), (row.Text, AimCueOption.Read(rig.Scene)));
        rig.Key(Key.Enter);
        Assert.Equal(("Aim cue: off", AimCueMode.Off), (row.Text, AimCueOption.Read(rig.Scene)));
        Assert.Equal("off", DisplaySettings.Of(rig.Scene).Choice(AimCueOption.Name));
        rig.Key(Key.Backspace);

        // the pad alone reaches it again, wherever the ring starts
        Pad(rig, PadButton.Start);
        for (int i = 0; i < 100 && focus.Focused != row; i++) Pad(rig, PadButton.DpadDown);
        Assert.Same(row, focus.Focused);
        Pad(rig, PadButton.FaceDown);
        Assert.Equal(("Aim cue: first levels", AimCueMode.FirstLevels), (row.Text, AimCueOption.Read(rig.Scene)));
        Pad(rig, PadButton.DpadLeft);
        Assert.Equal("Aim cue: off", row.Text);
    }

    [Theory]
    [InlineData(null, AimCueMode.FirstLevels)]
    [InlineData("", AimCueMode.FirstLevels)]
    [InlineData("sometimes", AimCueMode.FirstLevels)]
    [InlineData("ALWAYS", AimCueMode.FirstLevels)]
    [InlineData("off\u0000", AimCueMode.FirstLevels)]
    [InlineData("always", AimCueMode.Always)]
    [InlineData("off", AimCueMode.Off)]
    public void A_stored_choice_the_game_did_not_write_reads_as_first_levels_and_the_row_shows_it(string? stored, AimCueMode expected)
    {
        var rig = new SceneRig();
        if (stored != null) DisplaySettings.Of(rig.Scene).SetChoice(AimCueOption.Name, stored);
        Assert.Equal(expected, AimCueOption.Read(rig.Scene));
        rig.Key(Key.O);
        Assert.Equal(AimCueOption.Text(expected), rig.Parts.Screens.Buttons["options-aimcue"].Text);
        // and the level is played with it
        rig.Key(Key.Backspace);
        rig.StartFromMenu(1);
        Assert.Equal(expected != AimCueMode.Off, Glows(rig, RangeLayout.SwayPeriod + 0.5f));
    }

    [Fact]
    public void Aiming_with_the_coach_line_the_cue_and_a_fading_word_allocates_nothing_a_frame()
    {
        var rig = new SceneRig();
        rig.StartFromMenu(1);
        var coach = Coach(rig);
        // the first sway works the cue out and shows each ring and word slot once
        coach.Words.Say(ShotWord.Effigy);
        coach.Words.Say(ShotWord.Teleporter);
        rig.Run(RangeLayout.SwayPeriod + 0.5f);
        coach.Words.Say(ShotWord.Backstop);
        coach.Words.Say(ShotWord.Bottle);
        var bytes = new List<long>();
        bool lit = false, closing = false;
        for (int i = 0; i * SceneRig.Dt < RangeLayout.SwayPeriod; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            rig.Frame();
            bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            lit |= coach.Coach.Lit;
            closing |= coach.Soon.ActiveSelf;
        }
        Assert.True(lit && closing && rig.Shown("coach-line"), "the cue and the coach were not all on show");
        Assert.True(bytes.All(b => b == 0), "bytes a frame: " + string.Join(",", bytes));
    }
}
