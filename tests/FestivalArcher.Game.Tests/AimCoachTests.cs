using FestivalArcher.Engine;
using FestivalArcher.Game.Coach;

namespace FestivalArcher.Game.Tests;

/// <summary>The coach line, the aim cue and the shot's words, on the real scene.</summary>
public class AimCoachTests
{
    static CoachParts Coach(SceneRig rig) => rig.Parts.Get<CoachParts>();

    static void SetCue(SceneRig rig, AimCueMode mode) => AimCueOption.Write(rig.Scene, mode);

    /// <summary>What a newcomer sees: the ring round the target drawn.</summary>
    static bool RingGlows(SceneRig rig) => Coach(rig).Ring.ActiveInHierarchy;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Shoot_on_the_cue_wins_each_of_the_first_ten_levels_with_the_first_arrow(int seed)
    {
        var rig = new SceneRig(unlocked: 127, seed: seed);
        SetCue(rig, AimCueMode.Always);
        var lost = new List<string>();
        for (int level = 1; level <= 10; level++)
        {
            rig.StartFromMenu(level);
            // a little way into the sway, different for each seed, so the first press is not at one moment
            rig.Run(0.37f * seed + 0.05f * level);
            if (!rig.RunUntil(() => RingGlows(rig), 2 * RangeLayout.SwayPeriod))
            {
                lost.Add($"level {level}: the ring never glowed");
                continue;
            }
            rig.Key(GameActions.Shoot);
            bool won = rig.RunUntil(() => rig.Won, 6);
            if (!won || Raavanblast.score != 10) lost.Add($"level {level}: won {won}, arrows left {Raavanblast.score}");
        }
        Assert.True(lost.Count == 0, string.Join("\n", lost));
    }
}
