using FestivalArcher.Game.Art;

namespace FestivalArcher.Game.Tests;

public class ArtSoundTests
{
    [Fact]
    public void Every_sound_is_audible_short_unclipped_and_its_own()
    {
        var all = GameSounds.All;
        Assert.Equal(all.Count, all.Select(c => c.Name).Distinct().Count());
        foreach (var clip in all)
        {
            var s = clip.Samples;
            Assert.InRange(clip.Duration, 0.03f, 5f);
            Assert.All(s, v => Assert.True(float.IsFinite(v) && v >= -1 && v <= 1, $"{clip.Name}: sample {v}"));
            float peak = s.Max(MathF.Abs);
            double rms = Math.Sqrt(s.Average(v => (double)v * v));
            Assert.True(peak > 0.3f, $"{clip.Name} peaks at {peak}");
            Assert.True(rms > 0.02, $"{clip.Name} rms {rms}");
        }
        for (int i = 0; i < all.Count; i++)
            for (int j = i + 1; j < all.Count; j++)
            {
                var a = all[i].Samples;
                var b = all[j].Samples;
                int n = Math.Min(a.Length, b.Length);
                float diff = 0;
                for (int k = 0; k < n; k++) diff = MathF.Max(diff, MathF.Abs(a[k] - b[k]));
                Assert.True(a.Length != b.Length || diff > 0.1f, $"{all[i].Name} and {all[j].Name} sound the same");
            }
    }

    [Fact]
    public void Looping_sounds_run_from_their_end_into_their_start_without_a_click()
    {
        foreach (var clip in new[] { GameSounds.Fire, GameSounds.Ambience })
        {
            var s = clip.Samples;
            Assert.True(MathF.Abs(s[^1] - s[0]) < 0.05f, $"{clip.Name} jumps {s[^1]} to {s[0]} at the loop");
        }
    }
}
