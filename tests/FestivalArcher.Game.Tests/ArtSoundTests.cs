
/*
 * Checks the game's generated sound clips by measuring their samples, so no audio is played. One
 * test holds each clip in GameSounds.All to limits on length, range and loudness and then compares
 * the clips pairwise. Another uses Crossings to turn a waveform into a rough pitch and compares it
 * with the band given in Characters. The last looks at the seam of the two clips that loop.
 */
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
                // Clips of different lengths pass at once; only equal lengths need a sample that
                // differs by more than 0.1.
                Assert.True(a.Length != b.Length || diff > 0.1f, $"{all[i].Name} and {all[j].Name} sound the same");
            }
    }

    /// <summary>Zero crossings per second: a rough pitch, low for thumps, high for glass and hiss.</summary>
    static float Crossings(float[] s)
    {
        // A pure tone changes sign twice a cycle, so a 1 kHz chime scores about 2000 and a 1.3 kHz
        // one about 2600. That is why the Coin band is 1800 to 3000.
        int z = 0;
        for (int i = 1; i < s.Length; i++) if ((s[i] >= 0) != (s[i - 1] >= 0)) z++;
        return z * (float)Engine.SoundClip.SampleRate / s.Length;
    }

    public static TheoryData<string, float, float> Characters => new()
    {
        { "ArrowThud", 50, 600 },     // a dull thump
        { "Pot", 300, 5000 },         // a clay crack, duller than glass
        { "Bottle", 4000, 20000 },    // glass rings high
        { "Cheer", 400, 4000 },       // voices
        { "Coin", 1800, 3000 },       // chimes near 1 and 1.3 kHz
        { "Ambience", 100, 3000 },    // a murmur, no hiss
    };

    [Theory]
    [MemberData(nameof(Characters))]
    public void Each_sound_sits_in_its_own_register(string name, float low, float high)
    {
        var clip = GameSounds.All.Single(c => c.Name == name);
        Assert.InRange(Crossings(clip.Samples), low, high);
    }

    [Fact]
    public void Looping_sounds_run_from_their_end_into_their_start_without_a_click()
    {
        foreach (var clip in new[] { GameSounds.Fire, GameSounds.Ambience })
        {
            // When a clip loops, its last sample is followed directly by its first, so a gap
            // between them is heard as a click.
            var s = clip.Samples;
            Assert.True(MathF.Abs(s[^1] - s[0]) < 0.05f, $"{clip.Name} jumps {s[^1]} to {s[0]} at the loop");
        }
    }
}
