using FestivalArcher.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace FestivalArcher.Hosts.Window;

/// <summary>
/// Plays engine clips on raylib's audio device. Each clip becomes a 16-bit sound once; more
/// voices of the same clip play through aliases that share its samples. Without a ready
/// device every call does nothing.
/// </summary>
internal sealed unsafe class RaylibAudioSink : IAudioSink, IDisposable
{
    const int MaxVoices = 64;
    const int MaxAliasesPerClip = 8;

    sealed class ClipSounds
    {
        public Sound Source;
        public readonly List<Sound> Aliases = new();
    }

    struct Voice
    {
        public Sound Sound;
        public int Serial;
        public bool Loop;
        public bool Busy;
    }

    readonly Dictionary<SoundClip, ClipSounds> clips = new(ReferenceEqualityComparer.Instance);
    readonly Voice[] voices = new Voice[MaxVoices];
    int serial;

    public bool Ready => IsAudioDeviceReady();

    public int Play(SoundClip clip, float volume, bool loop)
    {
        if (!Ready || clip.Samples.Length == 0) return -1;
        var cs = SoundsFor(clip);
        if (!IsSoundValid(cs.Source)) return -1;
        var sound = FreeSound(cs);
        int slot = FreeSlot();
        if (slot < 0) return -1;
        StopSound(sound);
        SetSoundVolume(sound, float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f);
        PlaySound(sound);
        serial = (serial + 1) & 0xFFFFFF;
        voices[slot] = new Voice { Sound = sound, Serial = serial, Loop = loop, Busy = true };
        return serial << 6 | slot;
    }

    public void Stop(int voice)
    {
        if (voice < 0) return;
        int slot = voice & (MaxVoices - 1);
        ref var v = ref voices[slot];
        if (!v.Busy || v.Serial != voice >> 6) return;
        if (Ready) StopSound(v.Sound);
        v.Busy = false;
    }

    /// <summary>Once a frame: restart looping voices that came to their end, free finished ones.</summary>
    public void Update()
    {
        if (!Ready) return;
        for (int i = 0; i < voices.Length; i++)
        {
            ref var v = ref voices[i];
            if (!v.Busy || IsSoundPlaying(v.Sound)) continue;
            if (v.Loop) PlaySound(v.Sound);
            else v.Busy = false;
        }
    }

    ClipSounds SoundsFor(SoundClip clip)
    {
        if (clips.TryGetValue(clip, out var cs)) return cs;
        cs = new ClipSounds { Source = ToSound(clip.Samples) };
        clips[clip] = cs;
        return cs;
    }

    /// <summary>A sound of this clip that is not playing now, or the one to cut short.</summary>
    Sound FreeSound(ClipSounds cs)
    {
        if (!IsSoundPlaying(cs.Source) && !InUse(cs.Source)) return cs.Source;
        for (int i = 0; i < cs.Aliases.Count; i++)
            if (!IsSoundPlaying(cs.Aliases[i]) && !InUse(cs.Aliases[i])) return cs.Aliases[i];
        if (cs.Aliases.Count < MaxAliasesPerClip)
        {
            var alias = LoadSoundAlias(cs.Source);
            cs.Aliases.Add(alias);
            return alias;
        }
        return cs.Aliases[0];
    }

    bool InUse(Sound s)
    {
        // a looping voice between its end and its restart is not free
        for (int i = 0; i < voices.Length; i++)
            if (voices[i].Busy && voices[i].Loop && SameSound(voices[i].Sound, s)) return true;
        return false;
    }

    static bool SameSound(Sound a, Sound b) => a.Stream.Buffer == b.Stream.Buffer;

    int FreeSlot()
    {
        for (int i = 0; i < voices.Length; i++)
        {
            ref var v = ref voices[i];
            if (v.Busy && !v.Loop && !IsSoundPlaying(v.Sound)) v.Busy = false;
            if (!v.Busy) return i;
        }
        return -1;
    }

    /// <summary>Float samples in -1..1 to a 16-bit mono sound; raylib copies the data.</summary>
    internal static Sound ToSound(float[] samples)
    {
        var pcm = ToPcm16(samples);
        fixed (short* p = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = SoundClip.SampleRate, SampleSize = 16, Channels = 1, Data = p };
            return LoadSoundFromWave(wave);
        }
    }

    /// <summary>Clamped to -1..1 first: a clip that overshoots must clip, not wrap round to the other sign.</summary>
    internal static short[] ToPcm16(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            float s = float.IsFinite(samples[i]) ? Math.Clamp(samples[i], -1f, 1f) : 0f;
            pcm[i] = (short)MathF.Round(s * short.MaxValue);
        }
        return pcm;
    }

    public void Dispose()
    {
        if (!Ready) { clips.Clear(); return; }
        for (int i = 0; i < voices.Length; i++) if (voices[i].Busy) StopSound(voices[i].Sound);
        foreach (var cs in clips.Values)
        {
            foreach (var a in cs.Aliases) UnloadSoundAlias(a);
            UnloadSound(cs.Source);
        }
        clips.Clear();
    }
}
