/*
 * Computes sound effects as arrays of float samples and keeps each one as a shared clip. The first
 * read of a property runs its Lazy, which calls Make: that allocates the buffer, lets one wave
 * function fill it from a seeded random source, scales it and wraps it in a SoundClip. Fire and
 * Ambience then pass through Loopable, which shortens them. Wave functions may write at any
 * loudness, since only the balance between their own layers survives the scaling. Their random
 * draws come in sequence, so adding or reordering one changes the sound after it.
 */
using FestivalArcher.Engine;

namespace FestivalArcher.Game.Art;

/// <summary>
/// The game's sounds, synthesised in memory at first use: the same samples on every run (each
/// sound has its own fixed seed), short, and normalised to a peak of 0.9.
/// </summary>
public static class GameSounds
{
    const int Rate = SoundClip.SampleRate;
    /// <summary>
    /// Has to stay a constant, because it is the default value of Make's peak parameter.
    /// </summary>
    const float Peak = 0.9f;

    /// <summary>
    /// Each Lazy builds its clip once, even if several threads ask together, and returns the same
    /// object from then on.
    /// </summary>
    static readonly Lazy<SoundClip> bowRelease = new(() => Make("BowRelease", 0.45f, 11, BowReleaseWave));
    static readonly Lazy<SoundClip> arrowThud = new(() => Make("ArrowThud", 0.3f, 12, ArrowThudWave));
    /// <summary>
    /// Folding 0.2 of the 2.2 seconds leaves a loop of 2 seconds.
    /// </summary>
    static readonly Lazy<SoundClip> fire = new(() => Loopable(Make("Fire", 2.2f, 13, FireWave), 0.2f));
    static readonly Lazy<SoundClip> cheer = new(() => Make("Cheer", 2.6f, 14, CheerWave));
    static readonly Lazy<SoundClip> teleport = new(() => Make("Teleport", 0.7f, 15, TeleportWave));
    static readonly Lazy<SoundClip> bottle = new(() => Make("Bottle", 0.6f, 16, BottleWave));
    static readonly Lazy<SoundClip> pot = new(() => Make("Pot", 0.5f, 17, PotWave));
    static readonly Lazy<SoundClip> balloonPop = new(() => Make("BalloonPop", 0.15f, 18, BalloonPopWave));
    static readonly Lazy<SoundClip> click = new(() => Make("Click", 0.05f, 19, ClickWave));
    static readonly Lazy<SoundClip> coin = new(() => Make("Coin", 0.45f, 20, CoinWave));
    /// <summary>
    /// The lower peak of 0.35 sets this well under the other clips; after the 0.4 second fold it
    /// lasts 3.8 seconds.
    /// </summary>
    static readonly Lazy<SoundClip> ambience = new(() => Loopable(Make("Ambience", 4.2f, 21, AmbienceWave, peak: 0.35f), 0.4f));

    /// <summary>A string's twang with the whoosh of the arrow leaving.</summary>
    public static SoundClip BowRelease => bowRelease.Value;
    /// <summary>A dull thump of an arrow striking straw.</summary>
    public static SoundClip ArrowThud => arrowThud.Value;
    /// <summary>Rumble and crackle of a blaze; loops without a seam.</summary>
    public static SoundClip Fire => fire.Value;
    /// <summary>A crowd roaring and whistling.</summary>
    public static SoundClip Cheer => cheer.Value;
    /// <summary>A rising shimmering sweep.</summary>
    public static SoundClip Teleport => teleport.Value;
    /// <summary>Glass breaking into tinkles.</summary>
    public static SoundClip Bottle => bottle.Value;
    /// <summary>A clay pot's crack and crumble.</summary>
    public static SoundClip Pot => pot.Value;
    public static SoundClip BalloonPop => balloonPop.Value;
    /// <summary>A soft tick for buttons.</summary>
    public static SoundClip Click => click.Value;
    /// <summary>Two bright chimes.</summary>
    public static SoundClip Coin => coin.Value;
    /// <summary>A quiet fairground murmur; loops without a seam.</summary>
    public static SoundClip Ambience => ambience.Value;

    /// <summary>
    /// Reading this synthesises every sound not yet built, and each read makes a new array around
    /// the same clips.
    /// </summary>
    public static IReadOnlyList<SoundClip> All => new[] { BowRelease, ArrowThud, Fire, Cheer, Teleport, Bottle, Pot, BalloonPop, Click, Coin, Ambience };

    // ---------------- synthesis ----------------

    delegate void Wave(float[] s, GameRandom rnd);

    /// <summary>
    /// The wave fills the buffer in place, and scaling has to follow it because the loudest sample
    /// is not known until all are written.
    /// </summary>
    static SoundClip Make(string name, float seconds, int seed, Wave wave, float peak = Peak)
    {
        var s = new float[(int)(seconds * Rate)];
        wave(s, new GameRandom(seed));
        Normalise(s, peak);
        return new SoundClip(name, s);
    }

    static void Normalise(float[] s, float peak)
    {
        float max = 0;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        // A silent buffer is left as it is, since dividing by a peak of zero would fill it with
        // invalid numbers.
        if (max < 1e-9f) return;
        // A loudest sample of 2 with a peak of 0.9 gives a factor of 0.45, which keeps the wave's
        // shape.
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }

    /// <summary>Fold the tail over the start so the end runs straight into the beginning.</summary>
    static SoundClip Loopable(SoundClip clip, float fadeSeconds)
    {
        var s = clip.Samples;
        int n = (int)(fadeSeconds * Rate);
        // The fold may take at most half the clip, or the loop below would write past the end of
        // the shorter result.
        var r = new float[s.Length - n];
        Array.Copy(s, r, r.Length);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)n;
            // At i = 0 this is purely the first tail sample, the one that followed the result's
            // last sample in the source, so the wrap is continuous. The weight then moves to the
            // clip's own start. The two weights add up to 1, so the fold cannot exceed the clip's
            // peak.
            r[i] = s[i] * t + s[r.Length + i] * (1 - t);
        }
        return new SoundClip(clip.Name, r);
    }

    /// <summary>Noise shaped to a band: two one-pole lowpasses set the top, a slower pair taken away sets the bottom.</summary>
    struct Band
    {
        /// <summary>
        /// Smoothing factors between 0 and 1 applied per sample: a larger one follows the input
        /// faster and so lets higher frequencies through.
        /// </summary>
        readonly float top, bottom;
        /// <summary>
        /// Filter memory carried from sample to sample. This is a mutable struct, so keep it in one
        /// plain local: a copy would go on with its own state.
        /// </summary>
        float a, b, c, d;

        public Band(float top, float bottom)
        {
            this.top = top;
            this.bottom = bottom;
            a = b = c = d = 0;
        }

        /// <summary>
        /// Call once per sample, in order. A steady input ends up equal in b and d, so their
        /// difference dies to zero, which is how the low end is removed.
        /// </summary>
        public float Step(float x)
        {
            a += (x - a) * top;
            b += (a - b) * top;
            c += (b - c) * bottom;
            d += (c - d) * bottom;
            return b - d;
        }
    }

    /// <summary>
    /// Stretches 0..1 to -1..1, so the noise is centred on zero.
    /// </summary>
    static float Noise(GameRandom rnd) => rnd.Value() * 2 - 1;
    /// <summary>
    /// The cast matters: whole-number division would give 0 for the entire first second.
    /// </summary>
    static float T(int i) => i / (float)Rate;

    static void BowReleaseWave(float[] s, GameRandom rnd)
    {
        float phase = 0, lp = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            float f = 110 + 90 * MathF.Exp(-t * 30);
            // The pitch falls from 200 Hz towards 110 Hz, so phase is summed step by step; this
            // keeps the wave continuous while the frequency changes.
            phase += MathF.Tau * f / Rate;
            float twang = (MathF.Sin(phase) + 0.4f * MathF.Sin(2 * phase) + 0.2f * MathF.Sin(3 * phase)) * MathF.Exp(-t * 11);
            lp += (Noise(rnd) - lp) * 0.18f;
            // A bell-shaped swell centred at 0.06 seconds, down to about 37% at 0.05 seconds
            // either side.
            float whoosh = lp * MathF.Exp(-MathF.Pow((t - 0.06f) / 0.05f, 2)) * 1.4f;
            s[i] = twang * 0.8f + whoosh;
        }
    }

    static void ArrowThudWave(float[] s, GameRandom rnd)
    {
        float phase = 0, lp = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            phase += MathF.Tau * (70 + 50 * MathF.Exp(-t * 40)) / Rate;
            lp += (Noise(rnd) - lp) * 0.08f;
            // The thump starts at 120 Hz and sinks to 70 Hz, while the noise of the impact fades
            // over three times as fast.
            s[i] = MathF.Sin(phase) * MathF.Exp(-t * 18) + lp * 2.5f * MathF.Exp(-t * 60);
        }
    }

    static void FireWave(float[] s, GameRandom rnd)
    {
        float lp = 0, lp2 = 0, crack = 0, crackDecay = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float n = Noise(rnd);
            // Two smoothing stages in a row leave only the slow rumble in lp2. They also take away
            // most of the level, hence the large gains in the sum.
            lp += (n - lp) * 0.02f;
            lp2 += (lp - lp2) * 0.05f;
            // random pops of bright noise: the crackle
            if (rnd.Value() < 12f / Rate) { crack = 0.6f + 0.8f * rnd.Value(); crackDecay = 0.9f + 0.08f * rnd.Value(); }
            // Fades the pop by a fixed ratio per sample. At 0.9 it drops below 1% after 44
            // samples, at 0.98 after about 228. Pops start about 12 times a second on average, and
            // a new one replaces the old.
            crack *= crackDecay;
            s[i] = lp2 * 6f + lp * 2f + n * crack;
        }
    }

    static void CheerWave(float[] s, GameRandom rnd)
    {
        const int voices = 14;
        var phases = new float[voices];
        var freqs = new float[voices];
        var starts = new float[voices];
        // Voices get base pitches from 180 to 440 Hz and staggered starts within the first half
        // second, so they do not sound as one.
        for (int v = 0; v < voices; v++) { freqs[v] = 180 + 260 * rnd.Value(); starts[v] = 0.5f * rnd.Value(); }
        // the roar: noise in the band of voices, about 200 Hz to 900 Hz, pulsing like shouting
        var voiceBand = new Band(0.12f, 0.03f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            // Rises over the first 0.25 seconds and falls over the last 0.6, so the clip begins
            // and ends near silence.
            float swell = MathF.Min(1, t / 0.25f) * MathF.Min(1, (s.Length / (float)Rate - t) / 0.6f);
            float roar = voiceBand.Step(Noise(rnd)) * 6f * (0.75f + 0.25f * MathF.Sin(MathF.Tau * 4.7f * t) * MathF.Sin(MathF.Tau * 1.3f * t + 1));
            float shouts = 0;
            for (int v = 0; v < voices; v++)
            {
                float local = t - starts[v];
                // A voice that has not started adds nothing, and its phase stays at zero until it
                // does.
                if (local < 0) continue;
                // each voice glides up as it shouts, with a wobble
                float f = freqs[v] * (1 + 0.25f * MathF.Min(1, local * 2)) * (1 + 0.02f * MathF.Sin(local * 30 + v));
                phases[v] += MathF.Tau * f / Rate;
                // One half sine per voice: the cap at pi holds it at zero after about 1.43 seconds
                // instead of letting it swing negative.
                float env = MathF.Sin(MathF.Min(MathF.PI, local * 2.2f));
                shouts += (MathF.Sin(phases[v]) + 0.35f * MathF.Sin(3 * phases[v])) * env;
            }
            float whistle = 0;
            // The half-sine envelope is zero at both ends of the 0.8 second window, so the whistle
            // enters and leaves without a click.
            if (t > 0.7f && t < 1.5f) whistle = MathF.Sin(MathF.Tau * (1800 + 900 * (t - 0.7f)) * t) * 0.25f * MathF.Sin(MathF.PI * (t - 0.7f) / 0.8f);
            s[i] = swell * (roar + shouts * 0.12f + whistle);
        }
    }

    static void TeleportWave(float[] s, GameRandom rnd)
    {
        float phase = 0, phase2 = 0;
        float len = s.Length / (float)Rate;
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            float u = t / len;
            // Raising 5 to the power u climbs by equal musical steps from 300 to 1500 Hz, passing
            // about 671 Hz halfway, with a 5% wobble on top.
            float f = 300 * MathF.Pow(5, u) * (1 + 0.05f * MathF.Sin(t * 60));
            phase += MathF.Tau * f / Rate;
            // Runs at one and a half times the main frequency, a fifth above it, and needs its own
            // running phase.
            phase2 += MathF.Tau * f * 1.5f / Rate;
            float env = MathF.Sin(MathF.PI * u);
            s[i] = env * (MathF.Sin(phase) * 0.7f + MathF.Sin(phase2) * 0.3f + Noise(rnd) * 0.05f * u);
        }
    }

    static void BottleWave(float[] s, GameRandom rnd)
    {
        float[] partials = { 2150, 3320, 4710, 6030, 7400 };
        float hp = 0, prev = 0;
        var tinkles = new (float at, float f)[7];
        // Tinkles start between 0.04 and 0.44 seconds, which leaves the last one time to fade in
        // the 0.6 second clip.
        for (int k = 0; k < tinkles.Length; k++) tinkles[k] = (0.04f + 0.4f * rnd.Value(), 2500 + 4000 * rnd.Value());
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            float ring = 0;
            // Higher partials start quieter and die sooner, so the ring darkens as it fades. Their
            // pitches are fixed, so time alone gives the phase.
            for (int k = 0; k < partials.Length; k++) ring += MathF.Sin(MathF.Tau * partials[k] * t) * MathF.Exp(-t * (18 + 6 * k)) / (k + 1);
            float n = Noise(rnd);
            // A highpass: only changes between neighbouring noise samples feed it, and a steady
            // level decays away. prev must be updated after this line.
            hp = 0.9f * (hp + n - prev);
            prev = n;
            float crash = hp * MathF.Exp(-t * 25);
            float tink = 0;
            foreach (var (at, f) in tinkles)
            {
                float local = t - at;
                // Without the test the decay would run backwards and grow: 0.4 seconds early it
                // would multiply by e to the 16th.
                if (local >= 0) tink += MathF.Sin(MathF.Tau * f * local) * MathF.Exp(-local * 40) * 0.5f;
            }
            s[i] = ring + crash * 0.9f + tink;
        }
    }

    static void PotWave(float[] s, GameRandom rnd)
    {
        var crackBand = new Band(0.1f, 0.004f);
        var crumbleBand = new Band(0.25f, 0.05f);
        var crumbs = new float[6];
        for (int k = 0; k < crumbs.Length; k++) crumbs[k] = 0.05f + 0.35f * rnd.Value();
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            float n = Noise(rnd);
            // Both bands must step on every sample, even while their envelopes are silent, to keep
            // their filter state continuous. They share one noise value.
            float low = crackBand.Step(n), grit = crumbleBand.Step(n);
            float body = MathF.Sin(MathF.Tau * 240 * t) * MathF.Exp(-t * 30) + MathF.Sin(MathF.Tau * 410 * t) * MathF.Exp(-t * 45) * 0.5f;
            float crack = low * MathF.Exp(-t * 35) * 8f;
            float crumble = 0;
            foreach (var at in crumbs)
            {
                float local = t - at;
                // Each crumb opens the same running grit for a moment, so bursts that overlap add
                // up.
                if (local >= 0) crumble += grit * MathF.Exp(-local * 50) * 2f;
            }
            s[i] = body + crack + crumble;
        }
    }

    static void BalloonPopWave(float[] s, GameRandom rnd)
    {
        float prev = 0, hp = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            float n = Noise(rnd);
            // The factor 0.7 forgets faster than the bottle's 0.9, which cuts more of the low end
            // and gives a sharper snap.
            hp = 0.7f * (hp + n - prev);
            prev = n;
            s[i] = hp * MathF.Exp(-t * 70) + MathF.Sin(MathF.Tau * 160 * t) * MathF.Exp(-t * 90) * 0.6f;
        }
    }

    static void ClickWave(float[] s, GameRandom rnd)
    {
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            // The tone fades to 37% in about 3.3 milliseconds and the noise in 1.1, so the noise
            // colours only the very start.
            s[i] = MathF.Sin(MathF.Tau * 1500 * t) * MathF.Exp(-t * 300) + Noise(rnd) * MathF.Exp(-t * 900) * 0.3f;
        }
    }

    static void CoinWave(float[] s, GameRandom rnd)
    {
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            // The first chime drops to 0.4 of its level just after the second enters at 0.08
            // seconds, so the second stands out.
            float a = MathF.Sin(MathF.Tau * 988 * t) * MathF.Exp(-t * 14) * (t < 0.09f ? 1 : 0.4f);
            float local = t - 0.08f;
            // Counting from its own start lets the second chime begin at sine zero; its quieter
            // overtone is an octave up and fades sooner.
            float b = local >= 0 ? MathF.Sin(MathF.Tau * 1319 * local) * MathF.Exp(-local * 9) + 0.3f * MathF.Sin(MathF.Tau * 2638 * local) * MathF.Exp(-local * 16) : 0;
            s[i] = a + b + Noise(rnd) * 0.002f;
        }
    }

    static void AmbienceWave(float[] s, GameRandom rnd)
    {
        var murmurBand = new Band(0.06f, 0.015f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            // a murmur that rises and falls, with a distant drum now and then
            float murmur = murmurBand.Step(Noise(rnd)) * 5f * (0.7f + 0.3f * MathF.Sin(t * 1.7f) * MathF.Sin(t * 0.9f + 1));
            // Restarts the drum's clock every 0.75 seconds. By then the last beat has decayed to
            // almost nothing, and the sine starts again from zero, so there is no click.
            float beat = t % 0.75f;
            float drum = MathF.Sin(MathF.Tau * 90 * beat) * MathF.Exp(-beat * 14) * 0.25f;
            s[i] = murmur + drum;
        }
    }
}
