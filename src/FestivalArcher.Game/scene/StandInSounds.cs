/*
 * Builds each clip in memory, so the range needs no audio files. The constructor calls Tone once
 * per sound with its length, pitch sweep, volume and noise share, and Clips then hands the
 * finished set to readers through a read-only property.
 */
namespace FestivalArcher.Game;

/// <summary>Short synthesised sounds for the range until the recorded ones arrive; built once per scene.</summary>
public sealed class StandInSounds
{
    public SoundClipSet Clips { get; }

    public StandInSounds()
    {
        Clips = new SoundClipSet(
            BowRelease: Tone("bow release", 0.25f, 180, 60, 0.5f, noise: 0.5f),
            Thud: Tone("thud", 0.2f, 90, 50, 0.8f, noise: 0.3f),
            Fire: Tone("fire", 1.5f, 70, 60, 0.4f, noise: 0.9f),
            Cheer: Tone("cheer", 3f, 300, 280, 0.35f, noise: 0.8f),
            Teleport: Tone("teleporter", 0.5f, 400, 1400, 0.4f),
            Bottle: Tone("bottle", 0.35f, 2400, 1800, 0.4f, noise: 0.6f),
            Pot: Tone("pot", 0.3f, 160, 90, 0.6f, noise: 0.7f),
            Pop: Tone("balloon pop", 0.12f, 600, 200, 0.7f, noise: 0.8f),
            Click: Tone("click", 0.05f, 1200, 900, 0.3f));
    }

    static Engine.SoundClip Tone(string name, float seconds, float fromHz, float toHz, float volume, float noise = 0)
    {
        int n = (int)(seconds * Engine.SoundClip.SampleRate);
        var samples = new float[n];
        double phase = 0;
        // The seed depends only on the name's length, so a clip comes out the same on every run,
        // and "thud" and "fire", both four letters, draw the same noise.
        uint state = 0x9E3779B9u ^ (uint)name.Length;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)n;
            double hz = fromHz + (toHz - fromHz) * t;
            // Phase is summed step by step because the pitch changes per sample; computing it from
            // the current pitch times elapsed time would bend the sweep.
            phase += 2 * Math.PI * hz / Engine.SoundClip.SampleRate;
            state = state * 1664525u + 1013904223u;
            // The top 24 bits fit a float exactly and map to -1 up to just under 1.
            float white = (state >> 8) / (float)(1 << 24) * 2 - 1;
            // The rise over 200 samples avoids a click at the start; the squared fall leaves a
            // quarter of the level at t = 0.5.
            float envelope = MathF.Min(1, i / 200f) * (1 - t) * (1 - t);
            samples[i] = volume * envelope * ((1 - noise) * (float)Math.Sin(phase) + noise * white);
        }
        return new Engine.SoundClip(name, samples);
    }
}

/// <summary>The sounds the range plays.</summary>
public sealed record SoundClipSet(
    Engine.SoundClip BowRelease,
    Engine.SoundClip Thud,
    Engine.SoundClip Fire,
    Engine.SoundClip Cheer,
    Engine.SoundClip Teleport,
    Engine.SoundClip Bottle,
    Engine.SoundClip Pot,
    Engine.SoundClip Pop,
    Engine.SoundClip Click);
