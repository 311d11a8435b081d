namespace FestivalArcher.Engine;

/// <summary>A mono sound made in memory (44.1 kHz samples in -1..1).</summary>
public sealed class SoundClip
{
    public const int SampleRate = 44100;
    public string Name { get; }
    public float[] Samples { get; }
    public float Duration => Samples.Length / (float)SampleRate;

    public SoundClip(string name, float[] samples) { Name = name; Samples = samples; }
}

/// <summary>The host's audio device; absent in the headless host.</summary>
public interface IAudioSink
{
    /// <summary>Start a voice; returns a handle for <see cref="Stop"/>.</summary>
    int Play(SoundClip clip, float volume, bool loop);
    void Stop(int voice);
}

/// <summary>Master volume and mute, and the sink sounds go to.</summary>
public sealed class AudioMixer
{
    public IAudioSink? Sink { get; set; }
    public float MasterVolume { get; set; } = 0.8f;
    public bool Muted { get; set; }
    public int PlaysStarted { get; private set; }
    /// <summary>Played on every button press, so each control answers.</summary>
    public SoundClip? ClickClip { get; set; }

    internal void PlayClick()
    {
        if (ClickClip != null) Play(ClickClip, 0.6f, false);
    }

    internal int Play(SoundClip clip, float volume, bool loop)
    {
        PlaysStarted++;
        if (Sink == null) return -1;
        return Sink.Play(clip, Muted ? 0 : volume * MasterVolume, loop);
    }

    internal void Stop(int voice)
    {
        if (Sink != null && voice >= 0) Sink.Stop(voice);
    }
}

/// <summary>
/// Plays a clip. Whether it is playing follows the clip's length on the game clock, so
/// the headless host answers the same as the window.
/// </summary>
public sealed class SoundSource : Component, IEngineAnimated
{
    public SoundClip? Clip;
    public float Volume = 1f;
    public bool Loop;
    public bool PlayOnActivate;
    float remaining;
    int voice = -1;

    public bool IsPlaying => remaining > 0;

    public void Play()
    {
        if (Clip == null || Owner.Scene == null) return;
        Stop();
        voice = Owner.Scene.Audio.Play(Clip, Volume, Loop);
        remaining = Loop ? float.PositiveInfinity : Math.Max(Clip.Duration, 1e-3f);
    }

    /// <summary>Play once more over whatever is playing (short effects).</summary>
    public void PlayOneShot()
    {
        if (Clip == null || Owner.Scene == null) return;
        Owner.Scene.Audio.Play(Clip, Volume, false);
        remaining = Math.Max(remaining, Clip.Duration);
    }

    public void Stop()
    {
        if (voice >= 0) Owner.Scene?.Audio.Stop(voice);
        voice = -1;
        remaining = 0;
    }

    void IEngineAnimated.Animate(float dt)
    {
        if (remaining > 0 && !float.IsInfinity(remaining)) remaining -= dt;
    }

    protected internal override void EngineActiveChanged(bool active)
    {
        if (active && PlayOnActivate) Play();
        else if (!active) Stop();
    }
}
